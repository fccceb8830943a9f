/*
 * Checks the hero's controller through its states: swinging on a web, falling, running, climbing a
 * wall and standing idle after a kick. Most input goes through FlyWorld's Press and Release, which
 * move the scripted pointer and run one frame, so the state can be read straight after them. The
 * default world puts the hero on a start pad; tests that need buildings, rings or a kicked start
 * add them in the build callback. Speed limit, web line, trails and field of view are read from
 * the live components after stepping frames.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class FlyingHeroTests
{
    /// <summary>
    /// The clip played at the end of a swing depends on what ended it: the time limit uses the
    /// first set and lifting the finger the second. ClipAirRoll is in both, so that clip alone
    /// doesn't tell which it was.
    /// </summary>
    static readonly string[] AutoClips = { AnimNames.ClipAirRollBack, AnimNames.ClipAirRoll };
    static readonly string[] UserClips = { AnimNames.ClipAirRoll, AnimNames.ClipAirRollBarrel, AnimNames.ClipAirRollSpin };

    [Fact]
    public void Holding_past_the_longest_web_time_lets_go_with_an_auto_clip_and_a_new_tap_swings_at_once()
    {
        using var w = new FlyWorld();
        w.Frames(3);
        w.Press();
        Assert.Equal(CharacterFlying.CharacterStates.Flying, w.Controller.State);
        Assert.True(w.Controller.WebShown);
        int frames = 0;
        // The cap of 400 frames keeps the loop finite if the swing never ends; the range check
        // below then fails.
        while (w.Controller.State == CharacterFlying.CharacterStates.Flying && frames < 400) { w.Frames(1); frames++; }
        // 2 s of web time, counted at 60 frames a second, ends within a frame or two of 120.
        Assert.InRange(frames, 118, 123);
        Assert.Equal(CharacterFlying.CharacterStates.Falling, w.Controller.State);
        Assert.Contains(w.Controller.LastStopClip, AutoClips);
        Assert.False(w.Controller.WebShown);
        // The finger is still down: lifting it now changes nothing, a fresh press swings again.
        w.Release();
        Assert.Equal(CharacterFlying.CharacterStates.Falling, w.Controller.State);
        // The pointer stayed down through the automatic let-go, so it had to be lifted first for
        // this to count as a new press.
        w.Press();
        Assert.Equal(CharacterFlying.CharacterStates.Flying, w.Controller.State);
        w.Release();
        Assert.Contains(w.Controller.LastStopClip, UserClips);
    }

    [Fact]
    public void The_raised_speed_limit_holds_while_swinging_then_sinks_by_its_rate_to_just_above_the_base_and_never_below()
    {
        using var w = new FlyWorld();
        w.Frames(3);
        w.Press();
        var c = w.Controller;
        // Swinging raises the limit from its base of 20 to 35, and it must still read 35 after a
        // second on the web.
        Assert.Equal(35, c.MaxForwardSpeed, 3);
        w.Seconds(1);
        Assert.Equal(35, c.MaxForwardSpeed, 3);
        w.Release();
        // Read after Release has run its frame, so the half second that follows is spent sinking
        // alone.
        float before = c.MaxForwardSpeed;
        w.Seconds(0.5f);
        // 10 a second while falling or running.
        Assert.Equal(before - 5, c.MaxForwardSpeed, 1);
        float lowest = float.MaxValue;
        // Runs 4 s, although sinking from about 30 to 20 at 10 a second takes 1 s, so the
        // remaining time shows that the limit stays put.
        for (int i = 0; i < 240; i++) { w.Frames(1); lowest = MathF.Min(lowest, c.MaxForwardSpeed); }
        Assert.True(lowest > 20, $"the limit fell to {lowest}");
        Assert.True(c.MaxForwardSpeed > 20);
        // The limit stops within one frame's step of the base: 10 / 60 is about 0.167, so it must
        // end above 20 and at or below about 20.168, rounding included.
        Assert.True(c.MaxForwardSpeed <= 20 + 10f / 60 + 1e-3f, $"stopped at {c.MaxForwardSpeed}");
    }

    [Fact]
    public void A_tap_while_swinging_restarts_the_swing_with_no_vertical_speed_and_a_new_anchor_above_the_hand()
    {
        using var w = new FlyWorld();
        w.Frames(3);
        w.Press();
        w.Seconds(0.6f);
        var c = w.Controller;
        // The hero must be rising and over half a second into the swing, or the zeros read after
        // the restart would prove nothing.
        Assert.True(w.Hero.Body.Velocity.Y > 1);
        Assert.True(c.FlyTime > 0.5f);
        var firstEnd = c.WebEnd;
        // Called directly and not through the pointer, so no frame passes before the checks and
        // neither physics nor the timer can move the values off 0.
        c.StartFlying();
        Assert.Equal(0, w.Hero.Body.Velocity.Y, 4);
        Assert.Equal(0, c.FlyTime);
        Assert.Equal(CharacterFlying.CharacterStates.Flying, c.State);
        // No building in reach: the web holds straight above the hand.
        var hand = c._webStartPos!.Position;
        Assert.Equal(hand + Vector3.UnitY * w.Config.webEndPosOffsetY, c.WebEnd);
        Assert.NotEqual(firstEnd, c.WebEnd);
        // The drawn line's far end must already be at the new anchor, without waiting for a frame.
        Assert.Equal(c.WebEnd, w.Hero.Web.GetPosition(1));
    }

    [Fact]
    public void The_web_runs_from_the_hand_to_the_building_it_holds_every_swing()
    {
        using var w = new FlyWorld(build: (_, scene) =>
        {
            var wall = scene.CreateObject("Building");
            wall.Layer = FlyingLayers.Walls;
            wall.Transform.Position = new Vector3(12, 0, 40);
            var box = wall.AddComponent<BoxCollider>();
            // Centred on x = 12 and 6 wide, the building has its street face at 12 - 3 = 9. It
            // spans z from -20 to 100, so it stays beside the hero for several swings.
            box.Size = new Vector3(6, 40, 120);
            box.Center = new Vector3(0, 20, 0);
        });
        w.Frames(3);
        for (int swing = 0; swing < 3; swing++)
        {
            w.Press();
            w.Frames(2);
            var c = w.Controller;
            Assert.True(c.WebShown);
            // On the building's face towards the street, well above the hand.
            Assert.Equal(9, c.WebEnd.X, 2);
            Assert.True(c.WebEnd.Y > c._webStartPos!.Position.Y + 3);
            // The line's hand end may be up to 0.3 off the moving hand, while the end on the
            // building must match the anchor exactly.
            Assert.True(Vector3.Distance(c._webStartPos.Position, w.Hero.Web.GetPosition(0)) < 0.3f);
            Assert.Equal(c.WebEnd, w.Hero.Web.GetPosition(1));
            // Well short of the 2 s limit, so it is the release that ends each swing.
            w.Seconds(0.4f);
            w.Release();
            Assert.False(c.WebShown);
            w.Seconds(0.3f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_kick_the_hero_stands_still_half_a_second_after_landing_unless_a_ring_cancels_it(bool ring)
    {
        // Without the pad and 0.4 above the ground, the hero drops, lands and starts running by
        // itself, which is the landing the half second counts from.
        using var w = new FlyWorld(heroAt: new Vector3(0, 0.4f, 0), pad: false, build: (fw, scene) =>
        {
            fw.Hero.Controller._isKicked = true;
            if (ring) FlyingKit.Ring(scene, new Vector3(0, 1.5f, 3f));
        });
        Assert.True(w.Until(() => w.Controller.State == CharacterFlying.CharacterStates.Running, 2));
        // One second is past the half second at which a kicked hero stops, so the two cases have
        // parted by now.
        w.Seconds(1f);
        if (ring)
        {
            Assert.Equal(1, w.Controller.RingsTaken);
            Assert.False(w.Hero.Body.IsKinematic);
            Assert.Equal(CharacterFlying.CharacterStates.Running, w.Controller.State);
            Assert.True(w.Controller._trail1!.GameObject.ActiveSelf);
        }
        else
        {
            // A kinematic body is no longer moved by forces or gravity, so the hero stays where it
            // stopped.
            Assert.True(w.Hero.Body.IsKinematic);
            Assert.Equal(CharacterFlying.CharacterStates.Idle, w.Controller.State);
        }
    }

    [Fact]
    public void A_ring_boosts_each_pass_lights_up_and_the_trails_go_after_their_time()
    {
        RingFlying ringComp = null!;
        using var w = new FlyWorld(build: (_, scene) => ringComp = FlyingKit.Ring(scene, new Vector3(0, 1.5f, 30)));
        w.Frames(3);
        // A short hop, then running along the street into the ring.
        w.Press();
        w.Frames(6);
        w.Release();
        Assert.True(w.Until(() => w.Controller.RingsTaken == 1, 4));
        Assert.Same(ringComp._activatedMaterial, ringComp._meshRenderer!.SharedMaterial);
        Assert.True(ringComp._fx!.ActiveSelf);
        Assert.True(w.Controller._speedFx!.ActiveSelf);
        w.Release();
        // The extra 0.2 s gives the switch-off a few frames of margin after the configured time.
        w.Seconds(w.Config.trailsOffTime + 0.2f);
        Assert.False(w.Controller._trail1!.GameObject.ActiveSelf);
        Assert.False(w.Controller._speedFx.ActiveSelf);
        // Calls the ring directly as a second pass: it counts again and keeps its lit material, so
        // a ring is not used up by the first.
        ringComp.Activate();
        Assert.Equal(2, ringComp.Activations);
        Assert.Same(ringComp._activatedMaterial, ringComp._meshRenderer.SharedMaterial);
    }

    [Fact]
    public void The_field_of_view_stays_within_its_bounds_at_rest_and_at_speed()
    {
        using var w = new FlyWorld();
        var cam = w.Camera.GetComponent<Camera>()!;
        // At rest the target is 0 wide: held at the narrowest.
        w.Seconds(3);
        Assert.Equal(w.Config.minFov, cam.FieldOfView, 3);
        w.Press();
        float widest = 0, narrowest = float.MaxValue;
        // Covers 10 s in rounds of 90 frames, the pointer down for 60 and up for 30. The Press
        // above stands in for the press of the first round.
        for (int i = 0; i < 600; i++)
        {
            if (i % 90 == 60) w.Pointer.Release();
            if (i % 90 == 0 && i > 0) w.Pointer.Press(w.Middle);
            w.Frames(1);
            widest = MathF.Max(widest, cam.FieldOfView);
            narrowest = MathF.Min(narrowest, cam.FieldOfView);
        }
        // Holding the smallest and the largest value within the bounds covers the view on each
        // frame of the loop.
        Assert.InRange(narrowest, w.Config.minFov, w.Config.maxFov);
        Assert.InRange(widest, w.Config.minFov, w.Config.maxFov);
        // A view stuck at its narrowest would pass the bounds, so it must also have opened by more
        // than 5.
        Assert.True(widest > w.Config.minFov + 5, $"the view never widened ({widest})");
    }

    [Fact]
    public void A_wall_in_the_way_is_climbed_by_itself_taps_do_nothing_and_the_hero_leaves_it_upwards()
    {
        using var w = new FlyWorld(build: (_, scene) =>
        {
            var wall = scene.CreateObject("Tower");
            wall.Layer = FlyingLayers.Walls;
            wall.Transform.Position = new Vector3(0, 0, 30);
            var box = wall.AddComponent<BoxCollider>();
            // The tower fills z from 25 to 35 and stands 12 high across the hero's path along +Z,
            // so the hero meets its front face.
            box.Size = new Vector3(10, 12, 10);
            box.Center = new Vector3(0, 6, 0);
        });
        w.Frames(3);
        w.Press();
        w.Seconds(0.3f);
        w.Release();
        Assert.True(w.Until(() => w.Controller.State == CharacterFlying.CharacterStates.Climbing, 4));
        // Read before the tap, so the height gained includes the tap's two frames as well as the
        // 0.4 s after them.
        float y0 = w.Hero.Root.Transform.Position.Y;
        w.Tap();
        Assert.Equal(CharacterFlying.CharacterStates.Climbing, w.Controller.State);
        w.Seconds(0.4f);
        Assert.True(w.Hero.Root.Transform.Position.Y > y0 + 1.5f);
        Assert.True(w.Until(() => w.Controller.State != CharacterFlying.CharacterStates.Climbing, 5));
        Assert.Equal(CharacterFlying.CharacterStates.Falling, w.Controller.State);
        w.Frames(2);
        // The state is Falling, yet the hero must still be moving up at more than 5, which carries
        // it clear of the wall's top.
        Assert.True(w.Hero.Body.Velocity.Y > 5, $"left the wall at {w.Hero.Body.Velocity.Y} up");
        // The tap in mid-climb and the exit at the top must not have begun a second climb.
        Assert.Equal(1, w.Controller.WallClimbs);
    }
}
