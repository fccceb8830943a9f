/*
 * Checks how the in-game ad service is started and which camera it works with as scenes change.
 * The boot scene hands over its camera and starts the service, and a starter in a later scene does
 * so again with its own. A service that throws, or a scene with no camera, must cost only log
 * lines and leave the game running.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class InGameAdsTests
{
    /// <summary>
    /// Never reports itself as initialised, so each scene's start-up tries again. SetCamera counts
    /// the attempts and Initialize makes each one fail.
    /// </summary>
    sealed class BrokenInGameAds : IInGameAds
    {
        public int Calls;
        public bool IsInitialized => false;
        public void SetCamera(Camera? camera) => Calls++;
        public void Initialize() => throw new InvalidOperationException("no such service");
    }

    /// <summary>
    /// The service outlives the boot scene, so it must let go of that scene's camera and take the
    /// lobby's two frames later. After 1.1 seconds the poster has one impression, and after 3.1
    /// seconds still one.
    /// </summary>
    [Fact]
    public void Boot_hands_over_its_camera_first_then_the_lobby_its_own_and_the_poster_goes_up_there()
    {
        using var w = new GameWorld();
        w.Start("AppInit");
        w.Frames(1);
        var ads = (LocalInGameAds)w.Runtime.Services.Get<IInGameAds>()!;
        Assert.True(ads.IsInitialized);
        var log = w.Log.Lines.ToList();
        Assert.True(log.IndexOf("in-game ads: initialised") < log.IndexOf("AdsManager.Start"), "in-game ads start before the others");
        Assert.Equal("Lobby", w.ActiveScene);                      // the boot camera went with its scene
        Assert.Null(ads.Camera);

        w.Frames(2);
        Assert.Same(w.Runtime.Rendering.MainCamera, ads.Camera);
        var spot = Assert.Single(ads.PlacedSpots);
        Assert.NotNull(spot.Surface);
        Assert.Equal(0, ads.Impressions);
        w.Host.RunSeconds(1.1f);
        Assert.Equal(1, ads.Impressions);                          // in view for a second: counted once
        w.Host.RunSeconds(2f);
        Assert.Equal(1, ads.Impressions);
        Assert.Contains("in-game ads: impression on Ad spot", w.Log.Lines);
    }

    [Fact]
    public void A_service_that_fails_to_start_is_one_log_line_and_the_game_goes_on()
    {
        var broken = new BrokenInGameAds();
        // The service is registered before the game installs its own, so the game picks up the
        // broken one.
        using var w = new GameWorld(beforeInstall: rt => rt.Services.Set<IInGameAds>(broken));
        w.Start("AppInit");
        w.Frames(3);
        Assert.Equal("Lobby", w.ActiveScene);
        // Two attempts also mean two failure lines, and the ordinary ads manager must exist in
        // spite of them.
        Assert.Equal(2, broken.Calls);                              // the boot scene, then the lobby's starter
        Assert.Equal(2, w.Log.Lines.Count(l => l.Contains("in-game ads: failed to start (no such service)")));
        Assert.NotNull(w.Runtime.Services.Get<AdsManager>());
    }

    /// <summary>
    /// Two starts without a camera leave one log line and an uninitialised service. The same
    /// service then starts once the second scene supplies a camera, which shows that the earlier
    /// attempts did not block it.
    /// </summary>
    [Fact]
    public void Without_a_camera_it_says_so_once_and_starts_when_a_scene_hands_one()
    {
        using var w = new GameWorld();
        w.Runtime.Scenes.Register("Dark", s => s.CreateObject("Nothing"));
        w.Runtime.Scenes.Register("Lit", s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            s.CreateObject("Starter").AddComponent<InGameAdsTest>();
        });
        w.Start("Dark");
        InGameAds.Start(w.Runtime);
        InGameAds.Start(w.Runtime);
        var ads = (LocalInGameAds)InGameAds.Of(w.Runtime);
        Assert.False(ads.IsInitialized);
        Assert.Single(w.Log.Lines, l => l.Contains("in-game ads: no camera handed over"));
        w.Start("Lit");
        w.Frames(1);
        Assert.True(ads.IsInitialized);
        Assert.Empty(ads.PlacedSpots);                              // a scene without ad spots gets no poster
    }
}
