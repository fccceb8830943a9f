using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>A hidden tap area: every second tap opens the developer menu. There is no time limit between the taps.</summary>
public sealed class DebugMenuButton : Component
{
    internal DebugScreen? _debugScreen;
    int _tapsCount;

    public int TapsCount => _tapsCount;

    public void Tap()
    {
        int taps = _tapsCount++;
        if (taps != 1) return;
        _tapsCount = 0;
        _debugScreen?.ShowDebugMenu();
    }
}

