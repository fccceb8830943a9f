/*
 * Tests the manager that ends a web fight, using a fake hero, fake enemies and recording services
 * in place of the real game. Level builds a small scene around the manager, and the tests call
 * Win, Lose or Retry and step time to see which screen is shown when. They also follow the speed
 * offset in the save data, which a win raises by 0.2, a loss lowers by 0.35 and a retry raises by
 * 0.35. Save data a test needs must be set before Level, because that call starts the scene.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class OutcomeTests : IDisposable
{
    readonly GameWorld _w = new();
    readonly RecordingAnalytics _analytics = new();
    WinLoseManagerWebFighting _manager = null!;
    ConfigWebFighting _config = null!;
    FakeHero _hero = null!;
    FakeEnemy _living = null!, _dead = null!;
    GameObject _play = null!, _win = null!, _chests = null!, _lose = null!, _confetti = null!;
    KeysCountPanel _keys = null!;

    public OutcomeTests()
    {
        // The analytics must be in place before a scene starts, because the level start is
        // reported in the first frame. Level number 7 is the one in the expected events.
        _w.Runtime.Services.Set<IAnalytics>(_analytics);
        _w.Data.globalLevelNumber = 7;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Registers and starts the scene, then runs one frame, so "start 7" is already recorded when a
    /// test goes on.
    /// </summary>
    void Level(Action<ConfigWebFighting>? tune = null)
    {
        _w.Runtime.Scenes.Register("Fight", s =>
        {
            // The manager first: it must find what comes alive after it.
            var m = s.CreateObject("Outcome");
            _manager = m.AddComponent<WinLoseManagerWebFighting>();
            _hero = s.CreateObject("Hero").AddComponent<FakeHero>();
            var cfg = s.CreateObject("Config");
            // Kept inactive while tune changes it, so the component goes live with the test's
            // values already in it.
            cfg.SetActive(false);
            _config = cfg.AddComponent<ConfigWebFighting>();
            tune?.Invoke(_config);
            cfg.SetActive(true);
            _living = s.CreateObject("Enemy A").AddComponent<FakeEnemy>();
            _dead = s.CreateObject("Enemy B").AddComponent<FakeEnemy>();
            // One enemy is dead from the start, which lets the retry test tell living enemies from
            // dead ones.
            _dead.Dead = true;
            _play = s.CreateObject("Play screen");
            _confetti = Hidden(s, "Confetti");
            _lose = Hidden(s, "Lose screen");
            _chests = Hidden(s, "Chests screen");
            _win = Hidden(s, "Win screen");
            _keys = s.CreateObject("Keys").AddComponent<KeysCountPanel>();
            var refs = _win.AddComponent<ChestsScreenReferences>();
            refs.chestsScreen = _chests;
            refs.keysCountPanel = _keys;
            _manager._playScreen = _play;
            _manager._winScreen = _win;
            _manager._loseScreen = _lose;
            _manager._confetti = _confetti;
        });
        _w.Start("Fight");
        _w.Frames(1);
    }

    static GameObject Hidden(Scene s, string name)
    {
        var go = s.CreateObject(name);
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void First_frame_reports_the_level_start_with_its_log_line()
    {
        Level();
        Assert.Equal(new[] { "start 7" }, _analytics.Events);
        Assert.Contains("[GA EVENT] - level 7 started", _w.Log.Lines);
    }

    /// <summary>
    /// Three keys are the threshold: two lead to the win screen, three or four to the chests. Ads
    /// are mixed in to show that they don't affect the choice.
    /// </summary>
    [Theory]
    [InlineData(2, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, false, true)]
    [InlineData(4, true, true)]
    public void Win_shows_confetti_after_two_seconds_and_the_screen_after_five(int keys, bool withAds, bool chests)
    {
        var ads = new RecordingInterstitials(_w.Runtime);
        if (withAds) _w.Runtime.Services.Set<IInterstitials>(ads);
        _w.Data.globalKeysForChestsCount = keys;
        Level();
        // A panel holds the chests' three keys at most.
        Assert.Equal(Math.Min(keys, ChestsScreenReferences.KeysForChests), _keys.keysCount);
        double t0 = _w.Runtime.Time.GameTime;
        _manager.Win();
        Assert.False(_hero.Enabled);

        // Checked just before and just after each deadline: 1.95 and 2.05 seconds for the
        // confetti, 4.95 and 5.05 for the screen.
        _w.Host.RunSeconds(1.95f);
        Assert.True(_play.ActiveSelf);
        Assert.False(_confetti.ActiveSelf);
        _w.Host.RunSeconds(0.1f);
        Assert.False(_play.ActiveSelf);
        Assert.True(_confetti.ActiveSelf);
        Assert.Equal(new[] { "start 7", "complete 7" }, _analytics.Events);
        Assert.Contains("[GA EVENT] - level 7 completed", _w.Log.Lines);

        _w.Host.RunSeconds(2.9f);
        Assert.False(_win.ActiveSelf || _chests.ActiveSelf);
        if (withAds)
        {
            // Exactly one ad is asked for, about four seconds after the win and so a second before
            // the screen. It has no callback, so the screen doesn't wait for it.
            var call = Assert.Single(ads.Calls);
            Assert.Null(call.callback);
            Assert.Equal("inter", call.data);
            Assert.Equal(4.0, call.at - t0, 1);
        }
        _w.Host.RunSeconds(0.1f);
        Assert.Equal(chests, _chests.ActiveSelf);
        Assert.Equal(!chests, _win.ActiveSelf);
        Assert.Equal(0.2f, _w.Data.globalEnemiesDopSpeed, 4);
        Assert.Equal(7, _w.Data.globalLevelNumber);                           // the reward screens advance it
        Assert.False(File.Exists(_w.SavePath));                              // and save
    }

    [Fact]
    public void Win_closes_webs_opened_for_a_trial_and_keeps_those_opened_for_good()
    {
        Level(c => c.webElements = new[]
        {
            new WebElement { webElementType = WebElementType.Default, numberInSaveData = 0 },
            new WebElement { webElementType = WebElementType.Fire, numberInSaveData = 2, rvTry = true },
            new WebElement { webElementType = WebElementType.Water, numberInSaveData = 5, rvGet = true },
            new WebElement { webElementType = WebElementType.Frost, numberInSaveData = 17, rvTry = true },   // no such slot
        });
        // Both slots start open. Fire in slot 2 is marked rvTry and must close; water in slot 5 is
        // marked rvGet and must stay open. Slot 17 doesn't exist, which must be logged without
        // keeping the win screen from showing.
        _w.Data.globalElementsForRvOpened[2] = true;
        _w.Data.globalElementsForRvOpened[5] = true;
        _manager.Win();
        _w.Host.RunSeconds(5.05f);
        Assert.True(_win.ActiveSelf);
        Assert.False(_w.Data.globalElementsForRvOpened[2]);
        Assert.True(_w.Data.globalElementsForRvOpened[5]);
        Assert.Contains(_w.Log.Lines, l => l.Contains("no save slot 17"));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 60)]
    public void Loss_reports_at_once_and_shows_the_lose_screen_after_the_timer(float timer, int frames)
    {
        Level();
        _manager.Lose(timer);
        Assert.False(_hero.Enabled);
        Assert.Equal(new[] { "start 7", "fail 7" }, _analytics.Events);
        Assert.Contains("[GA EVENT] - level 7 failed", _w.Log.Lines);
        if (frames > 0)
        {
            // With a timer of 1 the screen is still hidden after 59 frames and appears on the
            // 60th. With a timer of 0 it's there when Lose returns, with no frame run.
            _w.Frames(frames - 1);
            Assert.False(_lose.ActiveSelf);
            Assert.Equal(0, _hero.Deaths);
            _w.Frames(1);
        }
        Assert.True(_lose.ActiveSelf);
        Assert.False(_play.ActiveSelf);
        Assert.Equal(1, _hero.Deaths);
        Assert.Equal(-0.35f, _w.Data.globalEnemiesDopSpeed, 4);
    }

    [Fact]
    public void Retry_takes_back_the_loss_and_revives_the_hero_in_place()
    {
        _w.Data.globalEnemiesDopSpeed = 0.6f;
        Level();
        // All the dodge flags are set beforehand, so the later check proves that the retry clears
        // them.
        _hero.IsEvading = _hero.IsEvadedBullet = _hero.EvadeFailed = true;
        _manager.Lose(1);
        _w.Host.RunSeconds(1.05f);
        // 0.6 - 0.35 = 0.25; the retry brings it back to 0.6.
        Assert.Equal(0.25f, _w.Data.globalEnemiesDopSpeed, 4);

        _manager.Retry();
        Assert.Equal(0.6f, _w.Data.globalEnemiesDopSpeed, 4);
        Assert.True(_hero.Enabled);
        Assert.False(_hero.IsEvading || _hero.IsEvadedBullet || _hero.EvadeFailed);
        Assert.Equal((1, 1), (_hero.Revives, _hero.WebResets));
        Assert.False(_hero.IsDead);
        // Only the living enemy is reset; the dead one stays dead.
        Assert.Equal((1, 0), (_living.Retries, _dead.Retries));
        Assert.True(_play.ActiveSelf);
        Assert.False(_lose.ActiveSelf);
    }

    [Fact]
    public void Two_enemies_reaching_the_hero_lower_the_offset_twice_and_a_retry_raises_it_once()
    {
        Level();
        _manager.Lose(1);
        // The second loss comes ten frames into the first one's timer, so both are pending at once
        // and each must run out.
        _w.Frames(10);
        _manager.Lose(1);
        _w.Host.RunSeconds(1.2f);
        Assert.Equal(new[] { "start 7", "fail 7", "fail 7" }, _analytics.Events);
        // Both losses call Die, but the hero dies only the first time. The offset still drops
        // twice, to -0.7, and a single retry brings back one step, to -0.35.
        Assert.Equal(2, _hero.DieCalls);
        Assert.Equal(1, _hero.Deaths);
        Assert.Equal(-0.7f, _w.Data.globalEnemiesDopSpeed, 4);
        _manager.Retry();
        Assert.Equal(-0.35f, _w.Data.globalEnemiesDopSpeed, 4);
    }

    [Fact]
    public void Without_configuration_or_hero_the_outcome_still_shows_its_screens()
    {
        _w.Runtime.Scenes.Register("Bare", s =>
        {
            _manager = s.CreateObject("Outcome").AddComponent<WinLoseManagerWebFighting>();
            _lose = Hidden(s, "Lose screen");
            _manager._loseScreen = _lose;
        });
        _w.Start("Bare");
        _w.Frames(1);
        _manager.Lose(0);
        Assert.True(_lose.ActiveSelf);
        _manager.Retry();
        _manager.Win();
        _w.Host.RunSeconds(5.1f);
        Assert.False(_lose.ActiveSelf);
        // With a configuration, a loss, a retry and a win would leave 0.2. Here the offset stays
        // at 0.
        Assert.Equal(0f, _w.Data.globalEnemiesDopSpeed);
        Assert.Contains(_w.Log.Lines, l => l.Contains("no win screen"));
    }
}
