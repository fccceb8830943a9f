/*
 * Drives the route, jump and prop rules of a web fight through a simulated FightWorld. A setup
 * callback builds the scene while the world is constructed, and enemies, crates and coins made
 * there reach the test through captured locals. Route tests then follow the hero's position,
 * isJumping and currentGamePointNumber, while prop tests set bodies moving or break crates by hand
 * and watch who gets knocked out. Order matters: a few frames run before the first checks, and
 * paired checks around a time step pin down when a change happens, not just that it does.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class RouteTests
{
    /// <summary>A route of empty points at the given landings, then one with an enemy so the level does not end.</summary>
    static FightWorld Route(bool ui, params Vector3[] landings)
    {
        // With noPoint the route built here is the one the world uses: the landings in argument
        // order, then a last point at z -60. The enemy is parented to that last point, so the
        // points before it count as empty.
        return new FightWorld((w, s) =>
        {
            var route = s.CreateObject("Stations").Transform;
            var points = new List<GamePoint>();
            for (int i = 0; i < landings.Length; i++)
                points.Add(WebFightKit.Point(route, "P" + i, landings[i], landings[i] + new Vector3(0, 3, -2)));
            var last = WebFightKit.Point(route, "Last", new Vector3(0, 0, -60), new Vector3(0, 3, -62));
            w.Enemy(s, new Vector3(0, 0, -75), parent: last.Transform);
            points.Add(last);
            // Array order is travel order, and currentGamePointNumber is compared with it: for
            // landings at z 0, -16 and -32, number 1 means the hero stands at -16.
            s.Roots.First(r => r.Name == "SceneReferences").GetComponent<SceneReferences>()!.gamePoints = points.ToArray();
        }, ui: ui, noPoint: true);
    }

    [Fact]
    public void A_point_without_enemies_sends_the_hero_on_at_once_even_under_the_start_screen()
    {
        using var w = Route(ui: true, Vector3.Zero, new Vector3(0, 0, -16));
        w.Frames(3);
        Assert.True(w.Ui!.StartScreenObject.ActiveSelf);
        Assert.True(w.Shooting.isJumping, "the first jump starts without waiting");
        Assert.False(w.Shooting.Enabled);
    }

    [Fact]
    public void Later_jumps_wait_a_second_first()
    {
        using var w = Route(ui: false, Vector3.Zero, new Vector3(0, 0, -16), new Vector3(0, 0, -32));
        w.Frames(3);
        Assert.True(w.Shooting.isJumping);
        w.TapSky();
        // The change of point number marks the landing, with six seconds as the limit. The wait is
        // measured from there: still standing after 0.9 seconds, jumping again by 1.1.
        Assert.True(w.Until(() => w.Hero.Moving.currentGamePointNumber == 1, 6));
        Assert.Equal(-16, w.Hero.Root.Transform.Position.Z, 2);
        w.Seconds(0.9f);
        Assert.False(w.Shooting.isJumping);
        w.Seconds(0.2f);
        Assert.True(w.Shooting.isJumping);
    }

    [Fact]
    public void The_swing_web_end_and_its_splat_go_when_the_hero_lands()
    {
        using var w = Route(ui: false, Vector3.Zero, new Vector3(0, 0, -16), new Vector3(0, 0, -32));
        w.Frames(3);
        w.TapSky();
        // In the air, the end holds on at the crosshair.
        w.Seconds(1.5f);
        var crosses = new List<JumpCrosshair>();
        w.Runtime.FindAll(crosses, includeInactive: true);
        // Index 1 is taken as the crosshair of the landing being flown to, which depends on the
        // order FindAll returns them in.
        var cross = crosses[1];
        // Finding an end in mid-air first gives the empty list after landing its meaning;
        // otherwise a jump that attached no web would pass too.
        Assert.NotEmpty(Ends(cross));
        Assert.True(w.Until(() => w.Hero.Moving.currentGamePointNumber == 1, 6));
        Assert.Empty(Ends(cross));
        Assert.Empty(Splats(cross));
    }

    static List<WebProjectile> Ends(Component at)
    {
        var list = new List<WebProjectile>();
        at.GameObject.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// Looks at direct children only and matches part of the name, so a splat nested deeper or
    /// renamed would not be found.
    /// </summary>
    static List<Transform> Splats(Component at)
    {
        var list = new List<Transform>();
        for (int i = 0; i < at.Transform.ChildCount; i++)
            if (at.Transform.GetChild(i).GameObject.Name.Contains("Splat", StringComparison.Ordinal)) list.Add(at.Transform.GetChild(i));
        return list;
    }

    /// <summary>
    /// In both cases the arc clears the higher end by the height difference. Going up from 0 to 3
    /// it peaks at 3 + 3 = 6; going down from 0 to -2 it peaks at 0 + 2 = 2.
    /// </summary>
    [Theory]
    [InlineData(3f, 6f)]
    [InlineData(-2f, 2f)]
    public void The_arc_rises_above_the_higher_of_the_two_ends(float nextHeight, float peak)
    {
        using var w = Route(ui: false, Vector3.Zero, new Vector3(0, nextHeight, -16));
        w.Frames(3);
        w.TapSky();
        float top = float.MinValue;
        // The height is sampled frame by frame because the peak falls between the two ends. The
        // 240 frames must also outlast the jump, since the last check reads the resting height.
        for (int i = 0; i < 240; i++)
        {
            w.Frames(1);
            top = MathF.Max(top, w.Hero.Root.Transform.Position.Y);
        }
        Assert.Equal(peak, top, 2);
        Assert.Equal(nextHeight, w.Hero.Root.Transform.Position.Y, 3);
    }

    [Fact]
    public void Clearing_a_one_point_route_wins_and_fills_the_progress_bar()
    {
        EnemyWebFighting e = null!;
        using var w = new FightWorld((w, s) => e = w.Enemy(s, new Vector3(0, 0, -10)), ui: true);
        w.Frames(2);
        w.TapSky();
        w.Frames(2);
        // The enemy is put down directly, so the result depends on the route and not on web aim.
        // The route finishes and the bar fills within two seconds; the win screen is checked four
        // seconds later.
        e.EnableRagdoll(false, true);
        w.Seconds(2);
        Assert.True(w.Hero.Moving.IsFinished);
        Assert.Equal(1, w.Ui!.Progress.slider!.Value, 3);
        Assert.Equal(1, w.Ui.Progress.slider.Max);
        w.Seconds(4);
        Assert.True(w.Outcome._winScreen!.ActiveSelf);
        Assert.Equal(1, w.Count("level 1 completed"));
    }
}

public sealed class PropTests
{
    [Fact]
    public void A_thrown_crate_stays_armed_after_hitting_the_ground_and_knocks_out_the_first_enemy_it_meets()
    {
        EnemyWebFighting e = null!;
        Box crate = null!;
        using var w = new FightWorld((w, s) =>
        {
            e = w.Enemy(s, new Vector3(0, 0, -8));
            crate = WebFightKit.Crate(w.Point.Transform, new Vector3(0, 1.5f, -3), WebFightKit.CrateKind.Plain);
        });
        w.Frames(2);
        // Arms and frees the crate by hand in place of a web pull. The second that follows lets it
        // fall from 1.5 to the ground, which must not use up the throw.
        crate.isWasThrownByCharacter = true;
        crate._rigidbody!.IsKinematic = false;
        w.Seconds(1);
        Assert.True(crate.isWasThrownByCharacter);
        Assert.False(e.isDead);
        crate._rigidbody.Velocity = new Vector3(0, 1, -12);
        Assert.True(w.Until(() => e.isDead, 2));
        // A plain crate knocks out one enemy a throw.
        Assert.False(crate.isWasThrownByCharacter);
        Assert.False(crate.Destroyed);
    }

    /// <summary>
    /// The crates stand 4 apart. The first enemy is 1.5 from the first crate; the second is 7.5
    /// from it but 3.5 from the second crate, so only the chained blast can reach him. Checks after
    /// four and eight frames separate the two blasts.
    /// </summary>
    [Fact]
    public void Explosions_chain_to_crates_within_reach_a_twentieth_of_a_second_apart()
    {
        EnemyWebFighting nearFirst = null!, nearSecond = null!;
        Box first = null!, second = null!;
        using var w = new FightWorld((w, s) =>
        {
            first = WebFightKit.Crate(w.Point.Transform, new Vector3(-4, 0, -12), WebFightKit.CrateKind.Explosive);
            second = WebFightKit.Crate(w.Point.Transform, new Vector3(0, 0, -12), WebFightKit.CrateKind.Explosive);
            nearFirst = w.Enemy(s, new Vector3(-5.5f, 0, -12));
            nearSecond = w.Enemy(s, new Vector3(3.5f, 0, -12));
        });
        w.Frames(2);
        first.DestroyToPieces();
        w.Frames(4);
        Assert.True(nearFirst.isDead);
        Assert.False(nearSecond.isDead, "out of the first blast's reach");
        Assert.True(first.GameObject.IsDestroyed);
        w.Frames(4);
        Assert.True(nearSecond.isDead);
        Assert.True(second.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_breakable_crate_breaks_into_pieces_and_stops_being_a_weapon()
    {
        Box crate = null!;
        using var w = new FightWorld((w, s) => { w.Enemy(s, new Vector3(5, 0, -20)); crate = WebFightKit.Crate(w.Point.Transform, new Vector3(0, 0, -6), WebFightKit.CrateKind.Breakable); });
        w.Frames(2);
        // The GameObject is kept because breaking removes the Box component from it, while the
        // object and its Solid and Broken children remain to be inspected.
        var go = crate.GameObject;
        crate.DestroyToPieces();
        w.Frames(1);
        Assert.False(go.Transform.Find("Broken")!.GameObject.ActiveSelf);
        w.Frames(4);
        Assert.True(go.Transform.Find("Broken")!.GameObject.ActiveSelf);
        Assert.False(go.Transform.Find("Solid")!.GameObject.ActiveSelf);
        Assert.Null(go.GetComponent<Box>());
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(6f, true)]
    public void A_prop_knocks_out_an_enemy_only_above_five_units_a_second(float speed, bool knocks)
    {
        EnemyWebFighting e = null!;
        Prop barrel = null!;
        using var w = new FightWorld((w, s) =>
        {
            e = w.Enemy(s, new Vector3(0, 0, -8));
            barrel = WebFightKit.PropObject(w.Point.Transform, new Vector3(0, 0.3f, -4), WebFightKit.PropKind.Barrel);
        });
        w.Frames(2);
        var rb = barrel.GetComponent<RigidBody>()!;
        rb.IsKinematic = false;
        // Without gravity the barrel keeps the speed under test. At 5 units a second it covers the
        // 4 units to the enemy in 0.8 seconds, so a miss within 1.5 seconds is down to the
        // threshold, which excludes 5 itself.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, -speed);
        w.Seconds(1.5f);
        Assert.Equal(knocks, e.isDead);
        Assert.Equal(knocks, Prop.Knocks(new Vector3(0, 0, speed)));
    }

    [Fact]
    public void Coins_come_out_one_every_twentieth_of_a_second_and_end_up_spinning_on_the_ground()
    {
        PropsCoins burst = null!;
        using var w = new FightWorld((w, s) => { w.Enemy(s, new Vector3(0, 0, -20)); burst = WebFightKit.CoinBurst(w.Point.Transform, new Vector3(2, 0, -6), 4); });
        w.Frames(4);
        int early = burst.Transform.ChildCount;
        // A range, because whether the second coin is out by the fourth frame depends on how the
        // interval falls on the frames. More than two would mean they came out together.
        Assert.InRange(early, 1, 2);
        w.Seconds(3);
        var coins = new List<Coin>();
        burst.GameObject.GetComponentsInChildren(coins);
        Assert.Equal(4, coins.Count);
        Assert.All(coins, c => Assert.True(c.IsSpinning));
    }
}
