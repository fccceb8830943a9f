/*
 * Drives the climbing hero in simulated worlds and reads the outcome from the hero, its body, the
 * health bar, the screens and the log. Apart from the check of TurnFor, a static function called
 * alone, the tests build a ClimbWorld from a level text, run two frames, then set the stick, press
 * the pointer, switch skins or fire shots. State carries over from step to step inside a test, so
 * the order of its steps matters, but worlds are not shared between tests. Delays of 900 in the
 * config keep the drones quiet, so health changes only through w.Shoot().
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class ClimbingHeroTests
{
    // Drones that never get round to firing, so only the test's own shots land.
    const string Quiet = """ "minRocketsBetweenShotsDelay": 900, "maxRocketsBetweenShotsDelay": 900, "minBulletsBetweenShotsDelay": 900, "maxBulletsBetweenShotsDelay": 900 """;

    /// <summary>
    /// A configured health point is worth two hits: characterHp 3 gives a bar of 6, the loop walks
    /// it down through 5, 4, 3, 2 and 1, and the sixth hit brings 0.
    /// </summary>
    [Fact]
    public void Three_points_of_health_make_a_bar_of_six_and_the_sixth_hit_drops_the_hero()
    {
        using var w = new ClimbWorld(ClimbWorld.Level(Quiet + """, "characterHp": 3"""));
        w.Frames(2);
        var bar = w.Built.Ui.HpBar;
        Assert.Equal(6, bar.Max);
        Assert.Equal(6, bar.Value);
        for (int i = 1; i <= 5; i++)
        {
            // No frames are run between the shot and the checks, so both the health and the bar
            // have to be up to date when Shoot returns.
            w.Shoot();
            Assert.Equal(6 - i, w.Hp.Hp);
            Assert.Equal(6 - i, bar.Value);
        }
        // With one hit left nothing may have been lost yet; this catches a death that comes one
        // hit early.
        Assert.False(w.LoseScreen.ActiveSelf);
        Assert.False(w.Log.Contains("failed"));
        w.Shoot();
        Assert.Equal(0, w.Hp.Hp);
        Assert.True(w.LoseScreen.ActiveSelf);
        Assert.False(w.Built.Ui.PlayScreen.ActiveSelf);
        Assert.False(w.Hero.Enabled);
        // Gravity is off while climbing and goes on at death, which is what lets the body drop
        // once the hero is disabled.
        Assert.True(w.Built.Hero.Body.UseGravity);
        Assert.Contains("[GA EVENT] - level 1 failed", w.Log.Lines);
        // The hero falls, and further hits cannot register.
        var y = w.Hero.Transform.Position.Y;
        // Shoot has to let time pass by itself: no frames are run here, yet the height below must
        // be less than the y taken before it.
        w.Shoot();
        Assert.Equal(0, w.Hp.Hp);
        Assert.True(w.Hero.Transform.Position.Y < y);
        // A second "failed" line would mean that the late hit ran the death again.
        Assert.Single(w.Log.Lines, l => l.Contains("failed"));
    }

    [Fact]
    public void With_no_health_set_the_hero_cannot_be_hurt()
    {
        // Twice zero is zero, so health reads 0 from the start. That value must mean "cannot be
        // hurt" here and not "already dead".
        using var w = new ClimbWorld(ClimbWorld.Level(Quiet + """, "characterHp": 0"""));
        w.Frames(2);
        w.Shoot();
        w.Shoot();
        Assert.Equal(0, w.Hp.Hp);
        Assert.False(w.LoseScreen.ActiveSelf);
        Assert.True(w.Hero.Enabled);
    }

    /// <summary>
    /// The deflections have lengths of about 0.0085, 0.007 and 0.01. Up to there the rotation must
    /// stay exactly as it was, while the velocity still follows the stick.
    /// </summary>
    [Theory]
    [InlineData(0.006f, 0.006f)]
    [InlineData(-0.007f, 0f)]
    [InlineData(0f, -0.01f)]
    public void A_tiny_deflection_moves_the_hero_without_turning_it(float x, float y)
    {
        using var w = new ClimbWorld(ClimbWorld.Level(Quiet + """, "characterSpeed": 5"""));
        w.Frames(2);
        var turn = w.Hero.Transform.Rotation;
        var start = w.Hero.Transform.Position;
        w.Stick = new Vector2(x, y);
        w.Frames(30);
        Assert.Equal(turn, w.Hero.Transform.Rotation);
        var v = w.Built.Hero.Body.Velocity;
        // Velocity is deflection times characterSpeed, so 0.006 gives 0.03. A dead zone that
        // swallowed small input would fail here.
        Assert.Equal(x * 5, v.X, 4);
        Assert.Equal(y * 5, v.Y, 4);
        Assert.Equal(0, v.Z);
        Assert.Equal(start.Z, w.Hero.Transform.Position.Z, 4);
        // The animator gets the length of the stick, not the speed of the body: 0.01 for the last
        // case, where the body moves at 0.05.
        Assert.Equal(new Vector2(x, y).Length(), w.Hero.CurrentAnimator!.GetFloat(AnimNames.Speed), 4);
    }

    [Fact]
    public void Half_right_climbs_at_half_speed_and_each_step_covers_four_tenths_of_the_turn()
    {
        using var w = new ClimbWorld(ClimbWorld.Level(Quiet + """, "characterSpeed": 4"""));
        // A frame as long as a physics step: each frame runs exactly one step.
        w.Host.FrameTime = w.Runtime.Time.PhysicsStep;
        w.Frames(2);
        Assert.Equal(Quaternion.Identity, w.Hero.Transform.Rotation);
        w.Stick = new Vector2(0.5f, 0);
        // A negative angle about z turns clockwise, taking the head from up (+y) to right (+x).
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        var expected = Quaternion.Identity;
        for (int i = 0; i < 3; i++)
        {
            w.Frames(1);
            // Each step covers 0.4 of what is left from the current turn, not of the whole turn,
            // so the remainder shrinks to roughly 0.6, 0.36 and then 0.22 of the start.
            expected = Quaternion.Lerp(expected, target, 0.4f);
            var got = w.Hero.Transform.Rotation;
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped before comparing.
            Assert.True(MathF.Abs(Quaternion.Dot(got, expected)) > 0.99999f, $"step {i}: {got} vs {expected}");
        }
        // Velocity comes straight from the stick, 0.5 × 4 = 2 along x, even though the head is
        // still only part of the way round.
        Assert.Equal(new Vector3(2, 0, 0), w.Built.Hero.Body.Velocity);
        Assert.Equal(0.5f, w.Hero.CurrentAnimator!.GetFloat(AnimNames.Speed), 4);
        // In the end the head points right.
        w.Frames(60);
        var up = Vector3.Transform(Vector3.UnitY, w.Hero.Transform.Rotation);
        Assert.True(Vector3.Distance(up, Vector3.UnitX) < 0.01f, up.ToString());
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(0.7f, 0.7f, -45f)]
    public void The_turn_points_the_head_along_the_stick(float x, float y, float degrees)
    {
        // Only the direction counts: (0.7, 0.7) is not quite of length 1 and still gives -45
        // degrees. Straight down is the edge case, as +180 and -180 degrees are one turn with
        // opposite quaternion signs; the Abs below accepts either.
        var q = CharacterClimbing.TurnFor(new Vector3(x, y, 0));
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathx.Deg2Rad);
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.9999f);
    }

    [Fact]
    public void A_second_death_records_the_drones_anew_and_the_retry_puts_everything_back_as_it_was_then()
    {
        // characterHp 1 means two hits to die. The first drone roams, so its place at the second
        // death can be told from its place at the first.
        using var w = new ClimbWorld(ClimbWorld.Level(Quiet + """, "characterHp": 1""", drones: """{ "at": [-1.5, 3], "rockets": 1, "roam": true }, { "at": [2, 3.5], "guns": 1, "rockets": 1 }"""));
        w.Frames(2);
        w.Stick = new Vector2(0.3f, 1);
        w.Frames(60);
        w.Shoot();
        w.Shoot();
        Assert.True(w.LoseScreen.ActiveSelf);
        // A copy keeps the first death's places for the comparison further down, even if the next
        // death refills the same list.
        var first = new List<Vector3>(w.Hp.DieEnemiesPositions);
        Assert.Equal(2, first.Count);
        var camAtDeath = w.Built.Camera.Transform.Position;
        w.Frames(60);
        // The camera stayed where it was while the hero fell.
        Assert.Equal(camAtDeath, w.Built.Camera.Transform.Position);
        // The stick is let go before the retry, or the revived hero would climb away from the spot
        // that is checked below.
        w.Stick = null;
        w.TapRetry();
        Assert.False(w.LoseScreen.ActiveSelf);
        Assert.Equal(2, w.Hp.Hp);
        Assert.Equal(2, w.Built.Ui.HpBar.Value);
        Assert.True(w.Hero.Enabled);
        Assert.False(w.Built.Hero.Body.UseGravity);
        // The hero has been falling for 60 frames since it died, so being close to DiePosition
        // shows that the retry lifted it back.
        Assert.True(Vector3.Distance(w.Hp.DiePosition, w.Hero.Transform.Position) < 0.2f);
        // The camera picks up from where it stopped, without a jump.
        Assert.True(Vector3.Distance(camAtDeath, w.Built.Camera.Transform.Position) < 0.3f);
        Assert.All(w.Built.Drones, d => Assert.True(d.Enabled));
        Assert.True(w.Built.Container.Enabled);

        // Climb on elsewhere and die again: the second death's places count.
        w.Stick = new Vector2(-0.6f, 1);
        w.Frames(90);
        w.Shoot();
        w.Shoot();
        var second = new List<Vector3>(w.Hp.DieEnemiesPositions);
        Assert.Equal(2, second.Count);
        Assert.NotEqual(first[0], second[0]);
        // While the hero is down the drones stay off; moving them shows the retry puts them back.
        w.Built.Drones[0].Transform.Position += new Vector3(5, 5, 0);
        w.Stick = null;
        w.TapRetry();
        for (int i = 0; i < 2; i++) Assert.True(Vector3.Distance(second[i], w.Built.Drones[i].Transform.Position) < 0.3f);
        Assert.True(Vector3.Distance(w.Hp.DiePosition, w.Hero.Transform.Position) < 0.2f);
    }

    [Fact]
    public void The_drones_container_never_leaves_its_plane()
    {
        using var w = new ClimbWorld(ClimbWorld.Level(Quiet));
        w.Frames(2);
        var c = w.Built.Container.Transform;
        float z = c.Position.Z;
        var moves = new[] { new Vector2(1, 1), new Vector2(-1, 0.2f), new Vector2(0, -1), new Vector2(0.5f, 1) };
        foreach (var m in moves)
        {
            w.Stick = m;
            for (int i = 0; i < 40; i++)
            {
                w.Frames(1);
                // Compared without a tolerance, so even a slight drift in depth over the 160
                // frames fails.
                Assert.Equal(z, c.Position.Z);
                // It turns only about y and z, to face the hero.
                Assert.Equal(0, c.Rotation.X, 5);
            }
        }
        // And it trails the hero: faster upwards than sideways.
        var hero = w.Hero.Transform.Position;
        // The container lags behind a climbing hero, so its height is held only to within 1.5 of
        // the hero's height plus the offset.
        Assert.True(MathF.Abs(c.Position.Y - (hero.Y + ClimbingLevels.ContainerOffset.Y)) < 1.5f);
    }
}

public sealed class ClimbingControlsTests
{
    const string Quiet = """ "minRocketsBetweenShotsDelay": 900, "maxRocketsBetweenShotsDelay": 900, "minBulletsBetweenShotsDelay": 900, "maxBulletsBetweenShotsDelay": 900, "characterSpeed": 4 """;

    [Fact]
    public void Dragging_the_on_screen_stick_with_the_pointer_climbs_and_letting_go_stops()
    {
        using var w = new ClimbWorld(ClimbWorld.Level(Quiet));
        w.Frames(2);
        var stick = w.Built.Ui.Joystick;
        var ring = stick.Background!;
        // The pointer works in screen units and the ring in canvas units. Converting the centre
        // and a point on the rim, then subtracting, gives a radius with the canvas scale already
        // in it.
        var centre = w.Runtime.UI.CanvasToScreen(ring.CanvasCenter);
        float radius = (w.Runtime.UI.CanvasToScreen(ring.CanvasCenter + new Vector2(ring.Rect.Width / 2, 0)) - centre).X;
        var input = ScriptedInput.Of(w.Runtime);
        input.Press(centre);
        w.Frames(2);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // Half way out to the right and up.
        input.Press(centre + new Vector2(0.5f, 0.5f) * radius);
        w.Frames(3);
        Assert.Equal(0.5f, stick.Horizontal, 2);
        Assert.Equal(0.5f, stick.Vertical, 2);
        var start = w.Hero.Transform.Position;
        w.Frames(30);
        var moved = w.Hero.Transform.Position - start;
        Assert.True(moved.X > 0.5f && moved.Y > 0.5f, moved.ToString());
        Assert.Equal(0, moved.Z, 4);
        // Beyond the ring the stick reads full deflection.
        input.Press(centre + new Vector2(0, 3) * radius);
        w.Frames(3);
        // Three radii out must be cut to 1, not read as 3, or dragging further would climb faster
        // than characterSpeed.
        Assert.Equal(1, stick.Vertical, 2);
        input.Release();
        w.Frames(3);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector3.Zero, w.Built.Hero.Body.Velocity);
    }

    [Fact]
    public void The_skin_switch_gives_the_climber_and_the_roof_duel_the_models_animator_and_hands()
    {
        using var w = new ClimbWorld(ClimbWorld.Level(Quiet));
        w.Frames(2);
        var rig = w.Built.Hero.Rig;
        var skins = w.Built.Hero.Root.GetComponentInChildren<SpiderSkins>(true)!;
        // The climber and the duel each hold their own references to animator and hands, so every
        // switch must renew both; a stale one would animate the model worn before.
        skins.SetSkin(SpiderSkinType.Trotter);
        Assert.Same(rig.Trotter.Animator, w.Hero.CurrentAnimator);
        Assert.Same(rig.Trotter.Animator, w.Finale._characterAnimator);
        Assert.Same(rig.Trotter.WebStartLeft, w.Finale._characterLeftHand);
        Assert.Same(rig.Trotter.WebStart, w.Finale._characterRightHand);
        skins.SetSkin(SpiderSkinType.Fuzzle);
        Assert.Same(rig.Fuzzle.Animator, w.Hero.CurrentAnimator);
        Assert.Same(rig.Fuzzle.WebStart, w.Finale._characterRightHand);
        // Noir is worn on the Crawler rig, so the references must come back to that rig after two
        // others have been used.
        skins.SetSkin(SpiderSkinType.Noir);
        Assert.Same(rig.Crawler.Animator, w.Hero.CurrentAnimator);
        Assert.Same(rig.Crawler.WebStartLeft, w.Finale._characterLeftHand);
    }
}

public sealed class ClimbingWallEdgeTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0.2f)]
    [InlineData(0f, -1f)]
    public void The_stick_never_takes_the_hero_off_the_wall_or_into_the_street(float x, float y)
    {
        using var w = new ClimbWorld(ClimbWorld.Level(""" "minRocketsBetweenShotsDelay": 900, "maxRocketsBetweenShotsDelay": 900, "minBulletsBetweenShotsDelay": 900, "maxBulletsBetweenShotsDelay": 900, "characterSpeed": 5 """));
        w.Frames(2);
        w.Stick = new Vector2(x, y);
        w.Frames(60 * 4);
        var p = w.Hero.Transform.Position;
        // The limits are half the wall's width to either side of x = 0, and a hero exactly on the
        // edge passes.
        float half = ClimbingEnvironment.WallWidth(12) / 2;
        Assert.InRange(p.X, -half, half);
        Assert.True(p.Y > 1f, p.ToString());
        // Along the edge it still climbs.
        if (y > 0) Assert.True(p.Y > 6, p.ToString());
    }
}
