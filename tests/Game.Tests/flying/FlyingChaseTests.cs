/*
 * Checks what surrounds the hero in a flying level: the villains that run ahead, the progress bar,
 * the city blocks that are moved forward as the hero passes, the blinking task alert and the win
 * sequence. Each test makes a FlyWorld and passes a build callback, which adds the objects before
 * the scene goes live and stores them in locals of the test. The test then steps frames or calls a
 * component directly and reads positions, counters and flags. FlyWorld runs at 60 frames a second,
 * which is how frame counts here turn into seconds.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class FlyingChaseTests
{
    /// <summary>
    /// FlyWorld creates the hero before it calls build, so w.Hero is already set when a callback
    /// hands its transform to the villain.
    /// </summary>
    static VillainFlyingHoverboard AddVillain(FlyWorld w, Scene scene, string kind, Vector3 at) =>
        FlyingKit.Villain(scene, new FlyingLevelFile.VillainDef { Kind = kind, At = at, Offset = new Vector3(0, -2, -55) }, Vector3.Zero, w.Hero.Root.Transform);

    [Theory]
    [InlineData("hoverboard")]
    [InlineData("web")]
    public void The_villain_keeps_its_x_whatever_the_hero_does_and_follows_at_a_constant_rate(string kind)
    {
        VillainFlyingHoverboard v = null!;
        using var w = new FlyWorld(build: (fw, scene) => v = AddVillain(fw, scene, kind, new Vector3(3, 2, 15)));
        w.Frames(3);
        Assert.Equal(3, v.Speed);
        w.Press();
        Assert.True(w.Until(() => v.IsMoving, 3));
        // Runs 300 frames, 5 s, with the pointer held for the first 25 of each 50 frames and up
        // for the rest, so the hero keeps changing between swinging and falling.
        for (int i = 0; i < 300; i++)
        {
            // Shoves the hero 9 units sideways in mid-chase; a villain that steered towards the
            // hero would change its x here.
            if (i == 100) w.Hero.Root.Transform.Position += new Vector3(-9, 0, 0);
            if (i % 50 == 25) w.Pointer.Release();
            if (i % 50 == 0) w.Pointer.Press(w.Middle);
            w.Frames(1);
            Assert.Equal(3, v.Transform.Position.X);
            Assert.Equal(3, v.Speed);
        }
        // The villain started 15 ahead of the hero and must still be more than 10 ahead after the
        // chase.
        Assert.True(v.Transform.Position.Z > w.Hero.Root.Transform.Position.Z + 10, "the villain fell behind");
    }

    [Fact]
    public void A_second_tap_does_not_restart_the_launch()
    {
        VillainFlyingHoverboard v = null!;
        using var w = new FlyWorld(build: (fw, scene) => v = AddVillain(fw, scene, "hoverboard", new Vector3(0, 2, 15)));
        w.Frames(3);
        w.Tap();
        w.Seconds(0.3f);
        // This tap comes about 0.3 s after the first. If it began another launch, Launches would
        // read 2 after the wait.
        w.Tap();
        w.Seconds(2);
        Assert.Equal(1, v.Launches);
        Assert.True(v.IsMoving);
        Assert.True(v._boxCollider!.Enabled);
    }

    [Fact]
    public void A_web_villain_over_a_gap_swings_as_soon_as_a_web_is_due_and_never_sinks()
    {
        VillainFlyingWeb v = null!;
        // Without the ground box there is nothing below the villain; the hero still has its start
        // pad. The cast holds because the kind "web" builds a VillainFlyingWeb.
        using var w = new FlyWorld(ground: false, build: (fw, scene) => v = (VillainFlyingWeb)AddVillain(fw, scene, "web", new Vector3(0, 6, 15)));
        w.Frames(3);
        w.Press();
        Assert.True(w.Until(() => v.IsMoving, 3));
        w.Release();
        // Let the launch's let-go run out first.
        Assert.True(w.Until(() => v.SwingCount >= 1, 4));
        float lowest = v.Transform.Position.Y;
        int swings = v.SwingCount;
        bool sawDue = false;
        for (int i = 0; i < 400; i++)
        {
            float before = v.Transform.Position.Y;
            // Read before the frame runs, because the swing made during that frame clears the
            // flag.
            bool due = v.WebShooted;
            w.Frames(1);
            // The allowance of 0.0001 covers float rounding; any larger drop in a single frame
            // counts as sinking.
            Assert.True(v.Transform.Position.Y >= before - 1e-4f, $"sank from {before} to {v.Transform.Position.Y}");
            if (due)
            {
                // Due last frame: no ground below counts as close ground, so it swung at once.
                sawDue = true;
                Assert.False(v.WebShooted);
            }
            lowest = MathF.Min(lowest, v.Transform.Position.Y);
            if (i % 60 == 0) { w.Pointer.Press(w.Middle); }
            if (i % 60 == 30) { w.Pointer.Release(); }
        }
        // If no web had ever been due, the check inside the loop would never have run and the test
        // would prove nothing.
        Assert.True(sawDue);
        Assert.True(v.SwingCount > swings);
        // With no ground found the distance reads 0, not some large value, and that is why the
        // villain treats a gap as close ground.
        Assert.Equal(0, v.DistanceToGround());
    }

    [Theory]
    [InlineData(0f, -100f, 0f, 0f)]
    [InlineData(0f, -100f, -50f, 0.5f)]
    [InlineData(0f, -100f, -100f, 1f)]
    [InlineData(20f, 220f, 120f, 0.5f)]
    [InlineData(20f, 220f, 220f, 1f)]
    public void The_progress_bar_reads_0_at_the_start_half_way_and_1_at_the_finish_either_way_the_course_runs(float start, float finish, float target, float expected)
    {
        ProgressSlider p = null!;
        Transform targetT = null!;
        using var w = new FlyWorld(build: (_, scene) =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var slider = UiBuilder.CreateSlider(canvas.Transform, "Bar", Vector2.Zero, new Vector2(400, 40), Color.Black, Color.White);
            p = slider.GameObject.AddComponent<ProgressSlider>();
            p._slider = slider;
            p._start = Marker(scene, "Start", start);
            p._finish = Marker(scene, "Finish", finish);
            // The target begins on the start mark, so the bar must read 0 before the target is
            // moved.
            p._progressTarget = targetT = Marker(scene, "Target", start);
            p._direction = DirectionType.Z;
        });
        w.Frames(2);
        Assert.Equal(0, p._slider!.Value, 4);
        targetT.Position = new Vector3(0, 0, target);
        w.Frames(1);
        // The value is the share of the course covered. From 20 to 220 with the target at 120 it
        // is 100 / 200 = 0.5; from 0 to -100 with the target at -50 it is -50 / -100, again 0.5.
        Assert.Equal(expected, p._slider.Value, 4);
    }

    /// <summary>
    /// Sets z alone, since the bar in this test measures along Z.
    /// </summary>
    static Transform Marker(Scene scene, string name, float z)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = new Vector3(0, 0, z);
        return go.Transform;
    }

    [Fact]
    public void The_city_moves_the_block_left_behind_ahead_of_the_front_one_and_ignores_the_last_block_entered_again()
    {
        CityMovement city = null!;
        var parts = new CityPart[3];
        using var w = new FlyWorld(build: (_, scene) =>
        {
            city = scene.CreateObject("City").AddComponent<CityMovement>();
            for (int i = 0; i < 3; i++)
            {
                var go = scene.CreateObject("Block" + "ABC"[i]);
                // The blocks stand 48 apart, at 0, 48 and 96, and the positions expected below
                // follow from that spacing.
                go.Transform.Position = new Vector3(0, 0, i * 48);
                parts[i] = go.AddComponent<CityPart>();
                parts[i]._cityMovement = city;
            }
            // The city gets its own copy of the array, so its reordering can't disturb parts, from
            // which a, b and c are taken.
            city._cityParts = (CityPart[])parts.Clone();
        });
        w.Frames(1);
        var (a, b, c) = (parts[0], parts[1], parts[2]);
        // Entering b, at index 1, sends a to the far end: the last block is at 96, so a lands at
        // 96 + 48 = 144. The next two calls place b at 192 and c at 240 in the same way.
        city.MoveCityPart(b);
        Assert.Equal(new[] { b, c, a }, city._cityParts);
        Assert.Equal(144, a.Transform.Position.Z);
        city.MoveCityPart(c);
        Assert.Equal(new[] { c, a, b }, city._cityParts);
        Assert.Equal(192, b.Transform.Position.Z);
        city.MoveCityPart(a);
        Assert.Equal(new[] { a, b, c }, city._cityParts);
        Assert.Equal(240, c.Transform.Position.Z);
        // The block at index 0 entered again: nothing moves.
        city.MoveCityPart(a);
        Assert.Equal(new[] { a, b, c }, city._cityParts);
        Assert.Equal(new[] { 144f, 192f, 240f }, new[] { a.Transform.Position.Z, b.Transform.Position.Z, c.Transform.Position.Z });
        // Four calls were made, but the last named the block already at index 0 and is not counted
        // as a move.
        Assert.Equal(3, city.Moves);
    }

    [Fact]
    public void A_city_of_six_blocks_stays_in_course_order_and_always_has_blocks_ahead_of_the_hero()
    {
        CityMovement city = null!;
        var parts = new CityPart[6];
        using var w = new FlyWorld(build: (_, scene) =>
        {
            city = scene.CreateObject("City").AddComponent<CityMovement>();
            for (int i = 0; i < parts.Length; i++)
            {
                var go = scene.CreateObject("Block" + i);
                go.Transform.Position = new Vector3(0, 0, i * 48);
                parts[i] = go.AddComponent<CityPart>();
            }
            city._cityParts = (CityPart[])parts.Clone();
        });
        w.Frames(1);
        // Twenty steps take the six blocks round more than three times, so each block is moved
        // several times.
        for (int step = 0; step < 20; step++)
        {
            // The hero enters the block after the one behind it.
            city.MoveCityPart(city._cityParts[1]);
            for (int k = 0; k + 1 < parts.Length; k++)
                Assert.Equal(city._cityParts[k].Transform.Position.Z + 48, city._cityParts[k + 1].Transform.Position.Z);
            // Each step drops the rearmost block, so the first one left stands 48 further on: 48
            // after the first step and 960 after the twentieth.
            Assert.Equal((step + 1) * 48, city._cityParts[0].Transform.Position.Z);
        }
    }

    [Fact]
    public void The_task_alert_blinks_shown_for_0_6_s_and_hidden_for_0_4_s()
    {
        GameObject alert = null!;
        using var w = new FlyWorld(build: (_, scene) =>
        {
            var panel = scene.CreateObject("Task");
            alert = scene.CreateObject("Alert", panel.Transform);
            // The alert is handed over inside the build callback, before the scene goes live, so
            // the component has it from its first frame.
            panel.AddComponent<TaskFlying>()._alert = alert;
        });
        var shown = new List<bool>();
        for (int i = 0; i < 120; i++) { w.Frames(1); shown.Add(alert.ActiveSelf); }
        // 60 frames a second: shown 36 frames, hidden 24, in turn.
        Assert.All(shown.GetRange(0, 34), Assert.True);
        // The samples around each switch, 34 to 37 and 60 to 61, are left out so that a change a
        // frame early or late doesn't fail the test.
        Assert.All(shown.GetRange(38, 22), Assert.False);
        Assert.All(shown.GetRange(62, 34), Assert.True);
    }
}

/// <summary>
/// Plays the win sequence in a world with no interstitial service, where the wait for an ad must
/// keep its length and the win screen must still appear.
/// </summary>
public sealed class FlyingFinaleTests
{
    [Fact]
    public void Without_an_advertising_wrapper_the_finale_waits_the_same_second_and_shows_the_win_screen()
    {
        WinCutscene win = null!;
        GameObject screen = null!;
        using var w = new FlyWorld(build: (fw, scene) =>
        {
            FlyingKit.Villain(scene, new FlyingLevelFile.VillainDef { Kind = "hoverboard", At = new Vector3(0, 1, 6) }, Vector3.Zero, fw.Hero.Root.Transform);
            screen = scene.CreateObject("WinScreen");
            // Hidden at first, so the screen becoming active marks the end of the sequence.
            screen.SetActive(false);
            var go = scene.CreateObject("WinCutscene");
            go.Transform.Position = new Vector3(0, 0, 200);
            win = go.AddComponent<WinCutscene>();
            win._character = fw.Controller;
            win._characterRigidbody = fw.Hero.Body;
            win._characterView = fw.Hero.View.GameObject;
            win._winScreen = screen;
        });
        // Guards the premise: with a service registered, the test would follow the advertising
        // path instead.
        Assert.Null(w.Runtime.Services.Get<IInterstitials>());
        w.Frames(2);
        Assert.True(w.Log.Contains("level 1 started"));
        win.Win();
        // Taken right after Win, so the difference covers the whole sequence: 0.5 + 0.2 + 1 + 2 +
        // 1 = 4.7 s of game time, compared to one decimal.
        double t0 = w.Runtime.Time.GameTime;
        Assert.True(w.Until(() => screen.ActiveSelf, 10));
        // 0.5 + 0.2 at half speed, then 1 + 2 + 1.
        Assert.Equal(4.7, w.Runtime.Time.GameTime - t0, 1);
        Assert.Contains(w.Log.Lines, l => l.Contains("no advertising wrapper"));
        Assert.True(w.Log.Contains("level 1 completed"));
        Assert.Same(screen, win.ShownScreen);
    }
}
