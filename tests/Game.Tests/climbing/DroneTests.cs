/*
 * Tests the drones of a climbing level: the timing of their rocket and bullet loops, their aim,
 * their roaming and the moment a rocket does harm. Each test builds a small ClimbWorld from config
 * text that shortens the delays it studies and pushes the others out of reach. It then steps
 * frames, 60 to the second, and reads the drone's counters or the marks in the scene. Frame counts
 * are chosen against the configured delays, so changing one means working out the other again.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class ClimbingDroneTests
{
    /// <summary>
    /// A piece of the config object with no comma at either end, so whatever is joined to it brings
    /// its own. A wait of 900 s outlasts every test here, which silences that weapon.
    /// </summary>
    const string NoBullets = """ "minBulletsBetweenShotsDelay": 900, "maxBulletsBetweenShotsDelay": 900 """;
    const string NoRockets = """ "minRocketsBetweenShotsDelay": 900, "maxRocketsBetweenShotsDelay": 900 """;

    [Fact]
    public void A_salvo_whose_wait_began_before_the_death_still_comes_once_and_then_the_loop_ends()
    {
        using var w = new ClimbWorld(ClimbWorld.Level(NoBullets + """, "minRocketsBetweenShotsDelay": 1, "maxRocketsBetweenShotsDelay": 1, "rocketsFlyingTime": 0.5, "characterHp": 2""",
            drones: """{ "at": [-1.5, 3], "rockets": 2 }"""));
        var drone = w.Built.Drones[0];
        // Half a second, midway through the first wait of 1 s.
        w.Frames(30);
        Assert.Equal(0, drone.SalvosFired);
        w.Hp.Die();
        Assert.False(drone.Enabled);
        // The wait under way runs out after the death: crosshair, salvo and blast still come, once.
        Assert.True(w.Until(() => drone.SalvosFired == 1, 1.5f));
        int marks = CountMarks(w);
        // One crosshair for the salvo, although this drone carries two rockets.
        Assert.Equal(1, marks);
        // Five seconds is several times the 1 s wait, so a loop still alive would have fired
        // again.
        w.Frames(60 * 5);
        Assert.Equal(1, drone.SalvosFired);
        Assert.Equal(0, CountMarks(w));
    }

    [Fact]
    public void A_retry_inside_a_loops_wait_leaves_the_drone_with_one_loop_of_each_kind()
    {
        using var w = new ClimbWorld(ClimbWorld.Level(NoBullets + """, "minRocketsBetweenShotsDelay": 1, "maxRocketsBetweenShotsDelay": 1, "rocketsFlyingTime": 0.3, "characterHp": 2""",
            drones: """{ "at": [-1.5, 3], "rockets": 1 }"""));
        var drone = w.Built.Drones[0];
        w.Frames(30);
        w.Hp.Die();
        // Death comes at 0.5 s and the retry at 0.6 s, both inside the first 1 s wait. The old
        // loop is therefore still pending when the drone is enabled again.
        w.Frames(6);
        w.Hp.Retry();
        Assert.True(drone.Enabled);
        // One loop fires about once a second from the retry on; two would fire twice as often.
        w.Frames(60 * 3 + 20);
        Assert.InRange(drone.SalvosFired, 2, 3);
    }

    static int CountMarks(ClimbWorld w)
    {
        var list = new List<RocketMark>();
        w.Runtime.FindAll(list);
        return list.Count;
    }

    [Fact]
    public void An_aim_that_misses_the_wall_is_tried_again_next_frame_without_a_new_wait()
    {
        using var w = new ClimbWorld(ClimbWorld.Level(NoBullets + """, "minRocketsBetweenShotsDelay": 0.5, "maxRocketsBetweenShotsDelay": 0.5, "characterHp": 0"""));
        var drone = w.Built.Drones[0];
        var cam = w.Built.Camera.Transform;
        var authored = cam.Rotation;
        // Looking away from the wall, every ray misses.
        cam.Rotation = Mathx.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        // The 0.5 s wait ends after about 30 frames, leaving some 10 frames of failed aims.
        w.Frames(40);
        Assert.Equal(0, drone.SalvosFired);
        int missed = drone.MissedAims;
        Assert.True(missed > 0);
        w.Frames(10);
        // Exactly one try a frame. A new 0.5 s wait after each miss would add none in these 10
        // frames.
        Assert.Equal(missed + 10, drone.MissedAims);
        cam.Rotation = authored;
        // Two frames are enough only because no wait stands between the last miss and this aim; a
        // new one would take 30.
        w.Frames(2);
        Assert.Equal(1, drone.SalvosFired);
    }

    [Theory]
    [InlineData(5f, 3)]
    [InlineData(6f, 3)]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    public void Each_gun_fires_half_the_burst_length_rounded_up_per_volley(float shots, int perGun)
    {
        // The number goes into JSON, where a decimal comma from the machine's culture would break
        // the text.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        using var w = new ClimbWorld(ClimbWorld.Level(NoRockets + string.Format(inv,
            """, "minBulletsBetweenShotsDelay": 0.5, "maxBulletsBetweenShotsDelay": 0.5, "bulletsFlyingTime": 0.05, "bulletsShots": {0}, "characterHp": 0""", shots),
            drones: """{ "at": [2, 3.5], "guns": 2 }, { "at": [-1.5, 3], "rockets": 1 }"""));
        var drone = w.Built.Drones[0];
        // One volley: it starts after half a second and is over well before the next.
        w.Frames(30 + 24);
        // Two guns each fire half the shots, rounded up: 5 shots give 3 a gun and 6 bullets here,
        // then 12 after the second volley. Both checks fall between volleys, at 0.9 s and 1.4 s.
        Assert.Equal(2 * perGun, drone.BulletsFired);
        w.Frames(30);
        Assert.Equal(4 * perGun, drone.BulletsFired);
    }

    [Fact]
    public void Bursts_start_beside_the_hero_and_walk_away_from_it()
    {
        using var w = new ClimbWorld(ClimbWorld.Level(NoRockets + """, "minBulletsBetweenShotsDelay": 1.2, "maxBulletsBetweenShotsDelay": 1.2, "bulletsFlyingTime": 0.2, "bulletsShots": 8, "characterHp": 0""",
            drones: """{ "at": [2, 3.5], "guns": 1 }, { "at": [-1.5, 3], "rockets": 1 }"""));
        // About 1.17 s, just short of the 1.2 s wait, so that the loop below sees the burst from
        // its first bullet.
        w.Frames(70);
        var hero = w.Hero.Transform.Position;
        var seen = new List<BulletMark>();
        // Where each bullet of the first burst is headed, in the hero's plane, in the order they leave.
        var dist = new List<float>();
        // Below any start time, so the first bullet is accepted even at time 0.
        float last = -1;
        for (int f = 0; f < 60 && dist.Count < 4; f++)
        {
            w.Frames(1);
            seen.Clear();
            w.Runtime.FindAll(seen);
            BulletMark? newest = null;
            foreach (var b in seen) if (newest == null || b.Since > newest.Since) newest = b;
            // Nothing has left since the last frame looked at; without this one bullet would be
            // counted many times.
            if (newest == null || newest.Since <= last) continue;
            last = newest.Since;
            var fwd = newest.Transform.Forward;
            var p = newest.Transform.Position;
            // Follows the bullet's direction to the plane 0.2 in front of the hero. From Z 5 with
            // a forward Z of -0.8 and the hero at 0, the factor is (0.2 - 5) / -0.8 = 6.
            var at = p + fwd * ((hero.Z + 0.2f - p.Z) / fwd.Z);
            dist.Add(new Vector2(at.X - hero.X, at.Y - hero.Y).Length());
        }
        Assert.True(dist.Count >= 4, string.Join(", ", dist));
        Assert.InRange(dist[0], 0.9f, 3.5f);
        for (int i = 1; i < dist.Count; i++) Assert.True(dist[i] > dist[i - 1], string.Join(", ", dist));
    }

    [Fact]
    public void A_roaming_drone_strays_beside_the_hero_and_a_still_one_keeps_its_place()
    {
        using var w = new ClimbWorld(ClimbWorld.Level(NoRockets + ", " + NoBullets + """, "droneMoveMinDelay": 0.2, "droneMoveMaxDelay": 0.2, "droneMovementTime": 0.5, "characterHp": 0""",
            drones: """{ "at": [-1.5, 3], "roam": true }, { "at": [2, 3.5], "rockets": 1 }"""));
        var roamer = w.Built.Drones[0].Transform;
        var still = w.Built.Drones[1].Transform;
        // Local positions, so that movement of a parent is not taken for the drone's own.
        var roamerStart = roamer.LocalPosition;
        var stillStart = still.LocalPosition;
        // One second covers the 0.2 s delay and the 0.5 s move after it.
        w.Frames(60);
        Assert.NotEqual(roamerStart, roamer.LocalPosition);
        Assert.Equal(stillStart, still.LocalPosition);
        var hero = w.Hero.Transform.Position;
        var off = roamer.Position - hero;
        Assert.True(MathF.Abs(off.X) <= 2.3f && MathF.Abs(off.Y) <= 4.6f, off.ToString());
    }

    [Fact]
    public void The_random_offset_lies_in_the_wall_plane_between_the_radii()
    {
        using var w = new ClimbWorld(ClimbWorld.Level(NoRockets + ", " + NoBullets));
        var d = w.Built.Drones[0];
        for (int i = 0; i < 200; i++)
        {
            var o = d.GetRandomPointAroundCharacter(1, 3);
            Assert.Equal(0, o.Z);
            // The small margin allows for float rounding at the radii themselves.
            Assert.InRange(new Vector2(o.X, o.Y).Length(), 1 - 1e-4f, 3 + 1e-4f);
        }
    }

    [Fact]
    public void A_rocket_hurts_only_in_the_moment_after_it_lands()
    {
        using var w = new ClimbWorld(ClimbWorld.Level(NoRockets + ", " + NoBullets + """, "rocketsFlyingTime": 0.5, "characterHp": 3"""));
        w.Frames(2);
        var at = w.Hero.Transform.Position;
        var rocket = w.Runtime.Spawn(ClimbingKit.RocketTemplate, at + new Vector3(0, 0, 3), Quaternion.Identity);
        // The collider and the flight get the same 0.5 s, so the rocket becomes harmful as it
        // arrives.
        rocket.GetComponent<RocketClimbing>()!.EnableCollider(0.5f);
        rocket.Transform.MoveTo(at, 0.5f);
        w.Frames(25);
        // At about 0.42 s the rocket is close but still in flight, so health is at its starting 6.
        // Twelve frames later, at about 0.62 s, it has landed and taken one point.
        Assert.Equal(6, w.Hp.Hp);
        w.Frames(12);
        Assert.Equal(5, w.Hp.Hp);
        Assert.True(rocket.IsDestroyed || !rocket.ActiveInHierarchy);
    }
}
