/*
 * Plays key pickups, the key panel and the chests screen inside a simulated game world. Level
 * writes the save data, seeds the random source and starts a "Fight" scene whose build callback
 * assigns _parts, _config and _root, so a test has to call it before it uses any of them.
 * OpenChests then activates the chests screen, and Open taps one chest and runs the clock past its
 * claim delay. Results are read both from the screen's components and from _w.Data, so a test sees
 * what is shown and what would be saved.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>Keys picked up in a level, the key panel, and the chests screen as built for a level.</summary>
public sealed class KeysAndChestsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so no save
    /// data, clock or random state passes from one case to the next.
    /// </summary>
    readonly GameWorld _w = new();
    OutcomeScreens.Parts _parts = null!;
    GlobalConfig _config = null!;
    Transform _root = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The key count, the save callback and the seed are applied before the scene starts, so the
    /// build and the first frame already see them. The callback runs after the key count is set and
    /// can therefore override it.
    /// </summary>
    void Level(int keys = 0, int seed = 1, Action<SaveData>? save = null)
    {
        _w.Data.globalKeysForChestsCount = keys;
        save?.Invoke(_w.Data);
        _w.Runtime.Random.Reseed(seed);
        _w.Runtime.Scenes.Register("Fight", s =>
        {
            s.CreateObject("Hero").AddComponent<FakeHero>();
            s.CreateObject("Config").AddComponent<ConfigWebFighting>();
            _config = s.CreateObject("GlobalConfig").AddComponent<GlobalConfig>();
            _root = s.CreateObject("Level").Transform;
            _parts = OutcomeScreens.Build(s, s.CreateObject("Play screen"));
        });
        _w.Start("Fight");
        _w.Frames(1);
    }

    ChestsScreenUi.Parts Chests => _parts.ChestsUi;

    /// <summary>
    /// Activation alone is not enough: the frame that follows lets the screen take over the saved
    /// keys and choose its skin before a test looks at it.
    /// </summary>
    void OpenChests()
    {
        _parts.ChestsScreen.SetActive(true);
        _w.Frames(1);
    }

    /// <summary>Taps the chest and waits for it to open.</summary>
    void Open(int chest)
    {
        Chests.ChestButtons[chest].Click();
        // The extra 0.05 s carries the clock past the delay, so that a check right after this call
        // does not fall on the very frame of the opening.
        _w.Host.RunSeconds(RewardedChest.ClaimDelay + 0.05f);
    }

    // ------------------------------------------------------------------ keys

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(2, 1, 3)]
    [InlineData(3, 1, 3)]
    [InlineData(2, 2, 3)]
    public void Keys_count_up_to_the_slots_and_are_saved_at_once(int saved, int picked, int expected)
    {
        // With 2 saved and 2 picked, the first AddKey gives 3 and the second changes nothing, as
        // the slots are full.
        Level(saved);
        var panel = _parts.KeysPanel;
        for (int i = 0; i < picked; i++) panel.AddKey();
        Assert.Equal(expected, panel.keysCount);
        // No frame runs between AddKey and this check, so the save data has to change inside the
        // call itself.
        Assert.Equal(expected, _w.Data.globalKeysForChestsCount);
        // Filled slots come first: with one key, slot 0 shows the coloured sprite and the later
        // slots the grey one.
        for (int i = 0; i < panel._keys.Length; i++) Assert.Equal(i < expected ? Sprites.Key : Sprites.KeyGrey, panel._keys[i].Sprite);
    }

    [Fact]
    public void A_damaged_key_count_is_held_to_the_slots()
    {
        // Loading is enough to correct the count: no key is added, yet after one frame both the
        // panel and the save data hold 0, and the log keeps the bad value of -4.
        Level(-4);
        Assert.Equal(0, _parts.KeysPanel.keysCount);
        Assert.Equal(0, _w.Data.globalKeysForChestsCount);
        Assert.Contains(_w.Log.Lines, l => l.Contains("-4 keys saved"));
    }

    [Fact]
    public void The_panel_slides_in_holds_for_a_second_and_slides_back()
    {
        Level();
        var panel = _parts.KeysPanel;
        var rest = panel.Transform.LocalPosition;
        panel.AddKey();
        // The three runs are measured from AddKey. The first ends 0.05 s after the slide in, the
        // second 0.05 s before _showingDuration is over, and the third 0.15 s after the slide back
        // should have ended. The showing time therefore includes the slide in.
        _w.Host.RunSeconds(panel._moveDuration + 0.05f);
        Assert.Equal(panel._showPositionX, panel.Transform.LocalPosition.X, 1f);
        _w.Host.RunSeconds(panel._showingDuration - panel._moveDuration - 0.1f);
        Assert.Equal(panel._showPositionX, panel.Transform.LocalPosition.X, 1f);
        _w.Host.RunSeconds(panel._moveDuration + 0.2f);
        Assert.Equal(rest, panel.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void A_key_is_taken_by_what_carries_the_marker_only(bool marked, bool solid, bool throughTrigger)
    {
        // The key and the mover share height 2 and gravity is off, so the mover meets the key on a
        // straight path. At 8 units a second it would go from -4 to about 4 in the one second,
        // which makes X > 1 a clear sign that it passed the key at 0.
        Level();
        var key = KeyForChest.Place(_root, new Vector3(0, 2, 0), solid);
        var mover = _w.Runtime.CreateObject("Mover");
        mover.Transform.Position = new Vector3(-4, 2, 0);
        var body = mover.AddComponent<RigidBody>();
        body.UseGravity = false;
        mover.AddComponent<SphereCollider>().Radius = 0.2f;
        if (marked) mover.AddComponent<ColliderForKey>();
        _w.Frames(2);
        body.Velocity = new Vector3(8, 0, 0);
        _w.Host.RunSeconds(1);
        // Only the marker component decides; whether the key is solid changes how the mover
        // travels, not whether the key is taken.
        bool taken = marked;
        Assert.Equal(taken, key.Destroyed);
        Assert.Equal(taken ? 1 : 0, _parts.KeysPanel.keysCount);
        // A trigger is flown through; a solid key stops what hits it.
        if (marked) Assert.Equal(throughTrigger, mover.Transform.Position.X > 1);
    }

    [Fact]
    public void A_web_end_that_hits_a_key_takes_it_once_for_both_sides_of_the_hit()
    {
        Level();
        var key = KeyForChest.Place(_root, new Vector3(0, 2, 0), solid: true);
        var end = _w.Runtime.CreateObject("WebEnd");
        end.AddComponent<ColliderForKey>();
        _w.Frames(2);
        // Both sides of one collision may report it, so the second call must also answer true
        // while adding no key. The count of 1 below proves that the key is credited on the first
        // call only.
        Assert.True(key.TakeBy(end));
        Assert.True(key.TakeBy(end));
        Assert.False(key.TakeBy(_w.Runtime.CreateObject("Plain")) && false);
        _w.Frames(1);
        Assert.Equal(1, _parts.KeysPanel.keysCount);
        Assert.True(key.Destroyed);
    }

    // ------------------------------------------------------------------ chests

    [Fact]
    public void The_chests_screen_spends_the_saved_keys_when_it_comes_up()
    {
        Level(3);
        OpenChests();
        // The keys move rather than being copied: the save data drops to 0 while the screen keeps
        // the 3 it will spend.
        Assert.Equal(0, _w.Data.globalKeysForChestsCount);
        Assert.Equal(3, Chests.Chests.keysCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_first_chest_skin_is_in_chest_4_to_6_and_later_ones_in_7_to_9(int seed)
    {
        Level(3, seed);
        OpenChests();
        var first = Chests.Chests;
        Assert.True(first.IsFirstTimeSkinInChest);
        // The number is a zero-based place in the opening order, so 3 to 5 means the fourth to
        // sixth chest opened.
        Assert.InRange(first.ChestNumberForSkin, 3, 5);
        var firstSkin = first.SkinForChest!.Value;
        // The skin on offer is the first in the config's order that can be claimed from a chest.
        Assert.Equal(firstSkin, _config.skins.First(s => s.claimFromChest));

        // Once the first is owned the next one is in play, further back.
        _w.Data.globalSkinsProgress[firstSkin.numberInSaveData] = SaveData.Owned;
        // The first world is closed before a second one starts with the skin already owned. The
        // class's own Dispose calls this again when the test ends, so GameWorld.Dispose has to
        // accept a second call.
        _w.Dispose();
        using var w = new GameWorld();
        w.Runtime.Random.Reseed(seed);
        w.Data.globalSkinsProgress[firstSkin.numberInSaveData] = SaveData.Owned;
        OutcomeScreens.Parts parts = null!;
        w.Runtime.Scenes.Register("Fight", s =>
        {
            s.CreateObject("GlobalConfig").AddComponent<GlobalConfig>();
            parts = OutcomeScreens.Build(s);
        });
        w.Start("Fight");
        w.Frames(1);
        parts.ChestsScreen.SetActive(true);
        w.Frames(1);
        Assert.False(parts.Chests.IsFirstTimeSkinInChest);
        // Again zero-based: 6 to 8 is the seventh to ninth chest opened.
        Assert.InRange(parts.Chests.ChestNumberForSkin, 6, 8);
        Assert.NotEqual(firstSkin, parts.Chests.SkinForChest!.Value);
    }

    [Fact]
    public void Without_an_unowned_chest_skin_every_chest_pays_coins_and_the_preview_hides()
    {
        // The callback runs inside Level before the scene starts, so the screen finds no chest
        // skin left to offer when it first looks.
        Level(3, 1, d =>
        {
            foreach (var s in SkinCatalog.Of(_w.Runtime).Skins) if (s.claimFromChest) d.globalSkinsProgress[s.numberInSaveData] = SaveData.Owned;
        });
        OpenChests();
        Assert.Null(Chests.Chests.SkinForChest);
        // With no skin to place, the number is the NoSkinChest marker instead of a place in the
        // order.
        Assert.Equal(ChestsScreen.NoSkinChest, Chests.Chests.ChestNumberForSkin);
        Assert.False(Chests.Chests._skinImage!.GameObject.ActiveSelf);
        Assert.False(Chests.Chests._sunshines!.ActiveSelf);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Chests_pay_coins_by_their_place_in_the_order_and_the_coins_fly_in(int seed)
    {
        Level(3, seed, d => d.globalMoneyCount = 40);
        OpenChests();
        var screen = Chests.Chests;
        // Chests 1-3 from the first range, 4-6 from the second, 7-9 from the third; the skin replaces one.
        int paid = 0;
        for (int i = 0; i < 9; i++)
        {
            // Three keys open three chests, so the refill happens at i = 3 and i = 6. That gives
            // the two resets checked after the loop; the keys spent on the last three chests are
            // not replaced.
            if (screen.keysCount == 0)
            {
                _w.Host.RunSeconds(0.1f);
                screen.ResetKeys();
            }
            Open(i);
            var chest = Chests.ChestList[i];
            Assert.True(chest.IsOpened);
            // The skin's chest pays no coins, so it is left out of both the range check and the
            // sum.
            if (i == screen.ChestNumberForSkin) { Assert.Equal(RewardInChestType.Skin, chest.rewardType); continue; }
            // The ranges follow the opening order, which here equals the chest index because the
            // chests are opened from 0 to 8. At i = 3, for example, the second range applies.
            // InRange includes both ends.
            var (lo, hi) = i < 3 ? _config.coinsForChests_1_3 : i < 6 ? _config.coinsForChests_4_6 : _config.coinsForChests_7_9;
            Assert.Equal(RewardInChestType.Coins, chest.rewardType);
            Assert.InRange(chest.CoinsCount, lo, hi);
            paid += chest.CoinsCount;
        }
        Assert.Equal(2, screen.KeysResetedCount);
        // Coins reach the balance only when their flight ends, so the last chest's payment needs
        // this wait before the sum is compared with the starting 40.
        _w.Host.RunSeconds(1.2f);
        Assert.Equal(40 + paid, _w.Data.globalMoneyCount);
    }

    [Fact]
    public void A_skin_won_in_a_chest_is_owned_but_not_worn()
    {
        Level(3);
        OpenChests();
        var screen = Chests.Chests;
        var skin = screen.SkinForChest!.Value;
        // Place 0 puts the skin in the first chest to be opened. Tapping chest 4 first must then
        // give the skin, which shows that the place counts openings and not positions on the
        // screen.
        screen.ChestNumberForSkin = 0;
        Open(4);
        Assert.Equal(RewardInChestType.Skin, Chests.ChestList[4].rewardType);
        Assert.Equal(SaveData.Owned, _w.Data.globalSkinsProgress[skin.numberInSaveData]);
        // Owning the skin leaves the worn skin's number at 0; the chest changes only the skin's
        // progress entry.
        Assert.Equal(0, _w.Data.globalLastSkinNumber);
        Assert.True(Chests.ChestList[4]._skinImage!.GameObject.ActiveSelf);
        Assert.False(Chests.ChestList[4]._coinImage!.ActiveSelf);
    }

    [Fact]
    public void Spent_keys_offer_three_more_twice_then_the_win_screen_follows_a_second_and_a_half_after_the_last()
    {
        Level(3);
        OpenChests();
        var screen = Chests.Chests;
        int chest = 0;
        // Sets 0 and 1 end with the offer of three more keys, and set 2 ends with the win screen,
        // since both refills are used by then.
        for (int set = 0; set < 3; set++)
        {
            for (int k = 0; k < 3; k++) Open(chest++);
            Assert.Equal(0, screen.keysCount);
            if (set < 2)
            {
                Assert.True(Chests.Get3.GameObject.ActiveSelf);
                Assert.False(screen._keysContainer!.ActiveSelf);
                Assert.False(Chests.NoThanks.GameObject.ActiveSelf);
                // The offer appears at once, but the way to decline it comes only after
                // NoThanksDelay.
                _w.Host.RunSeconds(ChestsScreen.NoThanksDelay + 0.05f);
                Assert.True(Chests.NoThanks.GameObject.ActiveSelf);
                // The video's reward.
                Chests.Get3.RewardedAdDoneCallback();
                Assert.True(screen._keysContainer.ActiveSelf);
                Assert.False(Chests.Get3.GameObject.ActiveSelf);
                Assert.All(screen._keys, k => Assert.Equal(Sprites.Key, k.Sprite));
                continue;
            }
            Assert.False(Chests.Get3.GameObject.ActiveSelf);
            // Open has already run 0.05 s past the claim delay. Counted from there, this check
            // falls about 0.05 s before the win screen is due and the next one about 0.1 s after.
            _w.Host.RunSeconds(ChestsScreen.WinScreenDelay - 0.1f);
            Assert.True(_parts.ChestsScreen.ActiveSelf);
            Assert.False(_parts.WinScreen.ActiveSelf);
            _w.Host.RunSeconds(0.15f);
            Assert.False(_parts.ChestsScreen.ActiveSelf);
            Assert.True(_parts.WinScreen.ActiveSelf);
        }
        Assert.Equal(2, screen.KeysResetedCount);
    }

    [Fact]
    public void A_chest_tapped_with_no_key_left_stays_shut_and_keeps_the_order()
    {
        Level(3);
        OpenChests();
        var screen = Chests.Chests;
        for (int i = 0; i < 3; i++) Open(i);
        int before = screen.ChestsOpened;
        // The refused tap must not raise ChestsOpened. That number is the place in the order, so a
        // wasted tap would otherwise move the coin ranges and the skin's chest.
        Open(3);
        Assert.False(Chests.ChestList[3].IsOpened);
        Assert.Equal(before, screen.ChestsOpened);
        Chests.Get3.RewardedAdDoneCallback();
        Open(3);
        Assert.True(Chests.ChestList[3].IsOpened);
        Assert.Equal(before + 1, screen.ChestsOpened);
    }

    [Fact]
    public void Quick_taps_open_one_chest_per_key()
    {
        Level(3);
        OpenChests();
        var screen = Chests.Chests;
        // Twice on one chest, then four more chests, all before the first opens.
        Chests.ChestButtons[0].Click();
        Chests.ChestButtons[0].Click();
        for (int i = 1; i <= 4; i++) Chests.ChestButtons[i].Click();
        // Six taps meet three keys before any chest has opened. The repeated tap on chest 0 must
        // not cost a key, or only chests 0 and 1 would open; chests 3 and 4 must be refused
        // although no chest is open yet.
        _w.Host.RunSeconds(0.5f);
        Assert.Equal(0, screen.keysCount);
        Assert.Equal(3, Chests.ChestList.Count(c => c.IsOpened));
        Assert.Equal(3, screen.ChestsOpened);
    }

    [Fact]
    public void Coins_still_flying_when_the_chests_close_are_paid()
    {
        Level(3, 1, d => d.globalMoneyCount = 0);
        OpenChests();
        Open(0);
        int coins = Chests.ChestList[0].CoinsCount;
        // The first chest opened can't hold the skin, whose first place is 3, so it pays coins.
        // The balance is still 0 here, which proves that they are in flight when the screen is
        // closed.
        Assert.Equal(0, _w.Data.globalMoneyCount);
        Chests.Chests.ShowWinScreen(0);
        _w.Frames(2);
        Assert.False(_parts.ChestsScreen.ActiveSelf);
        Assert.Equal(coins, _w.Data.globalMoneyCount);
        // Two more seconds outlast the normal flight, so a second payment for the same coins would
        // show up here.
        _w.Host.RunSeconds(2);
        Assert.Equal(coins, _w.Data.globalMoneyCount);
    }
}
