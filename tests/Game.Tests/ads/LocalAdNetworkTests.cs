/*
 * Drives the built-in ad network through simulated time and checks its loading, display, reward
 * and banner behaviour, then checks how the ad settings are read. The network tests share one
 * constructor, which configures the component, records its events as short strings and steps past
 * initialisation, so each test begins with "init" already in the list. Time moves only through
 * Step, which makes the delays exact. The settings tests cover the shipped file, faulty input and
 * a replacement in the data folder.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class LocalAdNetworkTests : IDisposable
{
    readonly Runtime _rt;
    readonly LocalAdNetwork _net;
    readonly List<string> _events = new();

    public LocalAdNetworkTests()
    {
        _rt = new Runtime(new RuntimeOptions { Log = Log.Capturing() });
        // Raised far above the default use of a frame so that one long step, such as 8.1 seconds,
        // counts in full instead of being cut to the frame limit.
        _rt.Time.MaxFrameTime = 100;
        _net = _rt.CreateObject("Network").AddComponent<LocalAdNetwork>();
        // A fill rate of 1 makes every load succeed, which keeps the tests free of chance. The
        // delays are the figures the steps below are measured against.
        _net.Configure(new LocalNetworkSettings { initDelay = 0.5f, loadDelay = 1, fillRate = 1, interstitialSeconds = 5, rewardedSeconds = 8 });
        var e = _net.Events;
        // The handlers are attached before Initialize, otherwise the "init" entry that the tests
        // expect first could be missed.
        e.Initialized += _ => _events.Add("init");
        e.InterstitialLoaded += (id, _) => _events.Add("inter loaded");
        e.InterstitialLoadFailed += (id, err) => _events.Add("inter failed " + err.Code);
        e.InterstitialDisplayed += (id, _) => _events.Add("inter shown");
        e.InterstitialHidden += (id, _) => _events.Add("inter hidden");
        e.InterstitialDisplayFailed += (id, _, _) => _events.Add("inter display failed");
        e.RewardedLoaded += (id, _) => _events.Add("rv loaded");
        e.RewardedDisplayed += (id, _) => _events.Add("rv shown");
        e.RewardedReceivedReward += (id, _, _) => _events.Add("rv reward");
        e.RewardedHidden += (id, _) => _events.Add("rv hidden");
        e.BannerLoaded += (id, _) => _events.Add("banner loaded");
        _net.SetSdkKey("k");
        _net.Initialize();
        // Two steps of 0.25 add up to exactly the 0.5 second initialisation delay, with no
        // rounding in binary.
        Step(0.25f);
        Step(0.25f);
    }

    public void Dispose() => _rt.Dispose();

    void Step(float s) => _rt.Step(s);

    /// <summary>
    /// The load takes one second: after the first half the unit is still Loading, and after the
    /// second it is ready and the event has been raised.
    /// </summary>
    [Fact]
    public void Initialises_after_its_delay_and_loads_after_the_load_delay()
    {
        Assert.Equal(new[] { "init" }, _events);
        _net.LoadInterstitial("i");
        Step(0.5f);
        Assert.Equal(LocalAdNetwork.UnitState.Loading, _net.StateOf("i"));
        Step(0.5f);
        Assert.True(_net.IsInterstitialReady("i"));
        Assert.Equal("inter loaded", _events[^1]);
    }

    /// <summary>
    /// Zero fill makes every load fail. No handler records a failed rewarded load, so that case is
    /// judged by readiness, and the interstitial by its recorded error code.
    /// </summary>
    [Fact]
    public void No_fill_fails_the_load()
    {
        _net.Configure(new LocalNetworkSettings { loadDelay = 1, fillRate = 0 });
        _net.LoadRewardedAd("r");
        Step(1);
        Assert.False(_net.IsRewardedAdReady("r"));
        _net.LoadInterstitial("i");
        Step(1);
        Assert.Equal("inter failed " + LocalAdNetwork.NoFill, _events[^1]);
    }

    /// <summary>
    /// The countdown is 5 seconds: at 4.5 the button is hidden, at 5.1 it is there. Closing uses
    /// the ad up, so a second show without a new load reports a display failure.
    /// </summary>
    [Fact]
    public void House_ad_offers_its_close_button_only_after_the_countdown()
    {
        _net.LoadInterstitial("i");
        Step(1);
        _net.ShowInterstitial("i");
        Assert.True(_net.InterstitialOverlay.ActiveSelf);
        Step(4.5f);
        Assert.False(_net.InterstitialCloseButton.GameObject.ActiveSelf);
        Step(0.6f);
        Assert.True(_net.InterstitialCloseButton.GameObject.ActiveSelf);
        _net.InterstitialCloseButton.Click();
        Assert.False(_net.InterstitialOverlay.ActiveSelf);
        Assert.Equal(new[] { "init", "inter loaded", "inter shown", "inter hidden" }, _events);
        _net.ShowInterstitial("i");
        Assert.Equal("inter display failed", _events[^1]);
    }

    /// <summary>
    /// The video lasts 8 seconds, so 7.9 earns nothing and 8.1 pays. The hidden event comes last in
    /// both cases, which lets a listener settle the outcome when it arrives.
    /// </summary>
    [Theory]
    [InlineData(7.9f, false)]
    [InlineData(8.1f, true)]
    public void Rewarded_video_pays_only_when_watched_to_its_end(float watched, bool paid)
    {
        _net.LoadRewardedAd("r");
        Step(1);
        _net.ShowRewardedAd("r");
        Step(watched);
        _net.RewardedCloseButton.Click();
        Assert.Equal(paid, _events.Contains("rv reward"));
        Assert.Equal("rv hidden", _events[^1]);
        Assert.False(_net.IsShowing);
    }

    /// <summary>
    /// ShowBanner is called before the load has finished. The request is remembered, and the strip
    /// appears by itself after the one-second load.
    /// </summary>
    [Fact]
    public void Banner_strip_shows_once_loaded_and_hides()
    {
        _net.CreateBanner("b");
        _net.ShowBanner("b");
        Assert.False(_net.Banner.ActiveSelf);
        Step(1);
        Assert.True(_net.Banner.ActiveSelf);
        Assert.Contains("banner loaded", _events);
        _net.HideBanner("b");
        Assert.False(_net.Banner.ActiveSelf);
    }

    [Fact]
    public void Debugger_lists_each_unit_and_its_state()
    {
        _net.LoadInterstitial("inter-x");
        _net.LoadRewardedAd("rv-y");
        Step(1);
        _net.ShowMediationDebugger();
        // Gives the panel a frame before its text is read.
        Step(0.1f);
        var text = _net.Debugger.GetComponentInChildren<Text>()!.Content;
        Assert.Contains("inter-x  Ready", text);
        Assert.Contains("rv-y  Ready", text);
        // The same call works as a toggle: made while the panel is open, it closes it.
        _net.ShowMediationDebugger();
        Assert.False(_net.Debugger.ActiveSelf);
    }
}

public sealed class AdsSettingsTests
{
    [Fact]
    public void Shipped_file_has_a_key_units_and_a_probe_address()
    {
        var s = AdsSettings.Read(AdsSettings.ShippedPath, Log.Capturing());
        Assert.NotNull(s);
        Assert.NotEqual("", s!.sdkKey);
        Assert.NotEqual("", s.androidKeys.interKey);
        Assert.NotEqual("", s.androidKeys.rvKey);
        Assert.StartsWith("http", s.probeAddress);
        Assert.Equal(30, s.interCooldownDuration);
    }

    /// <summary>
    /// Broken syntax and an unknown field both give null and a log line naming the file.
    /// Out-of-range numbers keep the file usable: a fill rate of 7 becomes 1, and a load delay of
    /// -3 becomes 1.5 rather than 0.
    /// </summary>
    [Theory]
    [InlineData("{ not json", false)]
    [InlineData("{\"sdkKey\": \"a\", \"unknownField\": 1}", false)]
    [InlineData("{\"sdkKey\": \"a\", \"network\": {\"fillRate\": 7, \"loadDelay\": -3}}", true)]
    public void Bad_files_are_refused_and_odd_values_mended(string json, bool usable)
    {
        var log = Log.Capturing();
        var s = AdsSettings.Parse(json, "test.json", log);
        Assert.Equal(usable, s != null);
        if (s != null) Assert.Equal((1f, 1.5f), (s.network.fillRate, s.network.loadDelay));
        else Assert.Contains(log.Lines, l => l.Contains("test.json"));
    }

    [Fact]
    public void A_copy_in_the_data_folder_wins()
    {
        var dir = Path.Combine(Path.GetTempPath(), "silkstrike-ads-" + Guid.NewGuid().ToString("N"));
        var folder = new DataFolder(dir);
        try
        {
            File.WriteAllText(folder.File(AdsSettings.FileName), "{\"sdkKey\": \"mine\", \"interCooldownDuration\": 12}");
            // Created after the file is written, so the settings are found in the folder. It is
            // disposed at the end of the try block, before the finally deletes that folder.
            using var rt = new Runtime(new RuntimeOptions { Log = Log.Capturing(), DataFolder = folder });
            var s = AdsSettings.Of(rt);
            Assert.Equal(("mine", 12f), (s.sdkKey, s.interCooldownDuration));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
