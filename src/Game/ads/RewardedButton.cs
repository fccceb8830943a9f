using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The one way a screen offers a reward for a video: greyed and unclickable until the wrapper has a video
/// ready, plays it on a tap and fires the received or failed list. What the reward is belongs to the screen.</summary>
public sealed class RewardedButton : Component
{
    public Button? button;
    public Image? buttonImage;
    public Sprite? disableButtonSprite;
    public Sprite? enabledButtonSprite;
    /// <summary>Tints the face while no video is ready, so the grey shows whatever the sprites are.</summary>
    public Color disabledColor = new(0.55f, 0.55f, 0.6f, 0.85f);
    public bool updateOnClick;
    public string placement = "";
    public Action? rewardReceivedEvent;
    public Action? rewardFailedEvent;

    AdsManager? _adsManager;
    Color _enabledColor = Color.White;
    bool _colorKept;
    Action? _done, _fail;

    /// <summary>True while the button waits for a video.</summary>
    public bool IsWaiting { get; private set; } = true;

    protected override void OnCreate()
    {
        _adsManager = AdsManager.Of(Runtime);
        _done = RewardedAdDoneCallback;
        _fail = RewardedAdFailCallback;
        if (button != null) button.OnClick += ShowRewardedAd;
    }

    protected override void OnEnabled() => Refresh();

    /// <summary>Starts the availability check again from the greyed state.</summary>
    public void Refresh()
    {
        StopSequences();
        StartSequence(UpdateButton(), nameof(UpdateButton));
    }

    IEnumerator<Wait> UpdateButton()
    {
        SetReady(false);
        while (!Available()) yield return Wait.Frame;
        SetReady(true);
        yield return Wait.Frame;
    }

    bool Available()
    {
        _adsManager ??= AdsManager.Of(Runtime);
        return _adsManager != null && _adsManager.IsRewardedVideoAvailable();
    }

    void SetReady(bool ready)
    {
        IsWaiting = !ready;
        if (button != null) button.Enabled = ready;
        if (buttonImage == null) return;
        if (!_colorKept) { _enabledColor = buttonImage.Color; _colorKept = true; }
        buttonImage.Sprite = ready ? enabledButtonSprite ?? buttonImage.Sprite : disableButtonSprite ?? buttonImage.Sprite;
        buttonImage.Color = ready ? _enabledColor : disabledColor;
    }

    /// <summary>Bound to the button's click.</summary>
    public void ShowRewardedAd()
    {
        if (Available()) _adsManager!.ShowRewardedVideo(placement, _done, _fail, null);
        else Refresh();
    }

    public void RewardedAdDoneCallback()
    {
        rewardReceivedEvent?.Invoke();
        if (updateOnClick && !Destroyed && GameObject.ActiveInHierarchy) Refresh();
    }

    public void RewardedAdFailCallback()
    {
        rewardFailedEvent?.Invoke();
        if (!Destroyed && GameObject.ActiveInHierarchy) Refresh();
    }
}
