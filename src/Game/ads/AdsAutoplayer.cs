using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>With autoplay on, closes the local network's overlays through the pointer: an interstitial once its close
/// button shows, a rewarded video once its reward is paid.</summary>
public sealed class AdsAutoplayer : Component
{
    LocalAdNetwork? _network;
    float _seen;

    protected override void OnCreate() => _network = GetComponent<LocalAdNetwork>();

    protected override void OnFrame()
    {
        var n = _network;
        if (n == null || !n.IsShowing) { _seen = 0; return; }
        var pointer = ScriptedInput.Of(Runtime);
        if (!pointer.IsIdle) return;
        var close = n.IsShowingRewarded ? n.RewardedCloseButton : n.InterstitialCloseButton;
        bool ready = close.GameObject.ActiveInHierarchy && (!n.IsShowingRewarded || n.RewardGiven);
        _seen = ready ? _seen + Time.DeltaTime : 0;
        var rect = close.GetComponent<RectTransform>();
        if (_seen < 0.3f || rect == null) return;
        pointer.Tap(Runtime.UI.CanvasToScreen(rect.CanvasCenter));
        Runtime.Log.Info("autoplay: close ad");
        _seen = -2;
    }
}
