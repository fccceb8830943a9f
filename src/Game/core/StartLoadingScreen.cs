using System.Globalization;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Covers the first lobby of a run until advertising is ready: checks that the device is online, then waits
/// for the mediation service's first interstitial and first banner, for at least the minimum and at most the maximum
/// time of the scene's <see cref="GlobalConfig"/>; offline it waits the minimum only. Then it switches the lobby hero
/// on (which starts the lobby) and hides itself. On later visits it does so on its first frame.</summary>
public sealed class StartLoadingScreen : Component
{
    /// <summary>Status lines, in the order the screen goes through them.</summary>
    public const string ConnectingText = "CONNECTING…", LoadingText = "LOADING…", OfflineText = "OFFLINE — STARTING…", ReadyText = "READY!";

    internal CharacterLobby? _characterLobby;
    GlobalConfig? _globalConfig;
    bool _isBannerLoaded;
    bool _isInterLoaded;
    float _timer;

    // The look: a bar that fills while the screen waits, a status line and the percentage.
    internal Image? _bar;
    internal Text? _status;
    internal Text? _percent;
    /// <summary>Where the probe was sent; the ads settings' address unless set.</summary>
    internal string? _probeAddress;

    AdsSdkEvents? _events;
    Phase _phase;
    float _offlineFrom, _shown;
    int _shownPercent = -1;

    enum Phase { Probing, Waiting, Offline, Done }

    static readonly string[] Percents = MakePercents();

    public float Timer => _timer;
    public bool IsInterLoaded => _isInterLoaded;
    public bool IsBannerLoaded => _isBannerLoaded;
    /// <summary>What the bar shows, 0 to 1.</summary>
    public float Progress => _shown;
    public bool IsOffline => _phase == Phase.Offline;
    public bool IsDone => _phase == Phase.Done;

    float MinDuration => Duration(_globalConfig?.startScreenMinDuration, 3);
    float MaxDuration => MathF.Max(MinDuration, Duration(_globalConfig?.startScreenMaxDuration, 20));

    static float Duration(float? authored, float fallback) => authored is float v && float.IsFinite(v) && v >= 0 ? v : fallback;

    protected override void OnCreate() => _globalConfig = FindFirst<GlobalConfig>(includeInactive: true);

    protected override void OnFirstFrame()
    {
        _events = Runtime.Services.Get<IAdsSdk>()?.Events;
        if (_events != null)
        {
            _events.InterstitialLoaded += OnInterstitialLoadedEvent;
            _events.BannerLoaded += OnBannerAdLoaded;
        }
        StartSequence(Disable(), nameof(Disable));
    }

    protected override void OnFrame()
    {
        _timer += Time.DeltaTime;
        ShowProgress();
    }

    protected override void OnDestroyed() => Unsubscribe();

    public void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        if (_events != null) _events.InterstitialLoaded -= OnInterstitialLoadedEvent;
        _isInterLoaded = true;
    }

    public void OnBannerAdLoaded(string adUnitId, AdInfo adInfo)
    {
        if (_events != null) _events.BannerLoaded -= OnBannerAdLoaded;
        _isBannerLoaded = true;
    }

    // The service outlives the lobby: a screen that goes away stops listening to it.
    void Unsubscribe()
    {
        if (_events == null) return;
        _events.InterstitialLoaded -= OnInterstitialLoadedEvent;
        _events.BannerLoaded -= OnBannerAdLoaded;
    }

    IEnumerator<Wait> Disable()
    {
        var data = SaveData.Of(Runtime);
        if (data.globalIsFirstLobbyEnter)
        {
            SetStatus(ConnectingText);
            bool finished = false, online = false;
            WebRequests.Of(Runtime).Get(ProbeAddress(), WebRequests.DefaultTimeout, r => { finished = true; online = r.Success; });
            while (!finished) yield return Wait.Frame;
            if (!online)
            {
                _phase = Phase.Offline;
                SetStatus(OfflineText);
                Runtime.Log.Info("start loading screen: offline; the lobby opens after the minimum time");
                _offlineFrom = _timer;
                yield return Wait.Seconds(MinDuration);
            }
            else
            {
                _phase = Phase.Waiting;
                SetStatus(LoadingText);
                while (((!_isBannerLoaded || !_isInterLoaded) && _timer < MaxDuration) || _timer < MinDuration) yield return Wait.Frame;
                if (!_isBannerLoaded || !_isInterLoaded) Runtime.Log.Info("start loading screen: ads not all loaded by the maximum time");
            }
            data.globalIsFirstLobbyEnter = false;
            Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"start loading screen: closed after {_timer:0.00} s"));
        }
        _phase = Phase.Done;
        SetStatus(ReadyText);
        Unsubscribe();
        if (_characterLobby != null) _characterLobby.Enabled = true;
        else Runtime.Log.Error($"{this}: no lobby hero to switch on");
        GameObject.SetActive(false);
    }

    string ProbeAddress()
    {
        if (string.IsNullOrEmpty(_probeAddress)) _probeAddress = AdsSettings.Of(Runtime).probeAddress;
        return _probeAddress;
    }

    /// <summary>The share of the wait that is over: the probe and each loaded ad fill their part as the minimum time
    /// runs, and the rest creeps on towards the maximum, so the bar always moves. It never goes back.</summary>
    float TargetProgress()
    {
        float min = MathF.Max(MinDuration, 1e-3f), max = MathF.Max(MaxDuration, 1e-3f);
        switch (_phase)
        {
            case Phase.Probing: return MathF.Min(0.1f, 0.1f * _timer / min);
            case Phase.Offline: return 0.1f + 0.9f * Mathx.Clamp01((_timer - _offlineFrom) / min);
            case Phase.Done: return 1;
        }
        float ready = 0.2f + (_isInterLoaded ? 0.4f : 0) + (_isBannerLoaded ? 0.4f : 0);
        float paced = MathF.Min(ready, _timer / min);
        return Mathx.Clamp01(paced + (1 - paced) * Mathx.Clamp01(_timer / max));
    }

    void ShowProgress()
    {
        float target = TargetProgress();
        // Eased so a loaded ad does not make the bar jump.
        _shown = MathF.Max(_shown, _shown + (target - _shown) * Mathx.Clamp01(Time.DeltaTime * 6));
        if (_bar != null) _bar.FillAmount = _shown;
        int percent = Math.Clamp((int)(_shown * 100), 0, 100);
        if (percent != _shownPercent && _percent != null)
        {
            _shownPercent = percent;
            _percent.Content = Percents[percent];
        }
    }

    void SetStatus(string text)
    {
        if (_status != null) _status.Content = text;
    }

    static string[] MakePercents()
    {
        var s = new string[101];
        for (int i = 0; i <= 100; i++) s[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return s;
    }
}
