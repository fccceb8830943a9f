/*
 * Checks when the loading screen of the first lobby visit closes and lets the hero on. Online it
 * waits for both an interstitial and a banner, but at least 3 s and at most 20 s; offline it waits
 * for the minimum. The constructor puts in a fake ad service and a fake connection and registers
 * the lobby, which is built when a test starts the scene. OpenLobby then runs frames, raising ad
 * loads at their given times, until the hero is active; tests that need finer control step the
 * frames themselves.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>The start loading screen over the lobby, with a mediation service and a connection under the test's hand.</summary>
public sealed class StartLoadingScreenTests : IDisposable
{
    readonly GameWorld _w = new();
    readonly FakeSdk _sdk = new();
    readonly OfflineWeb _web = new();
    /// <summary>
    /// Set by the scene callback registered in the constructor, so Screen and Hero below can be
    /// used only once the lobby has been started.
    /// </summary>
    LobbyScene.Parts _lobby = null!;

    public StartLoadingScreenTests()
    {
        _w.Runtime.Services.Set<IAdsSdk>(_sdk);
        _w.Runtime.Services.Set<IWebRequests>(_web);
        _w.Runtime.Scenes.Register("Lobby", s => _lobby = LobbyScene.Build(s, _w.Runtime));
    }

    public void Dispose() => _w.Dispose();

    StartLoadingScreen Screen => _lobby.StartScreen!;
    CharacterLobby Hero => _lobby.Character;
    float Seconds => (float)_w.Runtime.Time.GameTime;

    void Raise(string what)
    {
        // Each letter is looked for on its own, so "ib" raises both loads in one call,
        // interstitial first.
        if (what.Contains('i')) _sdk.Events.RaiseInterstitialLoaded("inter", FakeSdk.Info);
        if (what.Contains('b')) _sdk.Events.RaiseBannerLoaded("banner", FakeSdk.Info);
    }

    /// <summary>Runs the lobby with loads raised at the given game times ("i" interstitial, "b" banner); returns the
    /// screen's timer when it let the hero on.</summary>
    float OpenLobby(bool online, params (float at, string what)[] loads)
    {
        _web.Online = online;
        _w.Start("Lobby");
        var pending = new List<(float at, string what)>(loads);
        // The cap of 2400 frames is 40 s at 60 frames a second, twice the longest wait, so a stuck
        // screen ends the loop instead of hanging the run.
        for (int frame = 0; frame < 60 * 40 && !Hero.IsActiveAndEnabled; frame++)
        {
            // Goes backwards because RemoveAt shifts the later entries down. Loads that are due
            // are raised before the frame runs, so that frame can already act on them.
            for (int i = pending.Count - 1; i >= 0; i--)
                if (Seconds >= pending[i].at) { Raise(pending[i].what); pending.RemoveAt(i); }
            Assert.Null(_lobby.LevelsLoader.PendingLoad);           // no preload while the screen is up
            _w.Frames(1);
        }
        // The loop also ends at its frame cap, and this tells that case from a real close.
        Assert.True(Hero.IsActiveAndEnabled, "the screen never let the hero on");
        return Screen.Timer;
    }

    [Theory]
    [InlineData(1f, 1f, 3f)]          // both ready early: the minimum
    [InlineData(2f, 7.5f, 7.5f)]      // the later of the two, between the bounds
    [InlineData(9f, 4f, 9f)]
    public void Online_closes_when_both_ads_have_loaded_but_not_before_the_minimum(float interAt, float bannerAt, float closes)
    {
        float t = OpenLobby(true, (interAt, "i"), (bannerAt, "b"));
        // The screen may close up to one and a half frames late, 0.025 s. With loads at 2 s and
        // 7.5 s the timer must read from 7.5 to 7.525.
        Assert.InRange(t, closes, closes + 1.5f / 60);
        Assert.True(Screen.IsInterLoaded && Screen.IsBannerLoaded);
        Assert.False(Screen.GameObject.ActiveSelf);
        // The cleared flag is what makes a later visit skip the screen, as the test with the flag
        // preset to false shows.
        Assert.False(_w.Data.globalIsFirstLobbyEnter);
        Assert.Equal(1, _web.Requests);
    }

    [Fact]
    public void Banner_only_closes_at_the_maximum_with_a_bar_that_keeps_moving()
    {
        _web.Online = true;
        _w.Start("Lobby");
        _w.Frames(1);
        var samples = new List<float>();
        for (int s = 1; s <= 19; s++)
        {
            // The banner comes within the first second and the interstitial never does, so the
            // maximum time has to end the wait.
            if (s == 1) Raise("b");
            _w.Host.RunSeconds(1f);
            samples.Add(Screen.Progress);
        }
        Assert.False(Hero.IsActiveAndEnabled);
        for (int i = 1; i < samples.Count; i++) Assert.True(samples[i] > samples[i - 1], $"bar stood still at {i + 1} s: {string.Join(", ", samples)}");
        // After 19 s the bar must be past half but not full, since the screen still has about a
        // second to go.
        Assert.InRange(samples[^1], 0.5f, 0.999f);
        Assert.True(_w.RunUntil(() => Hero.IsActiveAndEnabled, 120));
        Assert.InRange(Screen.Timer, 20f, 20f + 1.5f / 60);
        Assert.False(Screen.IsInterLoaded);
    }

    [Fact]
    public void Offline_opens_the_lobby_after_the_minimum_without_waiting_for_ads()
    {
        float t = OpenLobby(false);
        Assert.InRange(t, 3f, 3f + 2.5f / 60);
        Assert.False(Screen.IsInterLoaded || Screen.IsBannerLoaded);
        Assert.False(_w.Data.globalIsFirstLobbyEnter);
        Assert.Contains(_w.Log.Lines, l => l.StartsWith("start loading screen: offline", StringComparison.Ordinal));
    }

    [Fact]
    public void Later_visit_starts_the_lobby_on_the_first_frame_without_asking_the_network()
    {
        _w.Data.globalIsFirstLobbyEnter = false;
        _w.Start("Lobby");
        _w.Frames(1);
        Assert.True(Hero.IsActiveAndEnabled);
        Assert.False(Screen.GameObject.ActiveSelf);
        Assert.Equal(0, _web.Requests);
        // The first frame makes the hero active; its own first frame comes after that, so the
        // preload shows one frame later than the hero does.
        _w.Frames(1);
        Assert.NotNull(_lobby.LevelsLoader.PendingLoad);             // the hero's first frame started the preload
    }

    [Fact]
    public void Interstitial_loaded_before_the_first_frame_does_not_count()
    {
        _web.Online = true;
        _w.Start("Lobby");
        Raise("i");                                                  // the scene is live, its first frame not yet run
        _w.Frames(1);
        Raise("b");
        // Six seconds is past the 3 s minimum and the banner has loaded, so the interstitial is
        // what still holds the screen.
        _w.Host.RunSeconds(6f);
        Assert.False(Hero.IsActiveAndEnabled);
        Assert.False(Screen.IsInterLoaded);
        Raise("i");                                                  // the next load counts
        Assert.True(_w.RunUntil(() => Hero.IsActiveAndEnabled, 3));
        Assert.InRange(Screen.Timer, 6f, 6.1f);
    }

    [Fact]
    public void Waiting_screen_frames_allocate_nothing()
    {
        _web.Online = true;
        _w.Start("Lobby");
        // Lets start-up work finish before measuring. With no ad loaded, the frames run here stay
        // far below the 20 s maximum, so the screen is still waiting.
        _w.Frames(30);
        long bytes = Allocations.Measure(() => _w.Frames(120), warmup: () => _w.Frames(5));
        Assert.Equal(0, bytes);
        // Shows that the measured frames were waiting frames and not frames of an already open
        // lobby.
        Assert.False(Hero.IsActiveAndEnabled);
    }
}
