/*
 * Exercises rigid bodies in a small world: each test builds a scene with the Phys helpers, runs a
 * number of frames, then compares transforms, velocities or log text with values worked out from
 * the set-up. Between them they cover both directions of the link between transform and body:
 * kinematic bodies take their pose from the transform or from MovePosition, dynamic ones write
 * theirs back. Default worlds advance 0.02 s per frame, which the expected distances rely on.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>Moves its object along +x at a fixed speed each frame, as game code or a tween would.</summary>
    sealed class Slider : Component
    {
        public float Speed = 2.5f;
        protected internal override void OnFrame() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0, 0);
    }

    [Fact]
    public void Kinematic_body_under_a_moving_object_follows_it_and_pushes_what_is_in_its_way()
    {
        using var w = Phys.World();
        Phys.Ground(w);
        var carrier = w.Create("carrier");
        carrier.Transform.Position = new Vector3(0, 0.5f, 0);
        carrier.AddComponent<Slider>();
        // The position is in world space even with a parent: x = 1 with the carrier at 0 becomes
        // local (1, 0, 0), the offset checked below.
        var paddle = Phys.Box(w, "paddle", new Vector3(1, 0.5f, 0), new Vector3(0.2f, 1, 2), mass: 1, kinematic: true, parent: carrier.Transform);
        var crate = Phys.Box(w, "crate", new Vector3(3, 0.25f, 0), new Vector3(0.5f), mass: 2);

        w.Frames(100);

        // The transform is the carrier's business; physics never writes it back.
        Assert.Equal(new Vector3(1, 0, 0), paddle.Transform.LocalPosition);
        float paddleX = paddle.Transform.Position.X;
        // 1 + 2.5 m/s × 100 frames × 0.02 s = 6.
        Assert.Equal(6, paddleX, 0.1f);
        // The body went along, so the crate ahead of it was shoved, not passed through.
        float crateX = crate.Transform.Position.X;
        // Touching centres are 0.1 + 0.25 = 0.35 apart; 0.2 leaves room for some overlap.
        Assert.True(crateX > paddleX + 0.2f, $"crate at {crateX}, paddle at {paddleX}");
        Assert.True(crateX < paddleX + 2f, $"crate at {crateX} flew off");
        // A ray finds the body where the transform says it is.
        Assert.True(w.Runtime.Physics.Raycast(new Vector3(paddleX - 2, 0.5f, 0.5f), Vector3.UnitX, out var hit, 5));
        Assert.Equal("paddle", hit.GameObject.Name);
        Assert.Equal(paddleX - 0.1f, hit.Point.X, 0.06f);
    }

    [Fact]
    public void Switching_kinematic_at_run_time_stops_and_releases_the_body()
    {
        using var w = Phys.World();
        Phys.Ground(w);
        var go = Phys.Ball(w, "ball", new Vector3(0, 5, 0), 0.25f, mass: 1, kinematic: true);
        var rb = go.GetComponent<RigidBody>()!;

        w.Frames(20);
        Assert.Equal(5, go.Transform.Position.Y);

        rb.IsKinematic = false;
        // 25 frames are 0.5 s: 5 − 9.81 × 0.5² / 2 is about 3.8, well inside the range.
        w.Frames(25);
        float falling = go.Transform.Position.Y;
        Assert.InRange(falling, 1, 4.5f);

        rb.IsKinematic = true;
        // Read with no frame in between, so the switch itself must clear the velocity.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        w.Frames(20);
        Assert.Equal(falling, go.Transform.Position.Y, 1e-4f);

        rb.MovePosition(new Vector3(2, 3, 0));
        w.Frames(1);
        Assert.Equal(new Vector3(2, 3, 0), go.Transform.Position, new Vec3Tolerance(1e-3f));
        w.Frames(5);
        Assert.Equal(new Vector3(2, 3, 0), go.Transform.Position, new Vec3Tolerance(1e-3f));

        rb.IsKinematic = false;
        w.Frames(200);
        Assert.Equal(0.25f, go.Transform.Position.Y, 0.03f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 6f)]
    [InlineData(ForceMode.VelocityChange, 3f)]
    [InlineData(ForceMode.Force, 6f * 0.02f)]
    [InlineData(ForceMode.Acceleration, 3f * 0.02f)]
    public void Force_modes_change_velocity_by_the_right_amount(ForceMode mode, float expectedSpeed)
    {
        using var w = Phys.World(0.02f);
        var go = Phys.Ball(w, "ball", Vector3.Zero, 0.25f, mass: 2);
        var rb = go.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        w.Frames(1);
        // Mass is 2, so 12 gives 12 / 2 = 6 as an impulse and 6 × 0.02 = 0.12 as a force; the
        // other two modes ignore mass and use 3 directly.
        rb.AddForce(new Vector3(mode is ForceMode.Impulse or ForceMode.Force ? 12 : 3, 0, 0), mode);
        w.Frames(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 1e-3f);
        // Forces last one step only.
        w.Frames(3);
        // A force still acting would have added 0.12 per step and reached 0.48.
        Assert.Equal(expectedSpeed, rb.Velocity.X, 1e-3f);
    }

    [Fact]
    public void Teleporting_moving_and_dropping_keep_transform_and_body_together()
    {
        using var w = Phys.World();
        Phys.Ground(w);
        // Centre of mass off the origin: the object's origin is at the feet, the box above it.
        var go = w.Create("crate");
        go.Transform.Position = new Vector3(0, 2, 0);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var rb = go.AddComponent(new RigidBody { Mass = 3 });
        go.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1, 0.6f), Center = new Vector3(0, 0.5f, 0) });
        Assert.Equal(new Vector3(0, 0.5f, 0), rb.CenterOfMassOffset, new Vec3Tolerance(1e-5f));
        // The yaw leaves the offset alone because it lies along the turning axis, so the height is
        // 2 + 0.5 = 2.5.
        Assert.Equal(new Vector3(0, 2.5f, 0), rb.WorldCenterOfMass, new Vec3Tolerance(1e-4f));

        w.Frames(150);
        Assert.Equal(0, go.Transform.Position.Y, 0.02f);
        Assert.Equal(0.7f * Mathx.Rad2Deg, go.Transform.EulerDegrees.Y, 1f);

        // Game code moves it (as a level retry does): the body goes with the transform.
        go.Transform.Position = new Vector3(5, 3, 0);
        w.Frames(1);
        // One frame of falling costs only millimetres, so a height under 2.9 would mean the body
        // had not followed the transform.
        Assert.True(go.Transform.Position.Y > 2.9f && MathF.Abs(go.Transform.Position.X - 5) < 1e-3f, $"at {go.Transform.Position}");
        w.Frames(150);
        Assert.Equal(new Vector3(5, 0, 0), go.Transform.Position, new Vec3Tolerance(0.03f));
    }

    [Fact]
    public void Bad_values_are_refused_with_a_log_line()
    {
        using var w = Phys.World();
        var go = Phys.Ball(w, "ball", Vector3.Zero, 0.25f, mass: 2);
        var rb = go.GetComponent<RigidBody>()!;
        rb.Mass = -1;
        rb.AddForce(new Vector3(float.NaN, 0, 0));
        var box = go.AddComponent(new BoxCollider { Size = new Vector3(0, 1, 1) });
        var mesh = w.Create("mesh").AddComponent<MeshCollider>();
        // Only (0, 2, 1) is usable: (0, 1, 7) points past the three vertices and (0, 0, 1) repeats
        // a corner, hence one triangle kept and two dropped.
        mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 2, 1, 0, 1, 7, 0, 0, 1 });
        // Frames run before the checks so that a NaN let into the body would have reached the
        // transform.
        w.Frames(5);

        Assert.Equal(2, rb.Mass);
        Assert.True(Phys.Finite(go.Transform.Position));
        Assert.True(box.Size.X > 0);
        Assert.Equal(1, mesh.TriangleCount);
        Assert.True(w.Log.Contains("mass -1"));
        Assert.True(w.Log.Contains("not finite"));
        Assert.True(w.Log.Contains("dropped 2 triangle"));
    }
}
