namespace Silkstrike.Game;

/// <summary>The hero's look. The numbers are stored in save files and skin lists, so they never change.</summary>
public enum SpiderSkinType
{
    Default = 0,
    ArmorMK2 = 1,
    Negativ = 2,
    Noir = 3,
    Punk = 4,
    Scarlet = 5,
    Shupals = 6,
    Undies = 7,
    WrestlerSuit = 8,
    Trotter = 9,
    Fuzzle = 10,
    DefaultRedBlack = 11,
    DefaultYellowBlue = 12,
}
