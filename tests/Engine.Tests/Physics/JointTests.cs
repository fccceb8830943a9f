/*
 * Tests springs, ropes, ball joints and hinges by letting bodies move under them and comparing the
 * result with hand-worked mechanics. The spring tests use two free balls or the weight built by
 * Hang, and check where the bodies end up and how fast they move. The ragdoll test builds a tree
 * of Part entries, partly with Limb, holds it kinematic, then frees it and watches the gaps
 * between joint anchors. A joint with no ConnectedBody ties its body to the world, as for the
 * hanging ball and the hinged rod.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Physics;

public class JointTests
{
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    public void Spring_pulls_two_bodies_together_and_settles(float step)
    {
        using var w = Phys.World(step);
        var a = Phys.Ball(w, "a", new Vector3(-2, 1, 0), 0.2f, mass: 1);
        var b = Phys.Ball(w, "b", new Vector3(2, 1, 0), 0.2f, mass: 3);
        a.GetComponent<RigidBody>()!.UseGravity = false;
        b.GetComponent<RigidBody>()!.UseGravity = false;
        var spring = a.AddComponent(new SpringJoint
        {
            ConnectedBody = b.GetComponent<RigidBody>(),
            AutoConfigureConnectedAnchor = false,
            Spring = 40,
            Damper = 4,
        });
        // Centre of mass of the pair: momentum must not appear from nowhere.
        var com0 = (a.Transform.Position * 1 + b.Transform.Position * 3) / 4;

        w.Host.RunSeconds(0.3f);
        Assert.True(spring.IsBuilt);
        float early = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        // The balls start 4 apart, so the spring must already have closed the gap by half a metre.
        Assert.InRange(early, 0.01f, 3.5f);

        w.Host.RunSeconds(8);
        var ra = a.GetComponent<RigidBody>()!;
        var rb = b.GetComponent<RigidBody>()!;
        // Their radii add up to 0.4, so a distance under 0.05 is reachable only because the joined
        // bodies do not collide with each other.
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) < 0.05f,
            $"still {Vector3.Distance(a.Transform.Position, b.Transform.Position)} apart");
        Assert.True(ra.Velocity.Length() < 0.02f && rb.Velocity.Length() < 0.02f, $"still moving {ra.Velocity} {rb.Velocity}");
        var com = (a.Transform.Position * 1 + b.Transform.Position * 3) / 4;
        // No outside force acts, so the weighted centre, (−2 × 1 + 2 × 3) / 4 = 1 on x, must stay
        // put.
        Assert.True(Vector3.Distance(com0, com) < 0.05f, $"pair drifted from {com0} to {com}");
    }

    /// <summary>
    /// Hangs a 2 kg ball from the world point (0, 5, 0). With no ConnectedBody the connected anchor
    /// is a world position, and equal minimum and maximum distances give one rest length of 1. A
    /// rope only pulls; a spring also pushes when the ball is closer than that.
    /// </summary>
    static GameObject Hang(TestWorld w, bool rope, Vector3 start)
    {
        var ball = Phys.Ball(w, "ball", start, 0.1f, mass: 2);
        ball.AddComponent(new SpringJoint
        {
            AutoConfigureConnectedAnchor = false,
            ConnectedAnchor = new Vector3(0, 5, 0),
            Spring = 100,
            Damper = 10,
            MinDistance = 1,
            MaxDistance = 1,
            Rope = rope,
        });
        return ball;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Weight_on_a_spring_to_a_world_point_rests_at_its_stretch_even_after_the_step_changes(bool rope)
    {
        using var w = Phys.World(0.02f);
        // Starting 1.1 below the anchor, the link is already stretched, so rope and spring pull
        // alike and share one resting place.
        var ball = Hang(w, rope, new Vector3(0, 3.9f, 0));
        w.Host.RunSeconds(6);
        // Rest length 1 plus m g / k = 2 × 9.81 / 100.
        float expected = 5 - 1 - 0.1962f;
        Assert.Equal(expected, ball.Transform.Position.Y, 0.02f);

        // Slow motion: a shorter step must give the same spring, not a stiffer or wobblier one.
        w.Runtime.Time.PhysicsStep = 0.005f;
        w.Host.FrameTime = 0.005f;
        w.Host.RunSeconds(2);
        Assert.Equal(expected, ball.Transform.Position.Y, 0.02f);
        Assert.True(ball.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_rope_goes_slack_while_a_spring_pushes_back()
    {
        float Speed(bool rope)
        {
            using var w = Phys.World(0.02f);
            // 0.4 from the anchor is 0.6 short of the rest length: a pushing spring gives 100 ×
            // 0.6 = 60 N downward, 30 m/s² on 2 kg at first.
            var ball = Hang(w, rope, new Vector3(0, 4.6f, 0));
            // The expected speed below counts three steps of gravity, 9.81 × 0.06 = 0.59; one step
            // is worth 0.2, so the tolerance of 0.1 would show a step too many or too few.
            w.Frames(4);
            return ball.GetComponent<RigidBody>()!.Velocity.Y;
        }
        float slack = Speed(rope: true), pushed = Speed(rope: false);
        // 0.4 m from the anchor: the rope leaves it in free fall, the spring also shoves it away.
        Assert.Equal(-9.81f * 0.06f, slack, 0.1f);
        Assert.True(pushed < slack - 0.3f, $"spring {pushed} vs rope {slack}");
    }

    sealed class Part
    {
        public GameObject Go = null!;
        /// <summary>
        /// Null for the hips, the root that the other parts hang from.
        /// </summary>
        public PhysicsJoint? Joint;
    }

    /// <summary>
    /// The origin is the limb's upper end, at hip, knee or shoulder, and the capsule hangs below it
    /// with its centre half a length down. Like the other parts it starts kinematic.
    /// </summary>
    static GameObject Limb(TestWorld w, string name, Transform parent, Vector3 origin, float radius, float length, float mass)
    {
        var go = w.Create(name, parent);
        go.Transform.Position = origin;
        go.AddComponent(new RigidBody { Mass = mass, IsKinematic = true });
        go.AddComponent(new CapsuleCollider { Radius = radius, Height = length, Center = new Vector3(0, -length / 2, 0) });
        return go;
    }

    [Fact]
    public void Ragdoll_made_kinematic_then_dynamic_collapses_without_coming_apart()
    {
        using var w = Phys.World(0.02f);
        Phys.Ground(w);
        var parts = new List<Part>();

        var hips = Phys.Box(w, "hips", new Vector3(0, 1, 0), new Vector3(0.32f, 0.2f, 0.2f), mass: 10, kinematic: true);
        parts.Add(new Part { Go = hips });
        var chest = Phys.Box(w, "chest", new Vector3(0, 1.32f, 0), new Vector3(0.36f, 0.4f, 0.22f), mass: 15, kinematic: true, parent: hips.Transform);
        parts.Add(new Part { Go = chest, Joint = chest.AddComponent(new BallJoint { ConnectedBody = hips.GetComponent<RigidBody>(), Anchor = new Vector3(0, -0.21f, 0), SwingLimit = 30, UseTwistLimit = true, TwistMin = -20, TwistMax = 20 }) });
        var head = Phys.Ball(w, "head", new Vector3(0, 1.66f, 0), 0.12f, mass: 5, kinematic: true, parent: chest.Transform);
        parts.Add(new Part { Go = head, Joint = head.AddComponent(new BallJoint { ConnectedBody = chest.GetComponent<RigidBody>(), Anchor = new Vector3(0, -0.14f, 0), SwingLimit = 40 }) });
        foreach (var side in new[] { -1f, 1f })
        {
            var thigh = Limb(w, side < 0 ? "thighL" : "thighR", hips.Transform, new Vector3(0.1f * side, 0.88f, 0), 0.07f, 0.42f, 7);
            parts.Add(new Part { Go = thigh, Joint = thigh.AddComponent(new BallJoint { ConnectedBody = hips.GetComponent<RigidBody>(), SwingLimit = 70 }) });
            var shin = Limb(w, side < 0 ? "shinL" : "shinR", thigh.Transform, new Vector3(0.1f * side, 0.44f, 0), 0.06f, 0.42f, 4);
            // The knee is straight at 0 and can bend one way only, up to 130 degrees.
            parts.Add(new Part { Go = shin, Joint = shin.AddComponent(new HingeJoint { ConnectedBody = thigh.GetComponent<RigidBody>(), Axis = Vector3.UnitX, UseLimits = true, MinAngle = -130, MaxAngle = 0 }) });
            var arm = Limb(w, side < 0 ? "armL" : "armR", chest.Transform, new Vector3(0.24f * side, 1.5f, 0), 0.05f, 0.55f, 4);
            parts.Add(new Part { Go = arm, Joint = arm.AddComponent(new BallJoint { ConnectedBody = chest.GetComponent<RigidBody>(), SwingLimit = 90 }) });
        }
        var start = parts.Select(p => p.Go.Transform.Position).ToArray();

        // Kinematic: it holds its pose, joints and all.
        w.Frames(20);
        for (int i = 0; i < parts.Count; i++) Assert.Equal(start[i], parts[i].Go.Transform.Position);

        foreach (var p in parts) p.Go.GetComponent<RigidBody>()!.IsKinematic = false;
        // Every part is freed before the push, so the chest does not pull against neighbours still
        // held in place.
        chest.GetComponent<RigidBody>()!.AddForce(new Vector3(0, 0, -25), ForceMode.Impulse);

        float maxGap = 0;
        for (int f = 0; f < 200; f++)
        {
            w.Frames(1);
            // Gaps are sampled each frame, since a joint could open during the fall and be closed
            // again by the end.
            foreach (var p in parts)
                if (p.Joint != null) maxGap = MathF.Max(maxGap, Vector3.Distance(p.Joint.WorldAnchor, p.Joint.WorldConnectedAnchor));
        }

        Assert.True(parts.All(p => p.Joint == null || p.Joint.IsBuilt));
        Assert.True(maxGap < 0.05f, $"a joint opened by {maxGap} m");
        Assert.True(head.Transform.Position.Y < 0.6f, $"head still at {head.Transform.Position}");
        for (int i = 0; i < parts.Count; i++)
        {
            var pos = parts[i].Go.Transform.Position;
            Assert.True(Phys.Finite(pos));
            Assert.True(pos.Y > -0.1f, $"{parts[i].Go.Name} sank to {pos}");
            var flat = new Vector2(pos.X - start[i].X, pos.Z - start[i].Z);
            Assert.True(flat.Length() < 2.5f, $"{parts[i].Go.Name} flew to {pos}");
        }
    }

    [Theory]
    [InlineData(+1f, true)]
    [InlineData(-1f, false)]
    public void Hinge_limits_count_the_body_turn_by_the_right_hand_rule(float spin, bool free)
    {
        // A rod hanging from a fixed pin, hinged about +X with room only for positive turns.
        using var w = Phys.World(0.02f);
        var rod = w.Create("rod");
        rod.Transform.Position = new Vector3(0, 2, 0);
        rod.AddComponent(new RigidBody { Mass = 2, UseGravity = false });
        rod.AddComponent(new CapsuleCollider { Radius = 0.05f, Height = 1f, Center = new Vector3(0, -0.5f, 0) });
        rod.AddComponent(new HingeJoint { Axis = Vector3.UnitX, UseLimits = true, MinAngle = 0, MaxAngle = 90 });
        w.Frames(2);
        rod.GetComponent<RigidBody>()!.AngularVelocity = new Vector3(spin * 2f, 0, 0);
        w.Frames(20);
        float angle = Mathx.ToEulerDegrees(rod.Transform.Rotation).X;
        // At a steady 2 rad/s, 0.4 s would give about 46 degrees; the range is wide because
        // holding the rod's end to the pin can take up some of the spin. The negative spin must
        // stop at the 0 limit instead.
        if (free) Assert.InRange(angle, 6f, 95f);
        else Assert.InRange(angle, -2f, 2f);
    }
}
