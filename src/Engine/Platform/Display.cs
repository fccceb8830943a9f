namespace Silkstrike.Engine;

/// <summary>How the game asks for its window to be shown. The game sets what it wants; a windowed host follows it
/// each frame (and reports a change the player made there, F11 say); with no window it is only remembered.</summary>
public sealed class Display
{
    bool _fullscreen;

    /// <summary>Fill the screen (true) or keep the portrait window (false).</summary>
    public bool Fullscreen
    {
        get => _fullscreen;
        set { if (_fullscreen == value) return; _fullscreen = value; Changed?.Invoke(); }
    }

    /// <summary>Raised when <see cref="Fullscreen"/> changes, from the game or the host.</summary>
    public event Action? Changed;
}
