using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>A hidden tap area: every fifth tap opens the mediation service's debugger.</summary>
public sealed class MediationDebugger : Component
{
    int _tapsCount;

    public int TapsCount => _tapsCount;

    public void Tap()
    {
        int taps = _tapsCount++;
        if (taps != 4) return;
        _tapsCount = 0;
        var sdk = Runtime.Services.Get<IAdsSdk>();
        if (sdk == null) { Runtime.Log.Info("debug menu: no mediation service running; no debugger to open"); return; }
        sdk.ShowMediationDebugger();
    }
}
