/*
 * Plays out what the two ends of a web do to enemies, walls, props and keys, and measures what a
 * running fight allocates. A test places its targets in the FightWorld callback, taps world points
 * and lets time pass so that the end can turn, fly and land before the outcome is read. Shooting
 * carries the state between taps: shotCount says how many ends are used, canShoot whether a new
 * one may leave, and webControll which web is in hand. References to a web are taken before the
 * step that replaces it, because these members then point to the new one.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>How a web ends: what each pair of landing places does.</summary>
public sealed class WebTests
{
    /// <summary>
    /// The block is 0.5 thick around its centre, which is where the 0.25 in Face comes from. A
    /// change to the depth here has to be matched there.
    /// </summary>
    static GameObject Wall(Scene scene, Vector3 center) =>
        WebFightKit.Block(scene.CreateObject("Walls").Transform, "Wall", center, new Vector3(4, 4, 0.5f), WebFightArt.Mat("test.wall", Color.White));

    /// <summary>A point on the front face of a wall made by <see cref="Wall"/>.</summary>
    static Vector3 Face(Vector3 center, float dx = 0) => center + new Vector3(dx, 0, 0.25f);

    /// <summary>Taps a point and gives the end time to turn, fly and land.</summary>
    static void Fire(FightWorld w, Vector3 at)
    {
        w.TapAt(at);
        w.Seconds(1.6f);
    }

    /// <summary>
    /// A tie is made of spring joints, so counting them shows whether two things are really held
    /// together: two for a finished tie, none for a web that only catches or pulls.
    /// </summary>
    static List<SpringJoint> Springs(FightWorld w)
    {
        var list = new List<SpringJoint>();
        w.Runtime.FindAll(list);
        return list;
    }

    [Fact]
    public void An_enemy_tied_to_a_wall_becomes_a_dead_ragdoll_held_to_an_anchor_at_the_wall()
    {
        EnemyWebFighting e = null!;
        var wall = new Vector3(4, 2, -12);
        using var w = new FightWorld((w, s) => { e = w.Enemy(s, new Vector3(-1, 0, -10)); Wall(s, wall); });
        w.Frames(2);
        Fire(w, FightWorld.Chest(e));
        Assert.True(e.isCatched);
        Assert.False(e.isDead);
        Fire(w, Face(wall));
        Assert.True(e.isDead);
        Assert.False(e.animator!.Enabled);
        var springs = Springs(w);
        Assert.Equal(2, springs.Count);
        // Only one spring may connect to the enemy, and Single fails on none or two. The body that
        // carries that spring is the anchor at the wall.
        var anchor = springs.Single(j => j.ConnectedBody?.GetComponentInParent<EnemyWebFighting>() == e).Body!;
        Assert.True(anchor.IsKinematic);
        Assert.Equal("WebAnchor", anchor.Name);
        // The wall's front face is at -12 + 0.25 = -11.75, and the range leaves some room on
        // either side of it.
        Assert.InRange(anchor.Transform.Position.Z, -12f, -11.2f);
    }

    [Theory]
    [InlineData(2, true)]    // thug, then wall, in quick succession: the second tap waits for the first end
    [InlineData(60, false)]  // a tap long before the end lands is not kept for ever
    public void A_tap_made_while_the_first_end_flies_is_fired_when_it_lands_if_it_is_recent(int framesBetween, bool tied)
    {
        EnemyWebFighting e = null!;
        var wall = new Vector3(4, 2, -12);
        // In the 60-frame case the end is slowed down so that it is still flying at the second tap
        // and for long after it. In the 2-frame case the default speed lets it land while the tap
        // is still recent.
        using var w = new FightWorld((w, s) => { e = w.Enemy(s, new Vector3(-1, 0, -10)); Wall(s, wall); },
            config: c => c.webShootSpeed = framesBetween > 30 ? 0.25f : c.webShootSpeed);
        w.Frames(2);
        w.TapAt(FightWorld.Chest(e));
        w.Frames(framesBetween);
        Assert.False(w.Shooting.canShoot);
        w.TapAt(Face(wall));
        // The tap is kept in both cases at first. Whether it fires is decided by its age when the
        // first end lands, so only the later isDead check tells the cases apart.
        Assert.True(w.Shooting.HasBufferedTap);
        w.Seconds(3f);
        Assert.True(e.isCatched);
        Assert.Equal(tied, e.isDead);
    }

    [Fact]
    public void Two_enemies_tied_together_both_die()
    {
        EnemyWebFighting a = null!, b = null!;
        using var w = new FightWorld((w, s) => { a = w.Enemy(s, new Vector3(-2, 0, -10)); b = w.Enemy(s, new Vector3(2, 0, -11)); });
        w.Frames(2);
        Fire(w, FightWorld.Chest(a));
        Fire(w, FightWorld.Chest(b));
        Assert.True(a.isDead && b.isDead);
        Assert.Equal(2, Springs(w).Count);
    }

    [Fact]
    public void The_web_of_a_tie_is_drawn_between_what_it_holds_while_the_tie_holds()
    {
        EnemyWebFighting a = null!, b = null!;
        using var w = new FightWorld((w, s) => { a = w.Enemy(s, new Vector3(-2, 0, -10)); b = w.Enemy(s, new Vector3(2, 0, -11)); });
        w.Frames(2);
        Fire(w, FightWorld.Chest(a));
        // Taken now because SetWebShooter below puts another shooter in the hand, and the rope to
        // check belongs to this one.
        var shooter = w.Shooting.webShooter!;
        Fire(w, FightWorld.Chest(b));
        Assert.True(shooter.IsTied);
        // The next web in the hand; the tied one stays in the world and keeps its rope between the two bodies.
        w.Shooting.SetWebShooter();
        w.Seconds(0.5f);
        var lr = shooter._lr!;
        Assert.True(lr.PositionCount > 1);
        var first = lr.GetPosition(0);
        var last = lr.GetPosition(lr.PositionCount - 1);
        // The rope runs from the second end to the first, so point 0 follows webProjectile2 and
        // the last point webProjectile1. The last one gets a wider tolerance.
        Assert.True(Vector3.Distance(first, shooter.webProjectile2!.Transform.Position) < 0.05f);
        Assert.True(Vector3.Distance(last, shooter.webProjectile1!.Transform.Position) < 0.2f);
        Assert.True(Vector3.Distance(first, w.Hero.Root.Transform.Position) > 3, "the rope no longer starts at the hand");
        // The tie gone, the rope goes.
        w.Runtime.Destroy(shooter.webProjectile2.GameObject);
        w.Frames(3);
        Assert.Equal(0, lr.PositionCount);
    }

    [Fact]
    public void Both_ends_on_one_enemy_only_catch_it()
    {
        EnemyWebFighting e = null!, other = null!;
        using var w = new FightWorld((w, s) => { e = w.Enemy(s, new Vector3(0, 0, -10)); other = w.Enemy(s, new Vector3(4, 0, -14)); });
        w.Frames(2);
        Fire(w, FightWorld.Chest(e));
        // The second tap is 0.3 higher but on the same body. It uses up the web, so shotCount
        // reaches 2, but with no second body to tie to there is no spring and no death.
        Fire(w, FightWorld.Chest(e) + new Vector3(0, 0.3f, 0));
        Assert.True(e.isCatched);
        Assert.False(e.isDead);
        Assert.Empty(Springs(w));
        Assert.Equal(2, w.Shooting.shotCount);
    }

    [Fact]
    public void A_prop_caught_by_the_first_end_is_pulled_and_the_record_stays_empty()
    {
        Box crate = null!;
        using var w = new FightWorld((w, s) => { w.Enemy(s, new Vector3(3, 0, -12)); crate = WebFightKit.Crate(w.Point.Transform, new Vector3(-2, 0, -5), WebFightKit.CrateKind.Plain); });
        w.Frames(2);
        Fire(w, crate.Transform.Position);
        Assert.True(w.Shooting.IsPullingProp);
        // Being pulled also arms the crate as a thrown weapon. The record of tied bodies must stay
        // empty, or the next end would tie to the crate.
        Assert.True(crate.isWasThrownByCharacter);
        var record = w.Shooting.webControll!.GetComponent<WebProjectilesRigidbodies>()!;
        Assert.Null(record.webRigidbody1);
        Assert.Empty(Springs(w));
    }

    [Fact]
    public void A_hero_revived_after_dying_mid_pull_shoots_again()
    {
        Box crate = null!;
        EnemyWebFighting e = null!;
        using var w = new FightWorld((w, s) => { e = w.Enemy(s, new Vector3(2, 0, -12)); crate = WebFightKit.Crate(w.Point.Transform, new Vector3(-2, 0, -5), WebFightKit.CrateKind.Plain); });
        w.Frames(2);
        Fire(w, crate.Transform.Position);
        Assert.True(w.Shooting.IsPullingProp);
        // Dying here interrupts the pull before it can finish by itself, so Retry has to clear
        // IsPullingProp; otherwise the hero would get up unable to shoot.
        w.Outcome.Lose(0);
        w.Frames(2);
        Assert.True(w.Shooting.IsDead);
        w.Outcome.Retry();
        w.Frames(2);
        Assert.False(w.Shooting.IsPullingProp);
        Fire(w, FightWorld.Chest(e));
        Assert.True(e.isCatched);
    }

    [Fact]
    public void A_web_between_two_walls_drops_its_splats_and_rope_after_two_seconds_and_keeps_the_anchors_tied()
    {
        var left = new Vector3(-3, 2, -12);
        var right = new Vector3(3, 2, -12);
        using var w = new FightWorld((w, s) => { w.Enemy(s, new Vector3(0, 0, -30)); Wall(s, left); Wall(s, right); });
        w.Frames(2);
        Fire(w, Face(left));
        var web = w.Shooting.webControll!;
        Fire(w, Face(right));
        // The second Fire has already let 1.6 seconds pass, and the web is still whole. After 2.1
        // more it must be gone with its splats, while both springs remain on their anchors.
        Assert.False(web.IsDestroyed);
        Assert.Equal(2, CountSplats(w));
        w.Seconds(2.1f);
        Assert.True(web.IsDestroyed);
        Assert.Equal(0, CountSplats(w));
        var springs = Springs(w);
        Assert.Equal(2, springs.Count);
        Assert.All(springs, j => Assert.Equal("WebAnchor", j.Name));
    }

    static int CountSplats(FightWorld w)
    {
        int n = 0;
        var renderers = new List<MeshRenderer>();
        w.Runtime.FindAll(renderers);
        // Matches the exact name, so this count depends on what the splat objects are called.
        foreach (var r in renderers) if (r.Name == "Splat") n++;
        return n;
    }

    [Fact]
    public void An_end_that_hits_nothing_for_three_seconds_gives_the_hero_a_new_web()
    {
        var far = new Vector3(0, 2, -60);
        // At 10 units a second the end covers at most about 37 units in the 3.7 seconds before the
        // first check, so it cannot reach the wall at 60.
        using var w = new FightWorld((w, s) => { w.Enemy(s, new Vector3(5, 0, -30)); Wall(s, far); }, config: c => c.webVelocity = 10);
        w.Frames(2);
        w.TapAt(Face(far));
        var first = w.Shooting.webControll;
        // The 0.8 seconds allow for the time before the end leaves the hand. The hero is still
        // waiting 3.7 seconds after the tap and has a new web at 3.9.
        w.Seconds(0.8f + 2.9f);
        Assert.False(w.Shooting.canShoot);
        w.Seconds(0.2f);
        Assert.True(w.Shooting.canShoot);
        // A miss is not charged: the count is back at zero and webControll is a different object.
        Assert.Equal(0, w.Shooting.shotCount);
        Assert.NotSame(first, w.Shooting.webControll);
    }

    [Fact]
    public void The_third_tap_releases_the_used_web_even_when_it_then_misses()
    {
        var a = new Vector3(-3, 2, -12);
        var b = new Vector3(3, 2, -12);
        using var w = new FightWorld((w, s) => { w.Enemy(s, new Vector3(0, 0, -30)); Wall(s, a); Wall(s, b); });
        w.Frames(2);
        Fire(w, Face(a));
        Fire(w, Face(b, -1));
        var used = w.Shooting.webControll!;
        Assert.Equal(2, w.Shooting.shotCount);
        // The sky gives the tap nothing to hit, so letting go of the used web must come from the
        // tap itself. No frames run before the checks, so the swap has to be immediate.
        w.TapSky();
        Assert.Null(used.Transform.Parent);
        Assert.NotSame(used, w.Shooting.webControll);
        Assert.Equal(0, w.Shooting.shotCount);
        Assert.True(w.Shooting.canShoot);
    }

    [Fact]
    public void The_rope_waves_up_past_five_then_settles_flat_with_one_point_per_segment_and_one_more()
    {
        EnemyWebFighting e = null!;
        using var w = new FightWorld((w, s) => e = w.Enemy(s, new Vector3(0, 0, -30)));
        w.Frames(2);
        var shooter = w.Shooting.webShooter!;
        shooter._velocity = 10;
        // Shoot is called directly, without a tap or the hero's turn, so the wave starts at once.
        // The slow speed keeps the end in flight while the strength is sampled.
        shooter.Shoot(new Vector3(0, 1.2f, -30), 1, w.Shooting.currentWebElement);
        float peak = 0;
        for (int i = 0; i < 90; i++) { w.Frames(1); peak = MathF.Max(peak, shooter.Strength); }
        // The strength overshoots slightly past 5 before it settles, so the peak has a narrow
        // range and must be caught frame by frame.
        Assert.InRange(peak, 5f, 5.2f);
        Assert.Equal(shooter._quality + 1, shooter._lr!.PositionCount);
        w.Seconds(1);
        Assert.Equal(0, shooter.Strength);
        shooter.draw = false;
        w.Frames(1);
        Assert.Equal(0, shooter._lr.PositionCount);
    }

    [Fact]
    public void A_tap_on_the_interface_or_the_sky_never_shoots()
    {
        using var w = new FightWorld((w, s) => w.Enemy(s, new Vector3(0, 0, -12)), ui: true);
        w.Frames(2);
        // The start screen covers everything: the tap only starts the level.
        w.TapAt(new Vector3(0, 1.2f, -12));
        Assert.Equal(0, w.Shooting.shotCount);
        w.Frames(2);
        Assert.False(w.Ui!.StartScreenObject.ActiveSelf);
        w.TapSky();
        Assert.Equal(0, w.Shooting.shotCount);
        Assert.True(w.Shooting.canShoot);
    }
}

public sealed class FightFrameTests
{
    [Fact]
    public void A_running_fight_allocates_nothing_per_frame()
    {
        EnemyWebFighting caught = null!;
        // The delays of 60 seconds keep the gunman from firing and the caught enemy from breaking
        // free during the measurement, as either would bring one-off costs into the count.
        using var w = new FightWorld((w, s) =>
        {
            caught = w.Enemy(s, new Vector3(0, 0, -10));
            for (int i = 0; i < 3; i++) w.Enemy(s, new Vector3(-3 + i * 0.6f, 0, -40 - i * 0.7f), stay: false);
            w.Enemy(s, new Vector3(4, 0, -20), pistol: true);
            WebFightKit.CoinBurst(w.Point.Transform, new Vector3(2, 0, -6), 3);
        }, ui: true, config: c => { c.enemyShootDelay = 60; c.enemiesWebBreakTimer = 60; });
        w.Frames(2);
        w.TapSky();
        w.Frames(2);
        // A web waving on its way to a caught enemy, walkers crowding, a gunman charging, coins spinning.
        w.TapAt(FightWorld.Chest(caught));
        w.Seconds(3);
        Assert.True(caught.isCatched);
        Assert.True(w.Shooting.webShooter!.draw);
        int allocating = 0;
        long bytes = Allocations.Measure(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                // The counter belongs to the current thread and is read around a single frame, so
                // the number of allocating frames is known as well as the total.
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                w.Frames(1);
                if (GC.GetAllocatedBytesForCurrentThread() > b0) allocating++;
            }
        }, warmup: () => w.Frames(20), attempts: 1); // first-time paths on the measuring thread are not per-frame costs; counted frame by frame, so measured once
        // The physics world allocates about 112 bytes every eighth step while a trigger is in it (its own tests allow
        // one step in ten); game code that allocated per frame would show on every frame.
        Assert.True(allocating <= 15, $"{allocating} of 120 frames allocated ({bytes} bytes)");
        Assert.True(bytes < 4096, $"{bytes} bytes in 120 frames");
    }
}

/// <summary>A key for the chests floating in a web-fighting level, taken with a web shot.</summary>
public sealed class WebKeyTests
{
    [Fact]
    public void A_web_shot_at_a_key_takes_it_and_leaves_the_hero_a_fresh_web()
    {
        EnemyWebFighting e = null!;
        KeyForChest key = null!;
        KeysCountPanel panel = null!;
        using var w = new FightWorld((w, s) =>
        {
            e = w.Enemy(s, new Vector3(-2, 0, -12));
            key = KeyForChest.Place(w.Point.Transform, new Vector3(2.5f, 2.5f, -8), solid: true);
            panel = s.CreateObject("Keys").AddComponent<KeysCountPanel>();
        });
        w.Frames(2);
        // Held so that it can be told apart from the web handed out after the key is taken.
        var firstWeb = w.Shooting.webControll;
        w.TapAt(key.Transform.Position);
        w.Seconds(1.6f);
        Assert.True(key.Destroyed);
        Assert.Equal(1, panel.keysCount);
        Assert.Equal(1, SaveData.Of(w.Runtime).globalKeysForChestsCount);
        // The shot is not spent: a fresh web, ready, with no end out.
        Assert.True(w.Shooting.canShoot);
        Assert.Equal(0, w.Shooting.shotCount);
        Assert.NotSame(firstWeb, w.Shooting.webControll);
        // The old web may be destroyed or just switched off. The destroyed check comes first, so
        // the active state is not read from a destroyed object.
        Assert.True(firstWeb!.IsDestroyed || !firstWeb.ActiveInHierarchy);
        // Shows that the replacement works as well as exists: the next shot flies and catches the
        // enemy.
        w.TapAt(FightWorld.Chest(e));
        w.Seconds(1.6f);
        Assert.True(e.isCatched);
    }
}
