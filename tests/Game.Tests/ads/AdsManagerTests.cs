/*
 * Checks when AdsManager loads, shows and reports ads, using a fake service that the test
 * controls. xUnit makes a new instance of the class for each test, so each starts with its own
 * AdsWorld, whose constructor has already run the manager's start at time 0. Call counts therefore
 * include the first interstitial load, the first video load and the first banner show. Tests move
 * the clock with StepTo, raise service events by hand, then read the recorded calls, the log and
 * the analytics.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class AdsManagerTests : IDisposable
{
    readonly AdsWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Start_sets_the_key_initialises_and_loads_every_unit_once()
    {
        Assert.Contains("AdsManager.Start", _w.Log.Lines);
        Assert.Contains("AdsManager.OnInitializedEvent", _w.Log.Lines);
        // The whole list is compared, so an extra, missing or reordered call fails. The key has to
        // come before the initialisation, and the loads follow from its answer.
        Assert.Equal(new[] { "key ", "init", "load inter", "load rv", "create banner", "banner adaptive_banner=false", "banner colour", "show banner" },
            _w.Sdk.Calls);
        Assert.Contains("AdsManager.LoadInterstitial(adUnitId=inter)", _w.Log.Lines);
        Assert.True(_w.Ads.isBannerShowed);
        Assert.Same(_w.Ads, _w.Runtime.Services.Get<IInterstitials>());
    }

    /// <summary>
    /// The cooldown is 30 s and its end is inclusive: 29.9 is refused, 30.0 is shown.
    /// </summary>
    [Theory]
    [InlineData(29.9, false)]
    [InlineData(30.0, true)]
    [InlineData(45.0, true)]
    public void Interstitial_waits_for_the_cooldown_from_start(double at, bool shown)
    {
        _w.StepTo(at);
        bool? answered = null;
        _w.Ads.ShowInterstitial(s => answered = s, "inter");
        Assert.Equal(shown ? 1 : 0, _w.Sdk.Count("show inter"));
        // A refusal answers false at once. A shown ad leaves the callback waiting, hence null,
        // until it is hidden or fails to display.
        Assert.Equal(shown ? null : false, answered);
    }

    [Fact]
    public void Interstitial_not_ready_answers_at_once_and_is_not_shown()
    {
        // Past the cooldown, so the unready ad is the only reason left for a refusal.
        _w.StepTo(40);
        _w.Sdk.InterReady = false;
        bool? answered = null;
        _w.Ads.ShowInterstitial(s => answered = s, "inter");
        Assert.False(answered);
        Assert.Equal(0, _w.Sdk.Count("show inter"));
    }

    [Theory]
    [InlineData(29.5, false)]
    [InlineData(30.0, true)]
    public void A_closed_rewarded_video_restarts_the_cooldown(double after, bool shown)
    {
        _w.StepTo(40);
        _w.Ads.ShowRewardedVideo("coins", null, null, null);
        // The ten seconds between showing and hiding tell the two starting points apart. Counted
        // from the show at 40, an interstitial at 79.5 would be allowed; counted from the hide at
        // 50, it has to wait until 80.
        _w.StepTo(50);
        _w.Sdk.Events.RaiseRewardedHidden("rv", FakeSdk.Info);
        _w.StepTo(50 + after);
        _w.Ads.ShowInterstitial(null, "inter");
        Assert.Equal(shown ? 1 : 0, _w.Sdk.Count("show inter"));
    }

    [Fact]
    public void Dismissed_interstitial_reports_restarts_the_cooldown_and_reloads()
    {
        object? hidden = null;
        Action<object?> onHide = d => hidden = d;
        // The event is static and outlives this world, so the handler is removed in the finally
        // block even when an assertion fails; otherwise it would hear the hides of later tests.
        AdsManager.interHide += onHide;
        try
        {
            _w.StepTo(31);
            int called = 0;
            // The callback receives false even though the ad was shown and closed normally.
            _w.Ads.ShowInterstitial(s => { called++; Assert.False(s); }, "inter");
            _w.Sdk.Events.RaiseInterstitialDisplayed("inter", FakeSdk.Info);
            _w.StepTo(36);
            _w.Sdk.Events.RaiseInterstitialHidden("inter", FakeSdk.Info);
            Assert.Equal(1, called);
            Assert.Equal("inter", hidden);
            // One load from the start and two more by the time the ad has been hidden.
            Assert.Equal(3, _w.Sdk.Count("load inter"));
            Assert.Contains("[GA EVENT] - inter show TestNet slot", _w.Log.Lines);
            Assert.Equal(new[] { "ad Show Interstitial TestNet slot" }, _w.Analytics.Events);
            // 29.5 s after the hide at 36. Counted from the display at 31 this would already be
            // 34.5 s and the ad would be shown.
            _w.StepTo(65.5);
            _w.Ads.ShowInterstitial(null, "inter");
            Assert.Equal(1, _w.Sdk.Count("show inter"));
            _w.StepTo(66);
            _w.Ads.ShowInterstitial(null, "inter");
            Assert.Equal(2, _w.Sdk.Count("show inter"));
        }
        finally { AdsManager.interHide -= onHide; }
    }

    [Fact]
    public void Display_failure_answers_the_caller_and_leaves_the_cooldown()
    {
        _w.StepTo(31);
        bool? answered = null;
        _w.Ads.ShowInterstitial(s => answered = s, "inter");
        _w.Sdk.Events.RaiseInterstitialDisplayFailed("inter", new AdError(1, "x"), FakeSdk.Info);
        Assert.False(answered);
        Assert.Contains("[GA EVENT] - inter failed show TestNet slot", _w.Log.Lines);
        _w.Ads.ShowInterstitial(null, "inter");
        // The second show goes through at the same moment as the first, so a failed display did
        // not restart the cooldown.
        Assert.Equal(2, _w.Sdk.Count("show inter"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Failed_loads_retry_2_4_8_16_32_64_64_and_a_success_resets(bool interstitial)
    {
        string load = interstitial ? "load inter" : "load rv";
        void Fail()
        {
            if (interstitial) _w.Sdk.Events.RaiseInterstitialLoadFailed("inter", new AdError(204, "no fill"));
            else _w.Sdk.Events.RaiseRewardedLoadFailed("rv", new AdError(204, "no fill"));
        }
        // Fails one load, then checks from both sides: no new load half a second before the delay
        // is over, exactly one when it is. The start is read before failing, and consecutive calls
        // build up the series because no success comes between them.
        void ExpectRetryAfter(double delay)
        {
            int before = _w.Sdk.Count(load);
            double start = _w.Now;
            Fail();
            _w.StepTo(start + delay - 0.5);
            Assert.Equal(before, _w.Sdk.Count(load));
            _w.StepTo(start + delay);
            Assert.Equal(before + 1, _w.Sdk.Count(load));
        }
        // The repeated 64s show that the delay stays at its cap instead of doubling on.
        foreach (var d in new double[] { 2, 4, 8, 16, 32, 64, 64, 64 }) ExpectRetryAfter(d);
        if (interstitial) _w.Sdk.Events.RaiseInterstitialLoaded("inter", FakeSdk.Info);
        else _w.Sdk.Events.RaiseRewardedLoaded("rv", FakeSdk.Info);
        // Back to 2 after the success, and the 4 that follows shows the doubling starting over.
        ExpectRetryAfter(2);
        ExpectRetryAfter(4);
    }

    /// <summary>
    /// The delay is two to the power of the retry count, held between 2 and 64: 5 gives 32, 6 gives
    /// 64, and 40 still gives 64. A count of 0 gives 2, the same as 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(5, 32)]
    [InlineData(6, 64)]
    [InlineData(40, 64)]
    public void Retry_delay_series(int retries, float delay) => Assert.Equal(delay, AdsManager.RetryDelay(retries));

    [Fact]
    public void Video_hidden_before_its_reward_fails_at_hiding_and_pays_when_the_reward_comes()
    {
        var order = new List<string>();
        _w.Ads.ShowRewardedVideo("skin", () => order.Add("done"), () => order.Add("fail"), null);
        Assert.Contains("AdsManager.ShowRewardedVideo(placement=skin)", _w.Log.Lines);
        _w.Sdk.Events.RaiseRewardedDisplayed("rv", FakeSdk.Info);
        _w.Sdk.Events.RaiseRewardedHidden("rv", FakeSdk.Info);
        Assert.Equal(new[] { "fail" }, order);
        Assert.Contains("reward receive failed", _w.Log.Lines);
        _w.Sdk.Events.RaiseRewardedReceivedReward("rv", new AdReward("coins", 1), FakeSdk.Info);
        // One video can call both callbacks. Hiding without a reward runs the failure one, and a
        // late reward still pays, so callers must cope with a success after a failure.
        Assert.Equal(new[] { "fail", "done" }, order);
        // Video events carry the placement passed to the show call, "skin", whereas interstitials
        // and banners report the "slot" of the ad info.
        Assert.Equal(new[] { "ad Show RewardedVideo TestNet skin", "ad RewardReceived RewardedVideo TestNet skin" }, _w.Analytics.Events);
        Assert.Contains("GA EVENT - rv recieved. placement: skin", _w.Log.Lines);
    }

    [Fact]
    public void Video_rewarded_then_hidden_pays_once_and_never_fails()
    {
        int done = 0, fail = 0;
        _w.Ads.ShowRewardedVideo("coins", () => done++, () => fail++, null);
        _w.Sdk.Events.RaiseRewardedReceivedReward("rv", new AdReward("coins", 1), FakeSdk.Info);
        _w.Sdk.Events.RaiseRewardedHidden("rv", FakeSdk.Info);
        Assert.Equal((1, 0), (done, fail));
        // The load from the start plus one reload.
        Assert.Equal(2, _w.Sdk.Count("load rv"));
        Assert.DoesNotContain("reward receive failed", _w.Log.Lines);
    }

    [Fact]
    public void Video_that_fails_to_display_calls_neither_callback_and_reloads()
    {
        int calls = 0;
        // Both callbacks share a counter, so zero proves that neither ran.
        _w.Ads.ShowRewardedVideo("coins", () => calls++, () => calls++, null);
        _w.Sdk.Events.RaiseRewardedDisplayFailed("rv", new AdError(1, "x"), FakeSdk.Info);
        Assert.Equal(0, calls);
        Assert.Equal(2, _w.Sdk.Count("load rv"));
        Assert.False(_w.Ads._isRvShowed);
    }

    [Fact]
    public void Rewarded_availability_needs_an_initialised_service_and_a_ready_video()
    {
        Assert.True(_w.Ads.IsRewardedVideoAvailable());
        _w.Sdk.RvReady = false;
        Assert.False(_w.Ads.IsRewardedVideoAvailable());
        // Ready again before the service is switched off, so the last check depends on
        // initialisation alone.
        _w.Sdk.RvReady = true;
        _w.Sdk.IsInitialized = false;
        Assert.False(_w.Ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void Banner_hides_and_shows_again_and_reports_its_events()
    {
        _w.Ads.HideBanner();
        Assert.False(_w.Ads.isBannerShowed);
        _w.Ads.ShowBanner();
        // The second show is the one from the start.
        Assert.Equal((1, 2), (_w.Sdk.Count("hide banner"), _w.Sdk.Count("show banner")));
        _w.Sdk.Events.RaiseBannerLoaded("banner", FakeSdk.Info);
        _w.Sdk.Events.RaiseBannerClicked("banner", FakeSdk.Info);
        Assert.Equal(new[] { "ad Loaded Banner TestNet slot", "ad Clicked Banner TestNet slot" }, _w.Analytics.Events);
        Assert.Contains("[GA EVENT] - banner loaded TestNet slot", _w.Log.Lines);
    }

    [Fact]
    public void A_second_wrapper_removes_itself_and_events_are_handled_once()
    {
        // The other scene creates a manager of its own. EndFrame carries out the load, and the two
        // steps give the newcomer time to start and remove itself. The first manager has to
        // survive the scene change.
        _w.Runtime.Scenes.Load("Other");
        _w.Runtime.EndFrame();
        _w.Step(0.1f);
        _w.Step(0.1f);
        Assert.Same(_w.Ads, AdsManager.Of(_w.Runtime));
        Assert.False(_w.Ads.Destroyed);
        var all = new List<AdsManager>();
        _w.Runtime.FindAll(all, true);
        Assert.Single(all);
        _w.Sdk.Events.RaiseBannerClicked("banner", FakeSdk.Info);
        // One event for one click: the removed manager left no handler behind that would report it
        // twice.
        Assert.Single(_w.Analytics.Events);
        Assert.Equal(1, _w.Sdk.Count("init"));
    }
}

/// <summary>
/// Each test builds its own world, because these options have to be set before the constructor runs
/// the manager's start.
/// </summary>
public sealed class AdsManagerStartTests
{
    [Fact]
    public void Banner_switched_off_is_never_created_and_show_and_hide_do_nothing()
    {
        using var w = new AdsWorld(bannerActive: false);
        w.Ads.ShowBanner();
        w.Ads.HideBanner();
        Assert.False(w.Ads.isBannerShowed);
        // The fake puts the word "banner" in the record of each banner call, so this rules out
        // creation and styling as well as showing and hiding.
        Assert.DoesNotContain(w.Sdk.Calls, c => c.Contains("banner"));
    }

    [Fact]
    public void Show_banner_before_the_service_is_up_does_nothing()
    {
        using var w = new AdsWorld(initNow: false);
        w.Ads.ShowBanner();
        Assert.False(w.Ads.isBannerShowed);
        Assert.Equal(0, w.Sdk.Count("show banner"));
    }

    [Fact]
    public void Offline_the_probe_repeats_every_10_s_and_online_initialises_again_if_needed()
    {
        using var w = new AdsWorld(initNow: false);
        // The first probe runs during the start, at time 0; the next are due at 10 and 20.
        Assert.Equal(1, w.Web.Requests);
        w.StepTo(9.5);
        Assert.Equal(1, w.Web.Requests);
        w.StepTo(10.5);
        Assert.Equal(2, w.Web.Requests);
        // Set after the second probe, so the third is the first to succeed.
        w.Web.Online = true;
        w.StepTo(21);
        Assert.Equal(3, w.Web.Requests);
        // The first initialisation never answered, so the service still counts as down and is
        // asked again.
        Assert.Equal(2, w.Sdk.Count("init"));
        w.StepTo(60);
        // A successful probe ends the series: nothing more is sent in the next 39 s.
        Assert.Equal(3, w.Web.Requests);
    }
}
