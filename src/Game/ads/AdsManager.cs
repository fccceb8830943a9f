/*
 * Connects the game to the IAdsSdk registered with the runtime. Start makes sure a service exists
 * and creates the component; OnCreate claims the runtime's single slot, and OnFirstFrame
 * subscribes and initialises the service while a sequence probes the network and initialises again
 * if needed. The Initialized event then loads both full-screen ad kinds and sets up the banner.
 * From there the service's events drive the state: a failed load schedules a retry, a closed ad
 * requests the next. Callbacks and data wait in fields between a show call and its events, so one
 * ad of each kind is tracked at a time.
 */
using System.Globalization;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The game's one gateway to the ad mediation service: keeps an interstitial and a rewarded video loaded,
/// retries failed loads with a growing delay, shows interstitials behind a cooldown, pays rewarded videos through
/// callbacks, keeps a banner at the bottom and reports every ad event. One per runtime, kept across scenes.</summary>
public sealed class AdsManager : Component, IInterstitials
{
    /// <summary>
    /// Tells the caller that the interstitial step is over. It is invoked with false on each path
    /// here (refused, failed to display, closed), so it marks when to go on, not whether an ad ran.
    /// </summary>
    public delegate void InterCallback(bool isShow);

    public sealed class Keys
    {
        public string rvKey = "";
        public string interKey = "";
        public string bannerKey = "";
    }

    internal string _sdkKey = "";
    internal Keys _androidKeys = new();
    internal Keys _iosKeys = new();
    /// <summary>
    /// Seconds of game time that must pass after an ad closes before an interstitial may show.
    /// </summary>
    internal float _interCooldownDuration = 30;
    internal bool _bannerIsActive = true;
    internal string _probeAddress = "";

    InterCallback? _interCallback;
    /// <summary>
    /// Caller's own object, not looked at here; it is only handed back through interDisplayed and
    /// interHide.
    /// </summary>
    object? _interData;
    /// <summary>
    /// Failed loads in a row; a successful load sets it back to 0, so the next failure waits 2 s
    /// again.
    /// </summary>
    internal int _interstitialLoadingRetries;
    /// <summary>
    /// Game time at which the last interstitial or rewarded video closed. It starts at 0, so with a
    /// 30 s cooldown interstitials are also refused while the game time is below 30 s.
    /// </summary>
    internal double _prevShowAdsTime;
    Action? _rvCallbackDone;
    Action? _rvCallbackFail;
    object? _rvData;
    internal bool _isRvShowed;
    /// <summary>
    /// Set by the reward event and read when the video hides, to tell a paid video from an
    /// abandoned one.
    /// </summary>
    internal bool _isRvReceiveReward;
    internal int _rewardedVideoLoadingRetries;
    string _rvPlacement = "";
    string _bannerAdUnitId = "";
    bool _bannerIsShowed;
    /// <summary>
    /// Set on an instance that lost the slot in OnCreate; it keeps OnFirstFrame and OnDestroyed
    /// from touching the service or the registrations of the running one.
    /// </summary>
    bool _duplicate;

    IAdsSdk _sdk = null!;

    public bool needShowGdrp { get; private set; }
    public bool isBannerActive => _bannerIsActive;
    public bool isBannerShowed => _bannerIsShowed;
    public Keys platformKeys => _androidKeys;
    public string rvKey => platformKeys.rvKey;
    public string interKey => platformKeys.interKey;
    /// <summary>True when this instance found another one already running and removed itself.</summary>
    public bool IsDuplicate => _duplicate;

    /// <summary>
    /// These events are static, so subscribers outlive scenes and this component: whoever
    /// subscribes must unsubscribe, or stays referenced and called. The argument is the data object
    /// given to the show call.
    /// </summary>
    public static event Action<object?>? rvDisplayed;
    public static event Action<object?>? rvReceivedReward;
    public static event Action<object?>? interDisplayed;
    public static event Action<object?>? interHide;

    /// <summary>The boot step: the wrapper on an object kept across scenes, with the local network unless a service
    /// is registered already.</summary>
    public static void Start(Runtime runtime)
    {
        var settings = AdsSettings.Of(runtime);
        // The service has to be registered before the wrapper is created below, because OnCreate
        // looks it up and falls back to NoAds when it finds none.
        if (runtime.Services.Get<IAdsSdk>() == null)
        {
            var netObj = runtime.CreateObject("Local ad network");
            runtime.Scenes.KeepAcrossLoads(netObj);
            var net = netObj.AddComponent<LocalAdNetwork>();
            net.Configure(settings.network);
            // The autoplayer finds the network with GetComponent on its own object, so it must sit
            // on this object and be added after the network.
            if (runtime.Services.Get<GameSettings>()?.Autoplay == true) netObj.AddComponent<AdsAutoplayer>();
            runtime.Services.Set<IAdsSdk>(net);
        }
        var go = runtime.CreateObject("AdsManager");
        var ads = go.AddComponent<AdsManager>();
        // Has to run before the component's first frame, which passes the SDK key and the probe
        // address on.
        ads.Apply(settings);
    }

    /// <summary>Takes the authored values from a settings file.</summary>
    public void Apply(AdsSettings s)
    {
        _sdkKey = s.sdkKey;
        // Copies the strings into new Keys objects, so changing these later leaves the shared
        // settings object as it was.
        _androidKeys = new Keys { rvKey = s.androidKeys.rvKey, interKey = s.androidKeys.interKey, bannerKey = s.androidKeys.bannerKey };
        _iosKeys = new Keys { rvKey = s.iosKeys.rvKey, interKey = s.iosKeys.interKey, bannerKey = s.iosKeys.bannerKey };
        _interCooldownDuration = s.interCooldownDuration;
        _bannerIsActive = s.bannerIsActive;
        _probeAddress = s.probeAddress;
    }

    /// <summary>The runtime's wrapper, or null.</summary>
    public static AdsManager? Of(Runtime runtime)
    {
        var a = runtime.Services.Get<AdsManager>();
        // A destroyed component can still be registered, so it counts as absent and a new one may
        // take its place.
        return a != null && !a.Destroyed ? a : null;
    }

    protected override void OnCreate()
    {
        var first = Of(Runtime);
        if (first != null && first != this)
        {
            // Set before Destroy, since OnDestroyed reads it to leave the first instance's
            // registrations alone.
            _duplicate = true;
            Runtime.Log.Info("AdsManager: one is running already; this one removes itself");
            Destroy(GameObject);
            return;
        }
        Runtime.Services.Set(this);
        // Registered under the interface as well, so code that only needs interstitials can find
        // it without knowing this class.
        Runtime.Services.Set<IInterstitials>(this);
        Runtime.Scenes.KeepAcrossLoads(GameObject);
        var sdk = Runtime.Services.Get<IAdsSdk>();
        if (sdk == null)
        {
            Runtime.Log.Error("AdsManager: no mediation service registered; no ads");
            sdk = new NoAds();
            Runtime.Services.Set(sdk);
        }
        _sdk = sdk;
    }

    protected override void OnDestroyed()
    {
        if (_duplicate || _sdk == null) return;
        // Removes a registration only while it still points here, so a successor that has taken
        // the slot keeps it.
        if (Runtime.Services.Get<AdsManager>() == this) Runtime.Services.Remove<AdsManager>();
        if (Runtime.Services.Get<IInterstitials>() == this) Runtime.Services.Remove<IInterstitials>();
        Unsubscribe();
    }

    protected override void OnFirstFrame()
    {
        if (_duplicate) return;
        Runtime.Log.Info("AdsManager.Start");
        // Subscribed before Initialize, so that a service which raises Initialized inside that
        // call is still heard.
        _sdk.Events.Initialized += OnInitializedEvent;
        _sdk.SetSdkKey(_sdkKey);
        _sdk.Initialize();
        StartSequence(WaitInternetConnection(InitAgainIfNeeded), nameof(WaitInternetConnection));
    }

    void InitAgainIfNeeded()
    {
        // By now the probe has been answered. A service that came up on the first attempt is left
        // alone; otherwise it gets a second try.
        if (!_sdk.IsInitialized) _sdk.Initialize();
    }

    /// <summary>Asks the probe address until one answer comes back without error, every 10 s.</summary>
    IEnumerator<Wait> WaitInternetConnection(Action callback)
    {
        var web = WebRequests.Of(Runtime);
        while (true)
        {
            // Declared inside the loop so each request's handler writes to its own pair; ok means
            // something only once finished is true.
            bool finished = false, ok = false;
            web.Get(_probeAddress, WebRequests.DefaultTimeout, r => { finished = true; ok = r.Success; });
            while (!finished) yield return Wait.Frame;
            if (ok) break;
            // The 10 s count from the failed answer, not from the request, so a request that runs
            // into its timeout makes the round longer.
            yield return Wait.Seconds(10);
        }
        callback();
    }

    void OnInitializedEvent(AdsSdkConfiguration config)
    {
        // Runs inside the Initialized event. The service must already report IsInitialized as true
        // here, or ShowBanner returns early and the banner stays hidden.
        InitInterstitials();
        InitRewardedVideos();
        InitializeBannerAds();
        if (config.ConsentDialogApplies) needShowGdrp = true;
        Runtime.Log.Info("AdsManager.OnInitializedEvent");
    }

    public void SetHasUserConsent(bool hasUserConsent) => _sdk.SetHasUserConsent(hasUserConsent);

    // Interstitial

    bool _interSubscribed, _rvSubscribed, _bannerSubscribed;

    void InitInterstitials()
    {
        // Guards against a second Initialized event: handlers added twice would report each ad
        // twice. The load request below is made each time.
        if (!_interSubscribed)
        {
            var e = _sdk.Events;
            e.InterstitialLoaded += OnInterstitialLoadedEvent;
            e.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
            e.InterstitialDisplayed += OnInterstitialDisplayedEvent;
            e.InterstitialClicked += OnInterstitialClickedEvent;
            e.InterstitialHidden += OnInterstitialDismissedEvent;
            e.InterstitialDisplayFailed += OnInterstitialAdFailedToDisplayEvent;
            _interSubscribed = true;
        }
        LoadInterstitial();
    }

    void LoadInterstitial()
    {
        _sdk.LoadInterstitial(interKey);
        Runtime.Log.Info("AdsManager.LoadInterstitial(adUnitId=" + interKey + ")");
    }

    void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Runtime.Log.Info(string.Format(CultureInfo.InvariantCulture, "AdsManager.OnInterstitialLoadedEvent(adUnitId={0}, adInfo={1})", adUnitId, adInfo));
        _interstitialLoadingRetries = 0;
    }

    void OnInterstitialLoadFailedEvent(string adUnitId, AdError errorInfo)
    {
        Runtime.Log.Info(string.Format(CultureInfo.InvariantCulture, "AdsManager.OnInterstitialLoadFailedEvent(adUnitId={0}, errorInfo={1})", adUnitId, errorInfo));
        _interstitialLoadingRetries++;
        // Drops a retry that is still waiting, so only one is pending under this name. Third
        // failure in a row: the counter is 3 and the next load comes 2^3 = 8 s later.
        StopSequence(nameof(LoadInterstitial));
        StartSequence(After(RetryDelay(_interstitialLoadingRetries), LoadInterstitial), nameof(LoadInterstitial));
    }

    /// <summary>2, 4, 8, 16, 32, then 64 s for every further failure in a row.</summary>
    public static float RetryDelay(int retries) => MathF.Pow(2, Math.Min(6, Math.Max(1, retries)));

    IEnumerator<Wait> After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    /// <summary>
    /// Either refuses at once through the callback, or shows the ad and keeps the callback until
    /// the ad is closed or fails to display.
    /// </summary>
    public void ShowInterstitial(InterCallback? callback, object? data)
    {
        double now = Time.GameTime;
        // With a 30 s cooldown and the last ad closed at 100 s, a call at 120 s is refused (20 <
        // 30) and one at 130 s passes, provided an ad is loaded.
        if (now - _prevShowAdsTime < _interCooldownDuration || !_sdk.IsInterstitialReady(interKey))
        {
            callback?.Invoke(false);
            return;
        }
        _sdk.ShowInterstitial(interKey);
        _interCallback = callback;
        _interData = data;
    }

    /// <summary>
    /// Adapts the plain callback by dropping the bool; a null callback stays null, so the null
    /// checks further on still work.
    /// </summary>
    void IInterstitials.ShowInterstitial(Action? callback, string data) =>
        ShowInterstitial(callback == null ? null : _ => callback(), data);

    void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        Analytics.InterstitialShown(Runtime, adInfo.NetworkName, adInfo.Placement);
        Runtime.Log.Info("AdsManager.OnInterstitialDisplayedEvent");
        interDisplayed?.Invoke(_interData);
        // Requests the next ad while this one is still on screen.
        LoadInterstitial();
    }

    /// <summary>
    /// Leaves _prevShowAdsTime alone, so an ad that never appeared does not start the cooldown.
    /// </summary>
    void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdError errorInfo, AdInfo adInfo)
    {
        Analytics.InterstitialFailedToShow(Runtime, adInfo.NetworkName, adInfo.Placement);
        Runtime.Log.Info(string.Format(CultureInfo.InvariantCulture, "AdsManager.OnInterstitialAdFailedToDisplayEvent(adUnitId={0}, errorInfo={1}, adInfo={2})", adUnitId, errorInfo, adInfo));
        LoadInterstitial();
        // Fields are cleared before the call, so the callback runs at most once and may itself ask
        // for another interstitial without its new callback being wiped.
        var cb = _interCallback;
        _interCallback = null;
        _interData = null;
        cb?.Invoke(false);
    }

    void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo)
    {
        Analytics.InterstitialClicked(Runtime, adInfo.NetworkName, adInfo.Placement);
        Runtime.Log.Info("AdsManager.OnInterstitialClickedEvent");
    }

    void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Runtime.Log.Info("AdsManager.OnInterstitialDismissedEvent");
        // The cooldown starts when the ad closes, not when it opens. It is set before the callback
        // runs, so an interstitial requested from there is held back by a positive cooldown.
        _prevShowAdsTime = Time.GameTime;
        LoadInterstitial();
        var cb = _interCallback;
        _interCallback = null;
        cb?.Invoke(false);
        // Comes after the caller's callback, and needs _interData, which is therefore cleared
        // last.
        interHide?.Invoke(_interData);
        _interData = null;
    }

    // Rewarded video

    void InitRewardedVideos()
    {
        _isRvShowed = false;
        _isRvReceiveReward = false;
        if (!_rvSubscribed)
        {
            var e = _sdk.Events;
            e.RewardedLoaded += OnRewardedAdLoadedEvent;
            e.RewardedLoadFailed += OnRewardedAdLoadFailedEvent;
            e.RewardedDisplayed += OnRewardedAdDisplayedEvent;
            e.RewardedDisplayFailed += OnRewardedAdFailedToDisplayEvent;
            e.RewardedClicked += OnRewardedAdClickedEvent;
            e.RewardedHidden += OnRewardedAdHiddenEvent;
            e.RewardedReceivedReward += OnRewardedAdReceivedRewardEvent;
            _rvSubscribed = true;
        }
        LoadRewardedVideo();
    }

    void LoadRewardedVideo() => _sdk.LoadRewardedAd(rvKey);

    void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Runtime.Log.Info("AdsManager.OnRewardedAdLoadedEvent");
        _rewardedVideoLoadingRetries = 0;
    }

    void OnRewardedAdLoadFailedEvent(string adUnitId, AdError errorInfo)
    {
        Runtime.Log.Info(string.Format(CultureInfo.InvariantCulture, "AdsManager.OnRewardedAdLoadFailedEvent(errorInfo={0})", errorInfo));
        _rewardedVideoLoadingRetries++;
        // Same scheme as for interstitials, with a counter and sequence name of its own, so the
        // two kinds back off independently.
        StopSequence(nameof(LoadRewardedVideo));
        StartSequence(After(RetryDelay(_rewardedVideoLoadingRetries), LoadRewardedVideo), nameof(LoadRewardedVideo));
    }

    /// <summary>
    /// Answers false instead of throwing when there is no service yet, as on a duplicate instance.
    /// </summary>
    public bool IsRewardedVideoAvailable() => _sdk != null && _sdk.IsInitialized && _sdk.IsRewardedAdReady(rvKey);

    /// <summary>
    /// Does not check for a loaded video, so ask IsRewardedVideoAvailable first. The interstitial
    /// cooldown does not apply here, though closing the video restarts it. The done callback runs
    /// when the reward arrives, which can be before the video closes; fail runs when it closes
    /// unpaid.
    /// </summary>
    public void ShowRewardedVideo(string placement, Action? done, Action? fail, object? data)
    {
        Runtime.Log.Info("AdsManager.ShowRewardedVideo(placement=" + placement + ")");
        _rvPlacement = placement ?? "";
        _rvCallbackDone = done;
        _rvCallbackFail = fail;
        _rvData = data;
        _isRvShowed = true;
        _isRvReceiveReward = false;
        _sdk.ShowRewardedAd(rvKey);
    }

    void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        Runtime.Log.Info("AdsManager.OnRewardedAdDisplayedEvent");
        rvDisplayed?.Invoke(_rvData);
        // Reports the game's placement stored by ShowRewardedVideo, where interstitials report the
        // network's.
        Analytics.RewardedShown(Runtime, adInfo.NetworkName, _rvPlacement);
    }

    void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError errorInfo, AdInfo adInfo)
    {
        LoadRewardedVideo();
        RvResetShowPrms();
    }

    void RvResetShowPrms()
    {
        _rvData = null;
        _isRvShowed = false;
    }

    void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Runtime.Log.Info("AdsManager.OnRewardedAdClickedEvent");

    void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Runtime.Log.Info(string.Format(CultureInfo.InvariantCulture, "AdsManager.OnRewardedAdReceivedRewardEvent(reward={0}, adInfo={1})", reward, adInfo));
        // Must be set before the hidden event arrives, which otherwise treats the video as unpaid
        // and runs the fail callback.
        _isRvReceiveReward = true;
        _rvCallbackDone?.Invoke();
        rvReceivedReward?.Invoke(_rvData);
        Analytics.RewardReceived(Runtime, adInfo.NetworkName, _rvPlacement);
    }

    void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Runtime.Log.Info("AdsManager.OnRewardedAdHiddenEvent");
        _isRvShowed = false;
        // A rewarded video counts for the interstitial cooldown too, so no interstitial follows
        // right after it.
        _prevShowAdsTime = Time.GameTime;
        _rvData = null;
        LoadRewardedVideo();
        if (!_isRvReceiveReward)
        {
            Runtime.Log.Info("reward receive failed");
            _rvCallbackFail?.Invoke();
        }
    }

    // Banner

    void InitializeBannerAds()
    {
        _bannerAdUnitId = platformKeys.bannerKey;
        // Reset so that the ShowBanner call at the end is not skipped when initialisation runs
        // again.
        _bannerIsShowed = false;
        if (!_bannerSubscribed)
        {
            _sdk.Events.BannerLoaded += OnBannerAdLoadedEvent;
            _sdk.Events.BannerClicked += OnBannerAdClickedEvent;
            _bannerSubscribed = true;
        }
        if (!_bannerIsActive) return;
        // CreateBanner makes the strip hidden, so the parameter and the colour are in place before
        // ShowBanner reveals it.
        _sdk.CreateBanner(_bannerAdUnitId);
        _sdk.SetBannerExtraParameter(_bannerAdUnitId, "adaptive_banner", "false");
        _sdk.SetBannerBackgroundColor(_bannerAdUnitId, new Color(0, 0, 0, 1));
        ShowBanner();
    }

    public void ShowBanner()
    {
        // Repeated calls do nothing, and a call before initialisation is dropped, not queued;
        // InitializeBannerAds shows the banner itself later.
        if (!_bannerIsActive || _bannerIsShowed || !_sdk.IsInitialized) return;
        _sdk.ShowBanner(_bannerAdUnitId);
        _bannerIsShowed = true;
    }

    public void HideBanner()
    {
        if (!_bannerIsActive || !_bannerIsShowed) return;
        _sdk.HideBanner(_bannerAdUnitId);
        _bannerIsShowed = false;
    }

    void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Analytics.BannerLoaded(Runtime, adInfo.NetworkName, adInfo.Placement);
    }

    void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        Analytics.BannerClicked(Runtime, adInfo.NetworkName, adInfo.Placement);
    }

    /// <summary>
    /// Mirrors the subscriptions made in OnFirstFrame and the three init methods; a handler added
    /// there must be removed here, because the service can outlive this component and would go on
    /// calling it. Removing a handler that was never added does nothing, so this also works when
    /// initialisation never finished.
    /// </summary>
    void Unsubscribe()
    {
        var e = _sdk.Events;
        e.Initialized -= OnInitializedEvent;
        e.InterstitialLoaded -= OnInterstitialLoadedEvent;
        e.InterstitialLoadFailed -= OnInterstitialLoadFailedEvent;
        e.InterstitialDisplayed -= OnInterstitialDisplayedEvent;
        e.InterstitialClicked -= OnInterstitialClickedEvent;
        e.InterstitialHidden -= OnInterstitialDismissedEvent;
        e.InterstitialDisplayFailed -= OnInterstitialAdFailedToDisplayEvent;
        e.RewardedLoaded -= OnRewardedAdLoadedEvent;
        e.RewardedLoadFailed -= OnRewardedAdLoadFailedEvent;
        e.RewardedDisplayed -= OnRewardedAdDisplayedEvent;
        e.RewardedDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        e.RewardedClicked -= OnRewardedAdClickedEvent;
        e.RewardedHidden -= OnRewardedAdHiddenEvent;
        e.RewardedReceivedReward -= OnRewardedAdReceivedRewardEvent;
        e.BannerLoaded -= OnBannerAdLoadedEvent;
        e.BannerClicked -= OnBannerAdClickedEvent;
    }

    /// <summary>Stands in when no mediation service is registered: nothing is ever ready.</summary>
    sealed class NoAds : IAdsSdk
    {
        /// <summary>
        /// A real object although nothing raises its events, because the wrapper subscribes and
        /// unsubscribes without a null check.
        /// </summary>
        public AdsSdkEvents Events { get; } = new();
        /// <summary>
        /// Staying false keeps ShowBanner and IsRewardedVideoAvailable from going any further.
        /// </summary>
        public bool IsInitialized => false;
        public void SetSdkKey(string key) { }
        public void Initialize() { }
        public void SetHasUserConsent(bool hasUserConsent) { }
        public void LoadInterstitial(string adUnitId) { }
        public bool IsInterstitialReady(string adUnitId) => false;
        public void ShowInterstitial(string adUnitId) { }
        public void LoadRewardedAd(string adUnitId) { }
        public bool IsRewardedAdReady(string adUnitId) => false;
        public void ShowRewardedAd(string adUnitId) { }
        public void CreateBanner(string adUnitId) { }
        public void SetBannerExtraParameter(string adUnitId, string key, string value) { }
        public void SetBannerBackgroundColor(string adUnitId, Color color) { }
        public void ShowBanner(string adUnitId) { }
        public void HideBanner(string adUnitId) { }
        public void ShowMediationDebugger() { }
    }
}
