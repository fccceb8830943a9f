/*
 * Checks that physics can prepare an inactive ragdoll ahead of time without it affecting the
 * world, and that switching it on later is complete and free of allocations. Both tests build
 * their ragdolls inactive, call Prepare, run frames and only then call SetActive(true).
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Physics;

public class PreparedTests
{
    /// <summary>A two-part ragdoll, switched off: a torso and an arm hung from its shoulder by a ball joint.</summary>
    static GameObject Ragdoll(TestWorld w, Vector3 at)
    {
        var root = w.Create("ragdoll");
        root.Transform.Position = at;
        // Switched off before any part is added, so the bodies, colliders and joint are all
        // created under an inactive parent.
        root.SetActive(false);
        var torso = Phys.Box(w, "torso", at + new Vector3(0, 1, 0), new Vector3(0.4f, 0.6f, 0.3f), mass: 10, parent: root.Transform);
        var arm = w.Create("arm", torso.Transform);
        arm.Transform.Position = at + new Vector3(0.3f, 0.9f, 0);
        arm.AddComponent(new RigidBody { Mass = 2 });
        arm.AddComponent(new CapsuleCollider { Radius = 0.06f, Height = 0.5f });
        // The anchor is in arm space: 0.9 + 0.25 puts the shoulder at height 1.15, which is (0.3,
        // 0.15, 0) seen from the torso centre at height 1.
        arm.AddComponent(new BallJoint { ConnectedBody = torso.GetComponent<RigidBody>(), Anchor = new Vector3(0, 0.25f, 0), SwingLimit = 60 });
        return root;
    }

    [Fact]
    public void A_prepared_ragdoll_stays_out_of_the_world_until_it_is_switched_on()
    {
        using var w = Phys.World();
        var ground = Phys.Ground(w);
        var ragdoll = Ragdoll(w, Vector3.Zero);
        var physics = w.Runtime.Physics;
        w.Frames(1);
        // The baseline is taken before Prepare, so a body that Prepare put into the world would
        // show up as a difference.
        int bodies = physics.BodyCount;
        physics.Prepare(ragdoll);
        w.Frames(1);
        Assert.Equal(bodies, physics.BodyCount);

        // Rays and overlaps go through where it will be, and so does a ball dropped onto it.
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(ground.GetComponent<Collider>(), hit.Collider);
        var found = new Collider[8];
        Assert.Equal(0, physics.OverlapSphere(new Vector3(0, 1, 0), 0.2f, found));
        var ball = Phys.Ball(w, "ball", new Vector3(0, 2.5f, 0), 0.1f, mass: 1);
        w.Frames(90);
        // A ball of radius 0.1 lying on the ground has its centre near 0.1. Stopped by the torso,
        // whose top is at 1.3, it would be near 1.4.
        Assert.InRange(ball.Transform.Position.Y, 0.05f, 0.2f);
        // The ball has a body of its own, so it must go before the count below can equal the
        // baseline plus torso and arm.
        w.Runtime.Destroy(ball);
        w.Frames(1);

        // Switched on, it is there and holds together.
        ragdoll.SetActive(true);
        w.Frames(1);
        Assert.Equal(bodies + 2, physics.BodyCount);
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal("torso", hit.Collider.GameObject.Name);
        w.Frames(120);
        var torso = ragdoll.Transform.GetChild(0);
        var arm = torso.GetChild(0);
        // Both points are the joint's anchor, once through the arm and once through the torso.
        // They coincide only while the joint holds.
        var shoulder = arm.TransformPoint(new Vector3(0, 0.25f, 0));
        Assert.True(Vector3.Distance(shoulder, torso.TransformPoint(new Vector3(0.3f, 0.15f, 0))) < 0.05f,
            $"shoulder {shoulder} torso {torso.Position}");
    }

    [Fact]
    public void Switching_a_prepared_ragdoll_on_allocates_nothing()
    {
        using var w = Phys.World();
        Phys.Ground(w);
        var first = Ragdoll(w, new Vector3(-2, 0, 0));
        var second = Ragdoll(w, new Vector3(2, 0, 0));
        w.Runtime.Physics.Prepare(first);
        w.Runtime.Physics.Prepare(second);
        w.Frames(2);
        // The warm-up runs the same cycle on the first ragdoll, so one-time costs are paid there
        // while the second is still unused. The measured action therefore covers a prepared
        // ragdoll's first switch-on, not a repeat.
        long bytes = Allocations.Measure(
            () => { second.SetActive(true); w.Frames(30); second.SetActive(false); w.Frames(2); },
            warmup: () => { first.SetActive(true); w.Frames(30); first.SetActive(false); w.Frames(2); });
        Assert.Equal(0, bytes);
    }
}
