/*
 * Steps the coins screen and the skin progress screen through their timings, payments and saved
 * values. The constructor only registers the "Win" scene; Load builds it, so a test can first set
 * _skins and the save data that the build will use. Load may be called again within a test: the
 * screens are new each time while _w.Data stays, which is how Win plays several wins in a row.
 * Rewards from videos are given by calling the reward events or claim methods directly.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>The coins and skin progress screens as a level builds them, shown directly and stepped at 60 frames a second.</summary>
public sealed class RewardScreensTests : IDisposable
{
    readonly GameWorld _w = new();
    OutcomeScreens.Parts _parts = null!;
    GlobalConfig _config = null!;
    /// <summary>
    /// Replaces the config's skins when the scene is built, so it must be set before Load; null
    /// keeps the config's own skins.
    /// </summary>
    Skin[]? _skins;
    /// <summary>
    /// Filled by Win with the saved progress of skin 1 after the level's own step and again after a
    /// video's step.
    /// </summary>
    readonly List<float> _steps = new();

    public RewardScreensTests()
    {
        _w.Data.globalLevelNumber = 3;
        _w.Runtime.Scenes.Register("Win", s =>
        {
            var config = _config = s.CreateObject("GlobalConfig").AddComponent<GlobalConfig>();
            if (_skins != null) config.skins = _skins;
            _parts = OutcomeScreens.Build(s, s.CreateObject("Play screen"));
        });
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Rebuilds the scene with all its screens but keeps the save data, so level number and skin
    /// progress carry over between calls.
    /// </summary>
    void Load()
    {
        _w.Start("Win");
        _w.Frames(1);
    }

    /// <summary>
    /// The save index and the collection number are kept 10 apart so that a mix-up shows: index 1
    /// selects the progress entry, while 11 is what the log and globalLastSkinNumber must hold.
    /// </summary>
    static Skin ByLevels(int saveIndex, int levels, bool rv = false) => new()
    {
        name = "test", numberInSaveData = saveIndex, numberInCollection = saveIndex + 10,
        claimForLevelsComplete = true, levelsCompleteToUnlock = levels, claimForRv = rv,
    };

    /// <summary>
    /// The rows sit on the edges of the zones, and each zone owns its left edge: -131 still gives
    /// 200 and -130 gives 300; 39.9 still gives 500 and 40 gives 300.
    /// </summary>
    [Theory]
    [InlineData(-174f, 200)]
    [InlineData(-130f, 300)]
    [InlineData(-52f, 500)]
    [InlineData(40f, 300)]
    [InlineData(116f, 200)]
    [InlineData(-131f, 200)]
    [InlineData(39.9f, 500)]
    public void Needle_zone_picks_the_amount_and_labels_the_button(float x, int coins)
    {
        Load();
        _parts.WinScreen.SetActive(true);
        // The needle is stopped first, otherwise its own movement would change the position set on
        // the next line before the frame reads it.
        _parts.Pointer.Stop();
        _parts.Pointer.pointer!.LocalPosition = new System.Numerics.Vector3(x, 40, 0);
        _w.Frames(1);
        Assert.Equal(coins, _parts.Pointer.coins);
        Assert.Equal(coins.ToString(), _parts.Pointer.buttonText!.Content);
    }

    [Fact]
    public void Needle_left_of_the_scale_keeps_the_last_amount_and_label()
    {
        Load();
        _parts.WinScreen.SetActive(true);
        _parts.Pointer.Stop();
        var needle = _parts.Pointer.pointer!;
        // The scale starts at -174, so -200 lies in no zone. The amount is then left as it was:
        // first the starting 200, later the 500 picked at -52.
        needle.LocalPosition = new System.Numerics.Vector3(-200, 40, 0);
        _w.Frames(1);
        Assert.Equal(200, _parts.Pointer.coins);                // never entered a zone
        needle.LocalPosition = new System.Numerics.Vector3(-52, 40, 0);
        _w.Frames(1);
        needle.LocalPosition = new System.Numerics.Vector3(-200, 40, 0);
        _w.Frames(1);
        Assert.Equal((500, "500"), (_parts.Pointer.coins, _parts.Pointer.buttonText!.Content));
    }

    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 500)]
    public void Coins_are_credited_once_at_1_15_s_and_the_skin_screen_shows_at_1_5_s(bool video, int paid)
    {
        Load();
        _parts.WinScreen.SetActive(true);
        _w.Frames(1);
        _parts.Pointer.Stop();
        // Position 0 lies in the 500 zone, so the video claim pays 500 while the plain claim pays
        // its fixed 100.
        _parts.Pointer.pointer!.LocalPosition = new System.Numerics.Vector3(0, 40, 0);
        _w.Frames(1);
        int before = _w.Data.globalMoneyCount;
        // Both claims are made in each case, in either order. The first one wins and the second
        // must add nothing.
        if (video) { _parts.Coins.ClaimCoinsX3(); _parts.Coins.ClaimCoinsX1(); }
        else { _parts.Coins.ClaimCoinsX1(); _parts.Coins.ClaimCoinsX3(); }
        Assert.False(_parts.CoinsNoThanks.GameObject.ActiveSelf);
        // The clock stands at 1.1 s here, then at 1.2, 1.43 and 1.53 s, which encloses the payment
        // at 1.15 s and the change of screen at 1.5 s. The last full second would reveal a late
        // second payment.
        _w.Host.RunSeconds(1.1f);
        Assert.Equal(before, _w.Data.globalMoneyCount);
        _w.Host.RunSeconds(0.1f);
        Assert.Equal(before + paid, _w.Data.globalMoneyCount);
        _w.Host.RunSeconds(0.23f);
        Assert.False(_parts.SkinScreen.ActiveSelf);
        _w.Host.RunSeconds(0.1f);
        Assert.True(_parts.SkinScreen.ActiveSelf);
        Assert.False(_parts.WinScreen.ActiveSelf);
        _w.Host.RunSeconds(1);
        Assert.Equal(before + paid, _w.Data.globalMoneyCount);
        if (video) Assert.Equal("500", _parts.Coins._coinsCount!.Content);
    }

    [Fact]
    public void Flight_from_a_chest_spawns_ten_coins_and_leaves_the_placed_ones()
    {
        Load();
        _parts.WinScreen.SetActive(true);
        var start = _parts.WinScreen.Transform.Find("Panel")!;
        int before = _w.Data.globalMoneyCount;
        // With a start transform the mover flies copies of its own, so the coins placed on the
        // screen must stay hidden for the whole flight.
        _parts.CoinsMover.Move(50, start);
        _w.Host.RunSeconds(0.3f);
        Assert.Equal(CoinsMover.SpawnedCoins, _parts.CoinsMover.SpawnedCount);
        Assert.All(_parts.CoinsMover.coins, c => Assert.False(c.GameObject.ActiveSelf));
        // That makes 1.2 s since the start, just past the landing: the 50 coins are paid and the
        // copies must be gone from the scene, not merely hidden.
        _w.Host.RunSeconds(0.9f);
        Assert.Equal(0, _parts.CoinsMover.SpawnedCount);
        Assert.Equal(before + 50, _w.Data.globalMoneyCount);
        var left = new List<Image>();
        _w.Runtime.FindAll(left);
        Assert.DoesNotContain(left, i => i.GameObject.Name == "Coin copy");
    }

    [Fact]
    public void No_thanks_shows_after_2_s_unless_disabled_meanwhile()
    {
        Load();
        _parts.WinScreen.SetActive(true);
        _w.Host.RunSeconds(1.9f);
        Assert.False(_parts.CoinsNoThanks.GameObject.ActiveSelf);
        _w.Host.RunSeconds(0.2f);
        Assert.True(_parts.CoinsNoThanks.GameObject.ActiveSelf);

        // A new scene gives a new delay. It is disabled at 1 s and checked at 2.5 s, well past the
        // moment the button would have shown.
        Load();
        _parts.WinScreen.SetActive(true);
        _w.Host.RunSeconds(1);
        _parts.Coins.DisableNoThanksButton();
        _w.Host.RunSeconds(1.5f);
        Assert.False(_parts.CoinsNoThanks.GameObject.ActiveSelf);
    }

    /// <summary>One win's skin screen; with a video it takes the add-progress reward. Returns the saved progress.</summary>
    float Win(bool video)
    {
        int level = _w.Data.globalLevelNumber;
        Load();
        _parts.SkinScreen.SetActive(true);
        // The progress bar needs about a second to fill; only after that is the offer of more
        // progress up.
        _w.Host.RunSeconds(1.1f);
        _steps.Add(_w.Data.globalSkinsProgress[1]);
        if (video)
        {
            Assert.True(_parts.AddProgress.GameObject.ActiveSelf);
            // Calls the reward handler directly, as a video watched to the end would.
            _parts.AddProgress.rewardReceivedEvent!();
            _w.Host.RunSeconds(1.1f);
            _steps.Add(_w.Data.globalSkinsProgress[1]);
        }
        else if (_parts.AddProgress.GameObject.ActiveSelf) _parts.Skin.LoadLobby();
        // A video's reward moves on by itself, and so does a skin that opens at once. Only when
        // the offer is still up does Win call LoadLobby, because a second call would count the
        // level twice.
        Assert.Equal(level + 1, _w.Data.globalLevelNumber);
        return _w.Data.globalSkinsProgress[1];
    }

    [Fact]
    public void Four_level_skin_with_a_video_after_the_second_win()
    {
        _skins = new[] { ByLevels(1, 4) };
        Win(false); Win(true); Win(false);
        // Each win adds 1/4 and a video adds 0.2: 0.25, then 0.5, then 0.7 with the video, then
        // 0.95. The list is compared before the fourth win adds to it, and with a tolerance
        // because the sums are floats.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.7f, 0.95f }, _steps, new ToleranceComparer(1e-5f));
        Assert.Equal("95%", _parts.Skin._progressText!.Content);
        // 0.95 + 0.25 is clamped to a finished skin, which opens at once.
        Assert.Equal(10, Win(false));
        Assert.Equal(11, _w.Data.globalLastSkinNumber);
    }

    [Fact]
    public void Percentage_follows_the_cover_and_ends_without_decimals()
    {
        _skins = new[] { ByLevels(1, 4) };
        Load();
        _parts.SkinScreen.SetActive(true);
        // Halfway through the filling, the text has to show a value between the two ends, which
        // proves that it follows the cover and does not jump.
        _w.Host.RunSeconds(0.5f);
        var mid = _parts.Skin._progressText!.Content;
        Assert.NotEqual("0%", mid);
        Assert.NotEqual("25%", mid);
        _w.Host.RunSeconds(0.6f);
        Assert.Equal("25%", _parts.Skin._progressText!.Content);
        // The cover hides what is still missing, so its fill is 1 minus the progress: 0.25 gained
        // leaves 0.75 covered.
        Assert.Equal(0.75f, _parts.Skin._skinProgressFg!.FillAmount, 4);
        Assert.Equal("75%", WinScreenSkin.Percent(0.75f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skin_picture_shows_in_colour_under_a_dark_copy_of_itself_that_shrinks_from_the_top(bool withPicture)
    {
        _skins = new[] { ByLevels(1, 4) with { skinType = SpiderSkinType.Punk } };
        Load();
        // The picture can be removed only after Load, since the config is made there, and it must
        // happen before the screen is activated and reads it. The star then takes its place in
        // both images.
        if (!withPicture) _config.skins[0].skinSprite = null;
        _parts.SkinScreen.SetActive(true);
        _w.Host.RunSeconds(1.1f);
        var picture = _parts.Skin._skin!;
        var cover = _parts.Skin._skinProgressFg!;
        var expected = withPicture ? Portraits.Get(SpiderSkinType.Punk) : Sprites.Star;
        Assert.Same(expected, picture.Sprite);
        Assert.Same(expected, cover.Sprite);
        Assert.Equal(Portraits.LockedTint, cover.Color);
        // Both keep the picture's shape in the same box, so the cover lies exactly over it.
        Assert.Equal(picture.Rect.CanvasRect, cover.Rect.CanvasRect);
        Assert.True(picture.PreserveAspect && cover.PreserveAspect);
        Assert.Equal((FillMethod.Vertical, FillOrigin.Top), (cover.FillMethod, cover.FillOrigin));
        Assert.Equal(0.75f, cover.FillAmount, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skin_finished_by_the_first_win(bool needsVideo)
    {
        // One level is enough to finish this skin, so the first win brings its progress straight
        // to 1 and no further progress is offered.
        _skins = new[] { ByLevels(1, 1, rv: needsVideo) };
        Load();
        _parts.SkinScreen.SetActive(true);
        _w.Host.RunSeconds(1.1f);
        Assert.Contains("GA EVENT - open_skin 11", _w.Log.Lines);
        Assert.False(_parts.AddProgress.GameObject.ActiveSelf);
        if (!needsVideo)
        {
            Assert.Contains("GA EVENT - get_skin 11", _w.Log.Lines);
            // A skin without a video opens at once: progress is saved as 10, the skin is worn
            // under its collection number 11, and the level goes from 3 to 4.
            Assert.Equal((10f, 11, 4), (_w.Data.globalSkinsProgress[1], _w.Data.globalLastSkinNumber, _w.Data.globalLevelNumber));
            Assert.False(_parts.GetSkin.GameObject.ActiveSelf);
            Assert.True(_w.RunUntil(() => _w.ActiveScene == "Lobby", 200));
        }
        else
        {
            Assert.True(_parts.GetSkin.GameObject.ActiveSelf);
            // A skin that needs a video waits at progress 1 with the level still 3. Opening it and
            // counting the level both depend on the reward event.
            Assert.Equal((1f, 3), (_w.Data.globalSkinsProgress[1], _w.Data.globalLevelNumber));
            _parts.GetSkin.rewardReceivedEvent!();
            Assert.Equal((10f, 11, 4), (_w.Data.globalSkinsProgress[1], _w.Data.globalLastSkinNumber, _w.Data.globalLevelNumber));
        }
    }

    [Fact]
    public void No_skin_left_still_advances_the_level_and_loads_the_lobby()
    {
        _skins = new[] { ByLevels(1, 2), ByLevels(2, 3) };
        _w.Data.globalSkinsProgress[1] = 10;
        _w.Data.globalSkinsProgress[2] = 1;                      // finished but never opened: skipped from now on
        Load();
        _parts.SkinScreen.SetActive(true);
        // One frame is enough: with no skin to work on, the screen closes itself and counts the
        // win from 3 to 4 without waiting for a tap.
        _w.Frames(1);
        Assert.False(_parts.SkinScreen.ActiveSelf);
        Assert.Null(_parts.Skin.currentSkin);
        Assert.Equal(4, _w.Data.globalLevelNumber);
        Assert.True(_w.RunUntil(() => _w.ActiveScene == "Lobby", 200));
    }

    [Fact]
    public void Load_lobby_twice_advances_the_level_twice()
    {
        _skins = new[] { ByLevels(1, 4) };
        Load();
        _parts.SkinScreen.SetActive(true);
        _w.Frames(1);
        // LoadLobby counts a win on each call and does not check for an earlier one, so 3 becomes
        // 5. Code that calls it has to do so once per win.
        _parts.Skin.LoadLobby();
        _parts.Skin.LoadLobby();
        Assert.Equal(5, _w.Data.globalLevelNumber);
    }

    [Fact]
    public void Screens_and_ad_overlays_allocate_nothing_per_frame()
    {
        Load();
        _parts.WinScreen.SetActive(true);
        var net = _w.Runtime.CreateObject("Network").AddComponent<LocalAdNetwork>();
        // Short delays make the ad and the banner ready within the half second below, and a 30 s
        // video keeps its overlay up through the 180 frames that follow, about 3 s.
        net.Configure(new LocalNetworkSettings { initDelay = 0.1f, loadDelay = 0.1f, rewardedSeconds = 30 });
        net.Initialize();
        net.LoadRewardedAd("rv");
        net.CreateBanner("banner");
        net.ShowBanner("banner");
        _w.Host.RunSeconds(0.5f);
        net.ShowRewardedAd("rv");
        Assert.True(net.IsShowingRewarded);
        long measured = 0;
        Allocations.Measure(() =>
        {
            _w.Frames(60);                                        // warms the path up on this thread
            // The counter covers the current thread alone, so work on other threads does not
            // disturb the result. The difference is stored and asserted outside the measured
            // block.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _w.Frames(120);
            measured = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        // The video button is still waiting for an ad, so its waiting state was part of the
        // measured frames.
        Assert.True(_parts.CoinsVideo.IsWaiting);
        Assert.Equal(0, measured);
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so one
        /// constant is used for every float.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
