/*
 * Runs particle systems frame by frame in a TestWorld and checks emission counts, lifetimes,
 * curves, shapes, gravity, allocation and repeatability. Make configures a system while its object
 * is inactive and then activates it, which starts playback. From there a test either steps frames,
 * 60 to the second, so that bursts and rates fire, or calls Emit to add particles at once without
 * time passing. Most counts rely on lifetimes and caps large enough that no particle is lost
 * before it is counted.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The object stays inactive during setup so that the system doesn't start playing with default
    /// settings. Pass active: false when the pose must also be set before it starts.
    /// </summary>
    static ParticleSystem Make(TestWorld w, Action<ParticleSystem> setup, bool active = true)
    {
        var go = w.Create("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        if (active) go.SetActive(true);
        return ps;
    }

    [Theory]
    [InlineData(1f, 0f, 10)]     // one burst at the start
    [InlineData(0.25f, 0f, 40)]  // a 1 s loop with a 0.25 s cycle fires four times
    public void Bursts_fire_once_per_cycle(float duration, float burstTime, int expected)
    {
        using var w = new TestWorld();
        var ps = Make(w, p =>
        {
            p.Duration = duration; p.Looping = true; p.RateOverTime = 0;
            // A lifetime longer than the run and a high cap make the live count equal the number
            // emitted.
            p.StartLifetime = 10; p.MaxParticles = 1000;
            p.Bursts = new[] { new Burst(burstTime, 10) };
        });
        w.Frames(60); // 1 s
        // With a 0.25 s cycle the bursts fall at 0, 0.25, 0.5 and 0.75 s, giving 40. The cycle
        // that begins at 1 s must not have fired yet.
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Two_bursts_and_a_rate_add_up_and_a_one_shot_stops_after_its_duration()
    {
        using var w = new TestWorld();
        var ps = Make(w, p =>
        {
            p.Duration = 1; p.Looping = false; p.RateOverTime = 30; p.StartLifetime = 5; p.MaxParticles = 500;
            p.Bursts = new[] { new Burst(0, 7), new Burst(0.5f, 3) };
        });
        w.Frames(29);   // just short of 0.5 s: first burst and ~14.5 from the rate; the second burst waits for 0.5
        // 29 frames at 30 per second give 29 / 60 · 30 = 14.5 particles, and the range allows for
        // how the fraction is carried.
        Assert.InRange(ps.ParticleCount, 7 + 13, 7 + 15);
        w.Frames(60);   // well past the 1 s cycle
        // The rate adds exactly 30 because it stops with the 1 s cycle, although 89 frames have
        // run. None has died yet, as the lifetime is 5 s.
        Assert.Equal(7 + 3 + 30, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);   // still alive particles
        // The last particles appear at about 1 s and die at about 6 s; this brings the total to
        // 389 frames, about 6.5 s.
        w.Frames(5 * 60);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_colour_and_size_follow_the_life_curves()
    {
        using var w = new TestWorld();
        var ps = Make(w, p =>
        {
            p.Looping = false; p.RateOverTime = 0; p.Bursts = new[] { new Burst(0, 5) };
            p.StartLifetime = 1; p.StartSize = 2; p.StartSpeed = 0;
            p.StartColor = new Color(1, 1, 1, 1);
            // Halfway between opaque red and transparent blue, red, blue and alpha are all 0.5,
            // which the checks below expect.
            p.ColorOverLife = new Gradient((0f, Color.Red), (1f, Color.Blue.WithAlpha(0)));
            p.SizeOverLife = Ramp.Linear(1, 0);
        });
        w.Frames(1);
        Assert.Equal(5, ps.ParticleCount);
        w.Frames(30); // half a life
        var p0 = ps.Particles[0];
        Assert.Equal(0.5f, p0.NormalizedAge, 0.02f);
        Assert.Equal(0.5f, p0.Color.R, 0.03f);
        Assert.Equal(0.5f, p0.Color.B, 0.03f);
        Assert.Equal(0.5f, p0.Color.A, 0.03f);
        // The start size 2 is multiplied by the ramp, which is 0.5 at half a life.
        Assert.Equal(1f, p0.Size, 0.05f);
        w.Frames(25); // 0.9 s
        Assert.Equal(5, ps.ParticleCount);
        w.Frames(10); // 1.07 s
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Max_particles_caps_emission_and_disabling_clears_and_enabling_replays()
    {
        using var w = new TestWorld();
        var ps = Make(w, p => { p.MaxParticles = 12; p.RateOverTime = 0; p.StartLifetime = 10; p.Bursts = new[] { new Burst(0, 50) }; });
        w.Frames(2);
        Assert.Equal(12, ps.ParticleCount);

        // Deactivating takes effect at once, with no frame needed, and also removes the system
        // from the renderer's list.
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.Empty(w.Runtime.Rendering.ParticleSystems);

        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        // Playback is on as soon as the object is active, but the burst needs a frame to fire
        // again.
        w.Frames(1);
        Assert.Equal(12, ps.ParticleCount);

        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        // Emit works on a stopped system and adds its particles immediately.
        ps.Emit(3);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_down_and_world_space_particles_stay_behind_a_moving_emitter()
    {
        using var w = new TestWorld();
        var ps = Make(w, p =>
        {
            p.SimulationSpace = SimulationSpace.World; p.GravityModifier = 1; p.StartSpeed = 0;
            p.RateOverTime = 0; p.StartLifetime = 5; p.Bursts = new[] { new Burst(0, 1) };
        });
        // One frame lets the burst fire, so the particle exists before the emitter is moved.
        w.Frames(1);
        var start = ps.Particles[0].Position;
        ps.Transform.Position = new Vector3(50, 0, 0);
        w.Frames(60);
        var p1 = ps.Particles[0].Position;
        Assert.Equal(start.X, p1.X, 0.001f);
        // With g about 9.8 the fall is about 4.9, and the range leaves room for the error of
        // stepping frame by frame.
        Assert.InRange(start.Y - p1.Y, 4.5f, 5.2f); // ½ g t² for 1 s
    }

    public static TheoryData<ParticleShape> Shapes => new() { ParticleShape.Cone, ParticleShape.Line, ParticleShape.Hemisphere, ParticleShape.Sphere, ParticleShape.Box };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_place_and_aim_particles_along_the_emitter(ParticleShape shape)
    {
        using var w = new TestWorld();
        var ps = Make(w, p =>
        {
            p.Shape = shape; p.ShapeAngle = 20; p.ShapeRadius = 0.5f; p.ShapeLength = 4; p.ShapeBoxSize = new Vector3(2, 1, 3);
            p.StartSpeed = 1; p.RateOverTime = 0; p.StartLifetime = 10; p.MaxParticles = 400;
            p.Bursts = new[] { new Burst(0, 400) }; p.SimulationSpace = SimulationSpace.World;
        }, active: false);
        // Aim the emitter along +X from (0, 2, 0): its forward is then +X.
        ps.Transform.Position = new Vector3(0, 2, 0);
        ps.Transform.LookAt(new Vector3(10, 2, 0));
        // The pose has to be final before this, because world-space particles keep the place they
        // were emitted at.
        ps.GameObject.SetActive(true);
        // Fills the system to its cap without running a frame, so the particles are still at their
        // birth points. With a speed of 1, even one step would push cone particles off the base
        // disc checked below.
        ps.Emit(400);
        var origin = new Vector3(0, 2, 0);
        foreach (var p in ps.Particles)
        {
            var rel = p.Position - origin;
            var dir = Vector3.Normalize(p.Velocity);
            switch (shape)
            {
                case ParticleShape.Cone:
                    // X is the aiming axis, so x = 0 means the point lies on the base disc across
                    // it, within the radius of 0.5.
                    Assert.True(MathF.Abs(rel.X) < 1e-4f && rel.Length() <= 0.5001f, $"cone base point {rel}");
                    Assert.True(Mathx.Angle(dir, Vector3.UnitX) <= 20.01f, $"cone direction {dir}");
                    break;
                case ParticleShape.Line:
                    Assert.InRange(rel.X, -1e-4f, 4.0001f);
                    Assert.True(MathF.Abs(rel.Y) < 1e-4f && MathF.Abs(rel.Z) < 1e-4f);
                    break;
                case ParticleShape.Hemisphere:
                    Assert.True(rel.Length() <= 0.5001f);
                    // Directions may lie flat on the rim but not point backwards.
                    Assert.True(dir.X >= -1e-4f, $"hemisphere direction {dir}");
                    break;
                case ParticleShape.Sphere:
                    Assert.True(rel.Length() <= 0.5001f);
                    break;
                case ParticleShape.Box:
                    // Box size (2, 1, 3) in the emitter's space: its z (3) now runs along world x.
                    Assert.InRange(MathF.Abs(rel.X), 0, 1.5001f);
                    // Limits are half sizes. After the turn the box's local x (2) runs along world
                    // z, giving 1, while y (1) stays upright, giving 0.5.
                    Assert.InRange(MathF.Abs(rel.Y), 0, 0.5001f);
                    Assert.InRange(MathF.Abs(rel.Z), 0, 1.0001f);
                    Assert.Equal(1, dir.X, 0.001f);
                    break;
            }
        }
        // Spread, not a single point.
        Assert.True(ps.Particles[0].Position != ps.Particles[1].Position);
    }

    [Fact]
    public void Mesh_surface_shape_emits_from_the_body_part_along_its_normals()
    {
        using var w = new TestWorld();
        var part = w.Create("arm");
        part.Transform.Position = new Vector3(3, 1, -2);
        part.Transform.LocalScale = new Vector3(2, 2, 2); // sphere of radius 1
        var renderer = MeshRenderer.Create(part, PrimitiveKind.Sphere);
        var ps = Make(w, p =>
        {
            p.Shape = ParticleShape.MeshSurface; p.ShapeRenderer = renderer; p.SimulationSpace = SimulationSpace.World;
            p.RateOverTime = 0; p.StartSpeed = 1; p.StartLifetime = 10; p.MaxParticles = 200;
        });
        ps.Emit(200);
        var centre = new Vector3(3, 1, -2);
        foreach (var p in ps.Particles)
        {
            var rel = p.Position - centre;
            // Points are picked on flat triangles whose corners lie on the sphere, so they can sit
            // slightly inside radius 1 but not outside.
            Assert.InRange(rel.Length(), 0.98f, 1.0001f);
            // A dot product above 0.98 keeps the velocity within about 11.5° of straight outwards.
            Assert.True(Vector3.Dot(Vector3.Normalize(rel), Vector3.Normalize(p.Velocity)) > 0.98f);
        }

        // A shape with no renderer falls back to a point and says so.
        ps.ShapeRenderer = null;
        // The system is at its cap of 200, so without clearing there would be no room for the next
        // three.
        ps.Clear();
        ps.Emit(3);
        Assert.Equal(3, ps.ParticleCount);
        Assert.True(w.Log.Contains("no renderer"));
    }

    [Fact]
    public void Simulating_particles_and_trails_does_not_allocate()
    {
        using var w = new TestWorld();
        // A rate of 500 against a cap of 300 keeps the system full while particles die and are
        // replaced, with both life curves in use.
        Make(w, p => { p.RateOverTime = 500; p.MaxParticles = 300; p.ColorOverLife = Gradient.FadeOut(); p.SizeOverLife = Ramp.Linear(1, 0); });
        var trailGo = w.Create("trail");
        trailGo.AddComponent<TrailRenderer>().Time = 0.5f;
        w.Frames(30);
        long allocated = Allocations.Measure(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                trailGo.Transform.Position = new Vector3(i * 0.3f, 0, 0);
                // Updates only the rendering side, so the measurement leaves out the rest of a
                // frame. Moving the object each time keeps the trail adding points.
                w.Runtime.Rendering.Update();
            }
        }, warmup: () => w.Runtime.Rendering.Update());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        float[] Run()
        {
            using var w = new TestWorld(seed: 7);
            var ps = Make(w, p => { p.Shape = ParticleShape.Sphere; p.StartSpeed = new FloatRange(1, 3); });
            w.Frames(20);
            var xs = new float[ps.ParticleCount];
            // Particles are compared by index, so their order has to repeat as well as their
            // values.
            for (int i = 0; i < xs.Length; i++) xs[i] = ps.Particles[i].Position.X;
            return xs;
        }
        var a = Run();
        // Two empty arrays would be equal, so this makes sure the comparison means something.
        Assert.NotEmpty(a);
        Assert.Equal(a, Run());
    }
}
