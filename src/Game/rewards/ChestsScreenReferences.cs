using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>On the win screen: the chests screen that takes its place when enough keys were collected, and the
/// level's key counter. Both are authored.</summary>
public sealed class ChestsScreenReferences : Component
{
    /// <summary>Keys needed for the level finale to open the chests screen instead of the win screen.</summary>
    public const int KeysForChests = 3;

    public GameObject? chestsScreen;
    public KeysCountPanel? keysCountPanel;

    /// <summary>Enough keys collected to open the chests.</summary>
    public bool ChestsDue => keysCountPanel != null && keysCountPanel.keysCount >= KeysForChests;
}
