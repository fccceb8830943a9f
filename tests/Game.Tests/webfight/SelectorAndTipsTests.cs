/*
 * Checks the elemental web row, the on-screen tips and the evade window of a web fight. Save data
 * and settings are written before the first frames run, since tiles and tutorials take their state
 * from the level number, openAllElements and the opened-by-video slots. Taps or direct calls then
 * act on the built interface, and the results are read back from the tiles, from Shooting and, for
 * bought webs, from a save folder on disk. Timing tests set the host's frame time first, so that
 * one rule can be checked at several frame rates.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class SelectorTests
{
    /// <summary>
    /// Builds a fight with the selector row at a given level. The save callback runs after the
    /// level is set and before the row is built, so a test can prepare opened slots that the tiles
    /// will see.
    /// </summary>
    static FightWorld World(out ElementalWebList row, int level, bool openAll = false, Action<SaveData>? save = null)
    {
        // A lambda cannot capture an out parameter, so the row goes through this local and is
        // copied to the parameter at the end.
        ElementalWebList r = null!;
        var w = new FightWorld((w, s) =>
        {
            var data = SaveData.Of(s.Runtime);
            data.globalLevelNumber = level;
            save?.Invoke(data);
            r = WebFightHud.BuildSelector(s, w.Ui!);
        }, ui: true);
        // Has to be set before the first frames, which bring the tiles into the state the tests
        // read.
        w.Global.openAllElements = openAll;
        w.Frames(2);
        row = r;
        return w;
    }

    [Fact]
    public void Before_the_webs_open_the_row_is_hidden_and_from_then_on_the_first_tile_is_selected()
    {
        // Levels 4 and 5 sit on either side of the opening. Each world is disposed before the next
        // is built.
        using (var w = World(out var row, 4))
        {
            Assert.False(row.GameObject.ActiveSelf);
            Assert.False(row._rightArrow!.ActiveSelf);
        }
        using (var w = World(out var row, 5))
        {
            Assert.True(row.GameObject.ActiveInHierarchy);
            Assert.True(row.elementalWebElements[0].IsSelected);
            Assert.Equal(WebElementType.Default, w.Shooting.currentWebElement.webElementType);
        }
    }

    // The shipped webs open at 1, 5, 8, 11, 14 and 17; fire can be tried, frost and the black hole had for good, the
    // black hole only by video, and water tried.
    [Theory]
    [InlineData(7, false, -1, WebElementType.Fire, true, "TRY", "8 LVL")]
    [InlineData(8, false, -1, WebElementType.Fire, false, null, "8 LVL")]
    [InlineData(7, true, -1, WebElementType.Fire, false, null, "8 LVL")]
    [InlineData(7, false, -1, WebElementType.Frost, true, "GET", "11 LVL")]
    [InlineData(7, false, 3, WebElementType.Frost, false, null, "11 LVL")]
    [InlineData(15, false, -1, WebElementType.BlackHole, false, "GET", "14 LVL")]
    [InlineData(15, false, 4, WebElementType.BlackHole, false, null, "14 LVL")]
    [InlineData(7, false, 5, WebElementType.Water, true, null, "17 LVL")]
    [InlineData(7, true, -1, WebElementType.Water, false, null, "17 LVL")]
    public void A_tile_is_locked_or_open_with_its_video_offer_by_level_openAll_and_videos(int level, bool openAll, int openedSlot, WebElementType type, bool locked, string? offer, string label)
    {
        // Slots 3, 4 and 5 belong to frost, the black hole and water. A video for frost at level 7
        // unlocks it, yet the black hole at 15 is past its level and still offers a video until
        // slot 4 is set. Water with slot 5 set stays locked and only loses its offer.
        using var w = World(out var row, level, openAll, d => { if (openedSlot >= 0) d.globalElementsForRvOpened[openedSlot] = true; });
        var tile = row.Tile(type)!;
        Assert.Equal(locked, tile.IsLocked);
        Assert.Equal(offer != null, tile.OffersVideo);
        if (offer != null) Assert.Equal(offer, tile._rvText!.Content);
        Assert.Equal(label, tile._levelOpenText!.Content);
    }

    [Fact]
    public void A_tile_tapped_while_one_end_of_a_web_is_out_changes_nothing_but_the_log()
    {
        using var w = World(out var row, 9);
        var fire = row.Tile(WebElementType.Fire)!;
        // A shotCount of 1 means one end is out and the web is half used, so its element may not
        // change. At 2 both ends are spent and the same call selects the tile. Level 9 is used
        // because fire is open from 8.
        w.Shooting.shotCount = 1;
        fire.SetSelected(true);
        Assert.Contains("element select, shot count = 1", w.Log.Lines);
        Assert.False(fire.IsSelected);
        Assert.Equal(WebElementType.Default, w.Shooting.currentWebElement.webElementType);
        w.Shooting.shotCount = 2;
        fire.SetSelected(true);
        Assert.True(fire.IsSelected);
        Assert.False(row.elementalWebElements[0].IsSelected);
        Assert.Equal(WebElementType.Fire, w.Shooting.currentWebElement.webElementType);
    }

    [Fact]
    public void A_tap_on_a_tile_picks_its_web_and_never_fires_one()
    {
        using var w = World(out var row, 9);
        // The start screen would take the tap instead of the tile, so it is hidden first.
        w.Ui!.StartScreenObject.SetActive(false);
        var fire = row.Tile(WebElementType.Fire)!;
        var rect = fire._bgImage!.Rect;
        // The tile's centre goes from canvas to screen coordinates because the tap enters as real
        // input. That way the test covers the interface keeping the tap from the shooter as well
        // as the selection.
        w.Host.Tap(w.Runtime.UI.CanvasToScreen(rect.CanvasCenter));
        w.Frames(2);
        Assert.Equal(WebElementType.Fire, w.Shooting.currentWebElement.webElementType);
        Assert.Equal(0, w.Shooting.shotCount);
        // The rope's colour has to follow the selection too, not just the current element.
        Assert.Equal(Icons.WebTint[2], w.Shooting.webShooter!._lr!.ColorStart);
    }

    [Fact]
    public void The_arrows_move_the_row_through_three_positions()
    {
        using var w = World(out var row, 9);
        // Positions are compared with the starting x, so the test does not depend on the layout.
        // Two moves right reach the third position, two offsets to the left of x0.
        float x0 = row._elements!.LocalPosition.X;
        row.MoveRight();
        row.MoveRight();
        w.Seconds(0.3f);
        Assert.False(row._rightArrow!.ActiveSelf);
        Assert.True(row._leftArrow!.ActiveSelf);
        Assert.Equal(x0 - 2 * row._moveOffset, row._elements.LocalPosition.X, 2);
        row.MoveLeft();
        row.MoveLeft();
        // The arrows are checked before time passes: they switch with the call, while the row
        // still needs up to 0.3 seconds to slide back.
        Assert.False(row._leftArrow.ActiveSelf);
        Assert.True(row._rightArrow.ActiveSelf);
        w.Seconds(0.3f);
        Assert.Equal(x0, row._elements.LocalPosition.X, 2);
    }

    [Fact]
    public void A_tried_web_closes_after_the_next_win_and_a_got_web_is_saved_at_once()
    {
        var dir = Directory.CreateTempSubdirectory("silk-webs").FullName;
        try
        {
            using (var w = World(out var row, 9))
            {
                // Replaces the save service with one that writes to the temporary folder but
                // shares this world's live SaveData, so changes made by the tiles are what gets
                // saved.
                w.Runtime.Services.Set(new SaveSystem(new DataFolder(dir), w.Log, SaveData.Of(w.Runtime)));
                var frost = row.Tile(WebElementType.Frost)!;
                frost.OpenForRv();
                Assert.False(frost.IsLocked);
                Assert.False(frost.OffersVideo);
                // A trial is not written: only what a later save takes along.
                var water = row.Tile(WebElementType.Water)!;
                water.OpenForRv();
                Assert.True(water.IsSelected);
                Assert.Equal(WebElementType.Water, w.Shooting.currentWebElement.webElementType);
                w.Outcome.Win();
                // Waits out the three stages of the win, plus a margin, before reading the slots.
                // The trial in slot 5 must be closed by then, while the purchase in slot 3 must
                // survive.
                w.Seconds(WinLoseManagerWebFighting.WinHeroStopTime + WinLoseManagerWebFighting.WinConfettiTime + WinLoseManagerWebFighting.WinAdTime + 0.2f);
                var opened = SaveData.Of(w.Runtime).globalElementsForRvOpened;
                Assert.False(opened[5]);
                Assert.True(opened[3]);
            }
            // The got web was written when it was bought: a fresh start reads it back.
            var again = new SaveSystem(new DataFolder(dir), Log.Capturing());
            Assert.True(again.Load());
            Assert.True(again.Data.globalElementsForRvOpened[3]);
            Assert.False(again.Data.globalElementsForRvOpened[5]);
        }
        finally { Directory.Delete(dir, true); }
    }
}

public sealed class TipsTests
{
    [Fact]
    public void The_nearest_target_skips_the_dead_and_a_tie_keeps_the_one_listed_first()
    {
        var at = new[] { new Vector3(0, 0, -5), new Vector3(3, 0, -4), new Vector3(-3, 0, -4), new Vector3(0, 0, -1) };
        var dead = new[] { false, false, false, true };
        int i = EnemiesTipsManager.Nearest(Vector3.Zero, new[] { 0, 1, 2, 3 }, k => dead[k], k => at[k]);
        // 0, 1 and 2 are all 5 away; 3 is nearer but dead.
        Assert.Equal(0, i);
        // With only a dead candidate left the result is -1, so callers have to check for it before
        // using it as an index.
        Assert.Equal(-1, EnemiesTipsManager.Nearest(Vector3.Zero, new[] { 3 }, k => dead[k], k => at[k]));
    }

    /// <summary>
    /// The glide is counted in frames and the rest before it in seconds. The 280 frames last about
    /// 4.7 seconds at 60 a second and 9.3 at 30, yet at both rates the hint must be near the boss
    /// by then.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void The_boss_hint_spends_about_300_frames_on_each_target_whatever_the_frame_rate(int fps)
    {
        BossWebFighting boss = null!;
        WebFightHud.Tips tips = null!;
        using var w = new FightWorld((w, s) =>
        {
            boss = (BossWebFighting)WebFightKit.Enemy(w.Point.Transform, new Vector3(0, 0, -12), new WebFightKit.EnemyOptions { Boss = true, Stay = true }, w.Ui!.Markers);
            WebFightHud.BossBar(w.Ui, boss);
            WebFightKit.Crate(w.Point.Transform, new Vector3(3, 0, -4), WebFightKit.CrateKind.Plain);
            tips = WebFightHud.BuildTips(s, w.Ui);
        }, ui: true);
        w.Host.FrameTime = 1f / fps;
        w.Frames(2);
        boss.Activate();
        Assert.True(tips.BossTask.ActiveSelf);
        w.Frames(1);
        var rect = tips.BossTip.GetComponent<RectTransform>()!;
        // World positions are turned into canvas points so they can be compared with the hint's
        // anchored position. They are measured once, which relies on the crate and the boss
        // staying where they were placed.
        EnemiesTipsManager.CanvasPoint(w.Runtime, tips.TipBoss.Prop!.Position, out var prop);
        EnemiesTipsManager.CanvasPoint(w.Runtime, tips.TipBoss.Boss!.Position, out var target);
        Assert.True(Vector2.Distance(rect.AnchoredPosition, prop) < 1);
        // The rest, then the glide to the boss for 300 frames, then back.
        w.Seconds(1.5f);
        w.Frames(280);
        Assert.True(Vector2.Distance(rect.AnchoredPosition, target) < 5, $"{rect.AnchoredPosition} vs {target}");
        // 280 and 40 frames make 320, past the 300 of one glide, so the hint must have left the
        // boss again.
        w.Frames(40);
        Assert.True(Vector2.Distance(rect.AnchoredPosition, target) > 5);
        // A tap hides the hint and the task panel, and the glide ends with it.
        w.TapSky();
        Assert.False(tips.BossTip.ActiveSelf);
        Assert.False(tips.BossTask.ActiveSelf);
        // Shown only once.
        boss.Activate();
        Assert.False(tips.BossTip.ActiveSelf);
    }

    /// <summary>
    /// Levels 1 and 2 teach the tie and level 3 does not. The enemy pointer shows at all three, so
    /// those checks come before the early return for the untaught level.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void On_the_first_levels_a_thug_held_by_one_end_gets_a_hand_on_the_wall_beside_him_until_the_second_tap(int level, bool taught)
    {
        EnemyWebFighting e = null!;
        WebFightHud.Tips tips = null!;
        var wallFoot = new Vector3(3, 0, -11);
        using var w = new FightWorld((w, s) =>
        {
            SaveData.Of(s.Runtime).globalLevelNumber = level;
            e = w.Enemy(s, new Vector3(-1, 0, -10));
            WebFightEnvironment.Wall(s.CreateObject("Walls").Transform, new LevelFile.WallDef { At = wallFoot, Size = new Vector3(0.6f, 3, 5) });
            tips = WebFightHud.BuildTips(s, w.Ui!);
        }, ui: true);
        w.Frames(2);
        Assert.True(tips.Pointer.GameObject.ActiveSelf);
        w.TapSky(); // closes the start screen: the enemy pointer stays for the first shot
        w.Frames(2);
        Assert.True(tips.Pointer.GameObject.ActiveSelf);
        Assert.False(tips.Tie.Showing);
        w.TapAt(FightWorld.Chest(e));
        Assert.False(tips.Pointer.GameObject.ActiveSelf);
        // Leaves the first end time to turn, fly and catch the thug; the wall hint depends on him
        // being caught.
        w.Seconds(1.6f);
        Assert.True(e.isCatched);
        Assert.Equal(taught, tips.Tie.Showing);
        if (!taught) return;
        Assert.True(tips.Tie.AtWall);
        Assert.Equal(wallFoot.X, tips.Tie.Target.X, 0.01f);
        // Aims at half the wall's height of 3. The hint has to go with the tap itself, before the
        // second end lands and kills the thug.
        w.TapAt(wallFoot + new Vector3(0, 1.5f, 0.3f));
        Assert.False(tips.Tie.Showing);
        w.Seconds(1.6f);
        Assert.True(e.isDead);
        Assert.False(tips.Tie.Showing);
    }

    /// <summary>
    /// Level 5 is where the selector row first becomes visible. Levels 3 and 6 show that the
    /// tutorial comes neither earlier nor later.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void The_elemental_tutorial_shows_only_on_the_level_the_web_row_first_appears(int level, bool shown)
    {
        WebElementTutor tutor = null!;
        using var w = new FightWorld((w, s) =>
        {
            SaveData.Of(s.Runtime).globalLevelNumber = level;
            tutor = WebFightHud.BuildTutor(w.Ui!);
        }, ui: true);
        w.Frames(2);
        Assert.Equal(shown, tutor.GameObject.ActiveSelf);
    }
}

public sealed class EvadeWindowTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_evade_window_lasts_as_long_at_every_frame_rate(int fps)
    {
        EnemyWebFighting gun = null!;
        using var w = new FightWorld((w, s) => gun = w.Enemy(s, new Vector3(0, 0, -12), pistol: true),
            config: c => { c.enemyShootDelay = 0.5f; c.tipToJumpDuration = 0.6f; c.bulletSpeed = 30; });
        w.Host.FrameTime = 1f / fps;
        w.Frames(2);
        // The clock is read when the window opens and again when it fails, so the enemy's shoot
        // delay does not count towards the length.
        Assert.True(w.Until(() => w.Shooting.isEvading, 2));
        float opened = (float)w.Runtime.Time.GameTime;
        Assert.True(w.Until(() => w.Shooting.evadeFailed, 3));
        float length = (float)w.Runtime.Time.GameTime - opened;
        // 0.6 counted at 0.6 a second: one second, give or take a frame.
        Assert.InRange(length, 1f - 1.5f / fps, 1f + 1.5f / fps);
    }

    [Fact]
    public void A_bullet_in_flight_across_a_retry_does_not_kill_the_revived_hero()
    {
        EnemyWebFighting near = null!, far = null!;
        using var w = new FightWorld((w, s) =>
        {
            near = w.Enemy(s, new Vector3(-1, 0, -14), pistol: true);
            far = w.Enemy(s, new Vector3(1, 0, -24), pistol: true);
        }, config: c => { c.enemyShootDelay = 0.5f; c.tipToJumpDuration = 0.2f; c.bulletSpeed = 4; });
        // At 4 units a second the near bullet needs about 3.5 seconds for 14 units and the far one
        // about 6 for 24. The hero therefore dies with some 2.5 seconds of flight left in the
        // second bullet.
        w.Frames(2);
        near.Activate();
        far.Activate();
        // The near bullet lands and loses the level; the far one is still on its way when the hero gets up.
        Assert.True(w.Until(() => w.Shooting.IsDead, 8));
        // Proves that a bullet is still in the air; without it the rest would pass with nothing
        // left to hit the hero.
        Assert.NotNull(w.Runtime.FindFirst<Bullet>());
        w.Outcome.Retry();
        // No new shots: only the bullet already flying could still hit.
        near.EnableRagdoll(false, true);
        far.EnableRagdoll(false, true);
        // Five seconds is longer than the far bullet still needs, so it has passed or gone by the
        // time the checks run. One failure in the log means the retry was not followed by a second
        // loss.
        w.Seconds(5);
        Assert.False(w.Shooting.IsDead);
        Assert.Equal(1, w.Count("level 1 failed"));
    }
}
