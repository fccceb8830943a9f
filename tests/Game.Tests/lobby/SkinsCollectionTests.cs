/*
 * Tests the skins collection at two levels. SkinsCollectionTests registers a small lobby scene
 * with a hero, a config holding seven chosen skins and the collection screen; a test calls Lobby
 * to build and start it, Open to show the screen, and then acts on tiles or the page swiper and
 * checks the save data, the tile states and the look worn. LobbyCollectionTests builds the lobby
 * through LobbyScene and goes through scripted taps, so that it also covers what lies under the
 * screen. Each test gets its own GameWorld, which Dispose closes.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>The lobby's skins collection over a small skin list of its own.</summary>
public sealed class SkinsCollectionTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart test swaps in a world with a data folder of its own;
    /// Dispose then closes whichever world is current.
    /// </summary>
    GameWorld _w = new();
    /// <summary>
    /// This and the two fields below are filled by the scene builder inside Lobby, so they are null
    /// until a test has called it.
    /// </summary>
    SkinsCollectionUi.Parts _parts = null!;
    GlobalConfig _config = null!;
    SkinRigHolder _rig = null!;

    public void Dispose() => _w.Dispose();

    sealed class SkinRigHolder : Component { public SpiderSkins? skins; }

    /// <summary>
    /// The save slot and the collection number are both i, so in these tests skin i, tile i and
    /// globalSkinsProgress[i] belong together.
    /// </summary>
    static Skin Rec(int i, SpiderSkinType look, Action<Skin>? _ = null) => new() { skinType = look, name = look.ToString(), numberInSaveData = i, numberInCollection = i };

    /// <summary>Seven skins: free, three videos, 100 coins, levels then a video, chests, levels, free.</summary>
    static Skin[] Seven()
    {
        var s = new Skin[7];
        s[0] = Rec(0, SpiderSkinType.Default);
        s[1] = Rec(1, SpiderSkinType.Noir) with { claimForRv = true, rvCountToUnlock = 3 };
        s[2] = Rec(2, SpiderSkinType.ArmorMK2) with { claimForCoins = true, coinsCountToUnlock = 100 };
        // This one carries two conditions: the tile shows the level caption first, and the video
        // button takes its place once the level progress reaches 1.
        s[3] = Rec(3, SpiderSkinType.DefaultYellowBlue) with { claimForLevelsComplete = true, levelsCompleteToUnlock = 3, claimForRv = true };
        s[4] = Rec(4, SpiderSkinType.Negativ) with { claimFromChest = true };
        s[5] = Rec(5, SpiderSkinType.Scarlet) with { claimForLevelsComplete = true, levelsCompleteToUnlock = 2 };
        s[6] = Rec(6, SpiderSkinType.Punk);
        return s;
    }

    void Lobby(Action<SaveData>? save = null, Skin[]? skins = null, int level = 3)
    {
        // The save is prepared before the scene starts, so the collection and its lobby button
        // meet these values from their first frame. The save callback runs after the level is set
        // and can therefore override it.
        _w.Data.globalLevelNumber = level;
        save?.Invoke(_w.Data);
        _w.Runtime.Scenes.Register("Lobby test", s =>
        {
            var hero = Characters.BuildHero(s, s.CreateObject("Hero").Transform, controller: Controllers.Hero(HeroMode.Lobby));
            _rig = hero.Root.AddComponent<SkinRigHolder>();
            _rig.skins = SpiderSkins.AddTo(hero);
            var cfg = s.CreateObject("GlobalConfig");
            // The object stays inactive until its skins are assigned, so the test list is already
            // in place when the config turns active.
            cfg.SetActive(false);
            _config = cfg.AddComponent<GlobalConfig>();
            _config.skins = skins ?? Seven();
            cfg.SetActive(true);
            var canvas = s.CreateObject("Lobby UI");
            canvas.AddComponent<Canvas>();
            _parts = SkinsCollectionUi.Build(s, canvas.Transform);
        });
        // Start runs the builder registered above, which fills _parts, _config and _rig.
        _w.Start("Lobby test");
        _w.Frames(2);
    }

    void Open()
    {
        // Needs Lobby to have run first. The frames after switching the screen on give its
        // components time to set up tiles and pages before a test reads them.
        _parts.Screen.SetActive(true);
        _w.Frames(2);
    }

    SkinInSkinsCollection Tile(int i) => _parts.Collection.Tiles[i];

    [Fact]
    public void Seven_records_make_two_pages_the_second_with_one_tile_and_two_dots()
    {
        Lobby();
        Open();
        var strip = _parts.Swiper.Transform;
        Assert.Equal(2, strip.ChildCount);
        Assert.Equal(2, _parts.Swiper.totalPages);
        // The second child of a page holds its tiles. Six fit on a page, so seven skins split into
        // 6 and 1.
        Assert.Equal(6, strip.GetChild(0).GetChild(1).ChildCount);
        Assert.Equal(1, strip.GetChild(1).GetChild(1).ChildCount);
        Assert.Equal(2, _parts.Swiper.pagesToggles.Count);
        // Pages lie side by side in the strip, the second one page width to the right of the
        // first.
        Assert.Equal(SkinsCollectionUi.PageWidth, strip.GetChild(1).LocalPosition.X);
        Assert.Equal(Color.White, _parts.Swiper.pagesToggles[0].Color);
        Assert.Equal(PageSwiper.DotColor, _parts.Swiper.pagesToggles[1].Color);
        Assert.Equal(Enumerable.Range(0, 7), _parts.Collection.Tiles.Select(t => t.numberInSkinsConfig));
    }

    [Fact]
    public void Every_kind_of_tile_shows_its_state()
    {
        // With 50 coins the skin that costs 100 is offered, but its coin button stays disabled.
        Lobby(d => d.globalMoneyCount = 50);
        Open();
        Assert.Equal(SkinInSkinsCollection.TileState.Selected, Tile(0).State);
        Assert.Equal(SkinInSkinsCollection.TileState.OpenForRv, Tile(1).State);
        Assert.Equal("0/3", Tile(1)._rvProgress!.Content);
        Assert.Equal(SkinInSkinsCollection.TileState.OpenForMoney, Tile(2).State);
        Assert.Equal("100<size=120%><sprite=0>", Tile(2)._costText!.Content);
        Assert.False(Tile(2)._buttonCoins!.IsEnabled);
        Assert.Equal(SkinInSkinsCollection.TileState.OpenForLevel, Tile(3).State);
        Assert.Equal(SkinInSkinsCollection.TileState.OpenFromChest, Tile(4).State);
        Assert.Equal(SkinInSkinsCollection.FindInChests, Tile(4)._playToUnlock!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content);
        // Locked pictures sit higher, clear of the caption; the cover is up and selecting is off.
        Assert.Equal(SkinInSkinsCollection.LockedPicture, Tile(1)._skinImage!.Transform.LocalPosition);
        Assert.Equal(SkinInSkinsCollection.OwnedPicture, Tile(0)._skinImage!.Transform.LocalPosition);
        Assert.True(Tile(4)._fgClosed!.ActiveSelf);
        Assert.False(Tile(4)._skinSelectButton!.Enabled);
        Assert.True(Tile(0)._borderSelected!.ActiveSelf);
        Assert.Equal(Portraits.Get(SpiderSkinType.Noir), Tile(1)._skinImage!.Sprite);
    }

    /// <summary>
    /// 100 is exactly the price, so the purchase leaves 0 coins; 99 is one short, and the balance,
    /// the progress and the worn skin must stay as they were.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void A_coin_skin_is_bought_with_enough_money_and_worn_else_nothing_changes_but_the_save(int money, bool bought)
    {
        Lobby(d => d.globalMoneyCount = money);
        Open();
        Assert.Equal(bought, Tile(2)._buttonCoins!.IsEnabled);
        // The indicator on the lobby button tells that a skin can be claimed now, which here
        // depends on having the 100 coins.
        Assert.Equal(bought, _parts.CollectionButton.IndicatorShown);
        Tile(2).OpenForMoney();
        // The save file is written in both cases, even when the purchase is refused.
        Assert.True(File.Exists(_w.SavePath));
        Assert.Equal(bought ? 0 : money, _w.Data.globalMoneyCount);
        Assert.Equal(bought ? SaveData.Owned : 0, _w.Data.globalSkinsProgress[2]);
        Assert.Equal(bought ? 2 : 0, _w.Data.globalLastSkinNumber);
        Assert.Equal(bought ? SkinInSkinsCollection.TileState.Selected : SkinInSkinsCollection.TileState.OpenForMoney, Tile(2).State);
        Assert.Equal(bought ? SpiderSkinType.ArmorMK2 : SpiderSkinType.Default, _rig.skins!.CurrentSkin);
        Assert.Equal(bought, _w.Log.Lines.Contains("GA EVENT - get_skin 2"));
        // Off in both cases: after the purchase no coins are left to claim with, and with 99 there
        // were never enough.
        Assert.False(_parts.CollectionButton.IndicatorShown);
    }

    [Fact]
    public void A_three_video_skin_counts_each_video_and_is_worn_after_the_third()
    {
        Lobby();
        Open();
        var tile = Tile(1);
        // The caption is read before each video, so the loop sees 0, 1 and 2 of 3. The third
        // callback completes the count, and the tile goes straight to Selected without showing
        // "3/3".
        foreach (var shown in new[] { "0/3", "1/3", "2/3" })
        {
            Assert.Equal(SkinInSkinsCollection.TileState.OpenForRv, tile.State);
            Assert.Equal(shown, tile._rvProgress!.Content);
            // Calling the callback directly reports a finished video without playing one.
            tile._buttonRewarded!.RewardedAdDoneCallback();
        }
        Assert.Equal(SaveData.Owned, _w.Data.globalSkinsProgress[1]);
        Assert.Equal(1, _w.Data.globalLastSkinNumber);
        Assert.Equal(SkinInSkinsCollection.TileState.Selected, tile.State);
        // Wearing the new skin releases the old one, which remains owned and can be picked again.
        Assert.Equal(SkinInSkinsCollection.TileState.AvailableToSelect, Tile(0).State);
        Assert.Equal(SpiderSkinType.Noir, _rig.skins!.CurrentSkin);
    }

    /// <summary>
    /// 0.99 is just short of done and keeps the caption. At 1 the levels are done, but skin 3 also
    /// has claimForRv set, so it moves on to the video button and is not yet owned.
    /// </summary>
    [Theory]
    [InlineData(0.99f, SkinInSkinsCollection.TileState.OpenForLevel)]
    [InlineData(1f, SkinInSkinsCollection.TileState.OpenForRv)]
    public void A_level_and_video_skin_shows_the_caption_until_its_levels_are_done_then_the_video(float progress, SkinInSkinsCollection.TileState state)
    {
        Lobby(d => d.globalSkinsProgress[3] = progress);
        Open();
        Assert.Equal(state, Tile(3).State);
        Assert.Equal(state == SkinInSkinsCollection.TileState.OpenForLevel, Tile(3)._playToUnlock!.ActiveSelf);
        Assert.Equal(state == SkinInSkinsCollection.TileState.OpenForRv, Tile(3)._buttonRewarded!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_selected_skin_shows_its_frame_even_when_the_save_says_it_is_locked()
    {
        // Skin 4 comes from a chest and has no progress here, yet the saved number alone makes its
        // tile Selected.
        Lobby(d => d.globalLastSkinNumber = 4);
        Open();
        Assert.Equal(SkinInSkinsCollection.TileState.Selected, Tile(4).State);
        Assert.True(Tile(4)._borderSelected!.ActiveSelf);
        Assert.False(Tile(0)._borderSelected!.ActiveSelf);
    }

    /// <summary>
    /// The rows cover both sides of the 0.2 threshold and both ends of the strip. 0.15 is too short
    /// and 0.25 turns the page; -0.25 on page 1 and 0.6 on page 2 point past the ends and stay;
    /// -0.25 on page 2 goes back to page 1.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 1, 1)]
    [InlineData(0.25f, 1, 2)]
    [InlineData(-0.25f, 1, 1)]
    [InlineData(0.6f, 2, 2)]
    [InlineData(-0.25f, 2, 1)]
    public void A_drag_turns_the_page_past_a_fifth_of_its_width_and_snaps_with_a_smoothstep(float fraction, int from, int to)
    {
        Lobby();
        Open();
        var swiper = _parts.Swiper;
        // Rows that start on page 2 get there with a half-page drag, and the 0.6 seconds let that
        // snap finish so that rest is a settled position.
        if (from == 2) { swiper.EndDrag(swiper.offset * 0.5f); _w.Host.RunSeconds(0.6f); }
        var rest = swiper.Transform.LocalPosition;
        swiper.EndDrag(swiper.offset * fraction);
        Assert.Equal(to, swiper.currentPage);
        // The strip moves against the page number: going from 1 to 2 gives (1 - 2) * offset, one
        // page to the left.
        var target = rest + new Vector3((from - to) * swiper.offset, 0, 0);
        // Half way through the snap a smoothstep is half way.
        _w.Host.RunSeconds(swiper.easing * 0.5f);
        // The tolerance is wide because whole frames need not land exactly on the middle of the
        // snap, where the strip is moving fastest.
        if (from != to) Assert.Equal((rest.X + target.X) * 0.5f, swiper.Transform.LocalPosition.X, 80f);
        // The second half of the snap plus 0.1 seconds of margin, after which the strip must sit
        // exactly on its target.
        _w.Host.RunSeconds(swiper.easing * 0.5f + 0.1f);
        Assert.Equal(target, swiper.Transform.LocalPosition);
        Assert.Equal(target, swiper.panelLocation);
        Assert.Equal(Color.White, swiper.pagesToggles[to - 1].Color);
    }

    [Fact]
    public void Dragging_by_the_pointer_moves_the_strip_with_it()
    {
        Lobby();
        Open();
        var swiper = _parts.Swiper;
        var input = ScriptedInput.Of(_w.Runtime);
        var ui = _w.Runtime.UI;
        var start = new Vector2(800, 1000);
        input.Press(ui.CanvasToScreen(start));
        _w.Frames(1);
        // Ten steps of 40 canvas units make a drag of 400 to the left, one step a frame so that
        // the swiper sees a moving pointer and not a jump.
        for (int i = 1; i <= 10; i++)
        {
            input.Press(ui.CanvasToScreen(start - new Vector2(40 * i, 0)));
            _w.Frames(1);
        }
        // During the drag only the transform follows the pointer; panelLocation keeps the resting
        // place, so the difference between them is the distance dragged.
        Assert.Equal(swiper.panelLocation.X - 400, swiper.Transform.LocalPosition.X, 2f);
        input.Release();
        // Letting go at 400 must turn the page, so that distance has to stay above a fifth of the
        // swiper's offset.
        _w.Host.RunSeconds(0.7f);
        Assert.Equal(2, swiper.currentPage);
        Assert.Equal(-swiper.offset, swiper.Transform.LocalPosition.X, 0.01f);
    }

    /// <summary>
    /// Levels 1 and 2 lie on either side of the limit: the button first appears at level 2.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_lobby_button_is_hidden_below_its_level(int level, bool shown)
    {
        Lobby(level: level);
        Assert.Equal(shown, _parts.CollectionButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_indicator_shows_for_a_claimable_level_and_video_skin()
    {
        // Progress 1 means the levels are done and a video can be watched, which is enough to
        // light the indicator without opening the screen.
        Lobby(d => d.globalSkinsProgress[3] = 1);
        Assert.True(_parts.CollectionButton.IndicatorShown);
    }

    [Fact]
    public void A_skin_bought_and_worn_is_still_owned_and_worn_after_a_restart()
    {
        // The world made by the field initializer is closed first, and a new one is opened on a
        // folder whose name the test knows, so that a second world can read the same save.
        string dir = _w.Dir + "-keep";
        _w.Dispose();
        _w = new GameWorld(dataDir: dir);
        Lobby(d => d.globalMoneyCount = 130);
        Open();
        Tile(2).OpenForMoney();
        // Only the runtime is closed here. Disposing the whole world would remove the data folder
        // before the second world could load from it.
        _w.Runtime.Dispose();

        using var again = new GameWorld(dataDir: dir);
        Assert.True(SaveSystem.Of(again.Runtime).Load());
        // 130 coins less the price of 100.
        Assert.Equal(30, again.Data.globalMoneyCount);
        Assert.Equal(SaveData.Owned, again.Data.globalSkinsProgress[2]);
        Assert.Equal(2, again.Data.globalLastSkinNumber);
    }
}

/// <summary>The collection inside the real lobby: its button opens it without starting the level, and a skin picked
/// there is worn by the lobby's hero.</summary>
public sealed class LobbyCollectionTests : IDisposable
{
    readonly GameWorld _w = new();
    LobbyScene.Parts _lobby = null!;

    public LobbyCollectionTests()
    {
        _w.Data.globalLevelNumber = 3;
        // A later visit of the run: no start loading screen over it.
        _w.Data.globalIsFirstLobbyEnter = false;
        _w.Runtime.Scenes.Register("Lobby", s => _lobby = LobbyScene.Build(s, _w.Runtime));
        _w.Start("Lobby");
        _w.Frames(2);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The tap goes through the input at the component's centre, so whatever lies on top there
    /// receives it. That is what gives the IsTapped checks their meaning: a tap leaking through the
    /// screen would reach the lobby's hero.
    /// </summary>
    void Tap(Component c)
    {
        ScriptedInput.Of(_w.Runtime).Tap(_w.Runtime.UI.CanvasToScreen(c.GetComponent<RectTransform>()!.CanvasCenter));
        _w.Frames(3);
    }

    [Fact]
    public void The_button_opens_the_collection_over_the_lobby_and_a_tile_tapped_there_dresses_the_hero()
    {
        var c = _lobby.Collection;
        var camera = _w.Runtime.Rendering.MainCamera!;
        Tap(c.OpenButton);
        Assert.True(c.Screen.ActiveSelf);
        Assert.False(_lobby.Character.IsTapped);
        // The screen covers the rooftop: it is not drawn under it.
        Assert.False(camera.Enabled);
        Assert.Equal(13, c.Collection.Tiles.Count);

        var data = _w.Data;
        // The skin is made owned by writing its progress directly. Progress is indexed by
        // numberInSaveData while the worn skin is stored as numberInSkinsConfig, so the two must
        // not be mixed up.
        var tile = c.Collection.Tiles.First(t => t.Skin.claimForLevelsComplete);
        data.globalSkinsProgress[tile.numberInSaveData] = SaveData.Owned;
        // The tiles do not follow a direct write to the save, so they are refreshed before the
        // tap; otherwise this one would still be shown as locked.
        c.Collection.UpdateSkinsViews();
        Tap(tile);
        Assert.Equal(tile.numberInSkinsConfig, data.globalLastSkinNumber);
        var switcher = _w.Find<SpiderSkins>();
        Assert.Equal(tile.Skin.skinType, switcher!.CurrentSkin);
        Assert.False(_lobby.Character.IsTapped);

        Tap(c.CloseButton);
        Assert.False(c.Screen.ActiveSelf);
        Assert.False(_lobby.Character.IsTapped);
        Assert.True(camera.Enabled);
    }
}
