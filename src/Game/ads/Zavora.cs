namespace Silkstrike.Game;

/// <summary>The publisher's static hooks the game carries.</summary>
public static class Zavora
{
    public const string Version = "1.5.0";
    public const string SkipTag = "skip";

    /// <summary>Kept for the publisher's layer; the game writes nothing through it.</summary>
    public static void WriteLogMessage(string message) { }
}
