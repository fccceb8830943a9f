using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>A mediation service under the test's hand: records what the wrapper asks and raises what the test says.</summary>
sealed class FakeSdk : IAdsSdk
{
    public AdsSdkEvents Events { get; } = new();
    public bool IsInitialized { get; set; }
    public bool InitializeRaises { get; set; } = true;
    public bool InterReady { get; set; } = true;
    public bool RvReady { get; set; } = true;
    /// <summary>
    /// Tests compare these strings exactly, so rewording one breaks them. Ad unit ids are left out
    /// of the records.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Matches the whole string: "banner" would not count "show banner".
    /// </summary>
    public int Count(string call) { int n = 0; foreach (var c in Calls) if (c == call) n++; return n; }

    public void SetSdkKey(string key) => Calls.Add("key " + key);
    /// <summary>
    /// The call is recorded even when it stays silent. Otherwise it answers before returning, and
    /// only the first time. The flag is set before the event is raised, so handlers already see the
    /// service as initialised.
    /// </summary>
    public void Initialize()
    {
        Calls.Add("init");
        if (!InitializeRaises || IsInitialized) return;
        IsInitialized = true;
        Events.RaiseInitialized(new AdsSdkConfiguration(false));
    }
    public void SetHasUserConsent(bool hasUserConsent) => Calls.Add("consent");
    public void LoadInterstitial(string adUnitId) => Calls.Add("load inter");
    public bool IsInterstitialReady(string adUnitId) => InterReady;
    /// <summary>
    /// Only records. Displaying, hiding and failing happen when the test raises them on Events.
    /// </summary>
    public void ShowInterstitial(string adUnitId) => Calls.Add("show inter");
    public void LoadRewardedAd(string adUnitId) => Calls.Add("load rv");
    public bool IsRewardedAdReady(string adUnitId) => RvReady;
    public void ShowRewardedAd(string adUnitId) => Calls.Add("show rv");
    public void CreateBanner(string adUnitId) => Calls.Add("create banner");
    public void SetBannerExtraParameter(string adUnitId, string key, string value) => Calls.Add($"banner {key}={value}");
    public void SetBannerBackgroundColor(string adUnitId, Color color) => Calls.Add("banner colour");
    public void ShowBanner(string adUnitId) => Calls.Add("show banner");
    public void HideBanner(string adUnitId) => Calls.Add("hide banner");
    public void ShowMediationDebugger() => Calls.Add("debugger");

    /// <summary>
    /// "TestNet" and "slot" reappear in the expected log and analytics lines.
    /// </summary>
    public static readonly AdInfo Info = new("unit", "TestNet", "slot");
}

sealed class AdEventLog : IAnalytics
{
    public readonly List<string> Events = new();
    public void ProgressionEvent(ProgressionStatus status, string progression) => Events.Add($"progression {status} {progression}");
    public void DesignEvent(string eventId, float value) => Events.Add($"design {eventId} {value}");
    public void AdEvent(AdAction action, AdType adType, string sdkName, string placement) => Events.Add($"ad {action} {adType} {sdkName} {placement}");
}

sealed class OfflineWeb : IWebRequests
{
    public bool Online { get; set; }
    public int Requests { get; private set; }
    /// <summary>
    /// Calls back before returning, so a probe is settled within the step that sent it. The address
    /// and timeout are ignored.
    /// </summary>
    public void Get(string url, TimeSpan timeout, Action<WebResult> done)
    {
        Requests++;
        done(Online ? new WebResult(true, 200, "", "") : new WebResult(false, 0, "", "offline"));
    }
}

/// <summary>One runtime with the wrapper over a fake service, stepped by whole seconds of game time.</summary>
sealed class AdsWorld : IDisposable
{
    public AdsWorld(bool bannerActive = true, IAdsSdk? sdk = null, bool initNow = true)
    {
        Log = Log.Capturing();
        Runtime = new Runtime(new RuntimeOptions { Log = Log });
        Runtime.Time.MaxFrameTime = 1000;
        // Given a service of another type, the runtime uses that one, while Sdk holds a separate
        // fake that sees no calls.
        Sdk = sdk as FakeSdk ?? new FakeSdk();
        // Leaves initialisation unanswered, also on a fake passed in by the test.
        if (!initNow) Sdk.InitializeRaises = false;
        Runtime.Services.Set<IAdsSdk>(sdk ?? Sdk);
        Runtime.Services.Set<IWebRequests>(Web);
        Runtime.Services.Set<IAnalytics>(Analytics);
        Runtime.Scenes.Register("Ads", s =>
        {
            // The banner switch and the keys are filled in while the scene is being built, before
            // the manager's start reads them.
            var ads = s.CreateObject("AdsManager").AddComponent<AdsManager>();
            ads._bannerIsActive = bannerActive;
            ads._androidKeys = new AdsManager.Keys { rvKey = "rv", interKey = "inter", bannerKey = "banner" };
        });
        Runtime.Scenes.Register("Other", s => s.CreateObject("AdsManager").AddComponent<AdsManager>());
        // The order matters: EndFrame carries out the load, only then can the manager be found,
        // and the empty step runs its start without using up any cooldown.
        Runtime.Scenes.Load("Ads");
        Runtime.EndFrame();
        Ads = Runtime.FindFirst<AdsManager>()!;
        Step(0);
    }

    public Log Log { get; }
    public Runtime Runtime { get; }
    public FakeSdk Sdk { get; }
    public OfflineWeb Web { get; } = new();
    public AdEventLog Analytics { get; } = new();
    public AdsManager Ads { get; }
    public double Now => Runtime.Time.GameTime;

    public void Step(float seconds) => Runtime.Step(seconds);

    /// <summary>Steps until the game clock reads exactly t (in steps of at most 0.5 s, all exact in binary).</summary>
    public void StepTo(double t)
    {
        while (Now < t - 1e-9) Step((float)Math.Min(0.5, t - Now));
    }

    public void Dispose() => Runtime.Dispose();
}
