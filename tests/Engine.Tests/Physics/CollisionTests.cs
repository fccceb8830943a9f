/*
 * Tests what happens when colliders meet: continuous detection against thin walls, collision
 * events on compound bodies, layers that ignore each other, and repeatable results. Each test
 * builds its own world, runs a fixed number of frames and then reads positions or the Collisions
 * lists gathered by Probe components. Probes are attached before the first frame, so that no touch
 * is missed. Wall supplies the three obstacles for the projectile theory.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Physics;

public class CollisionTests
{
    static GameObject Wall(TestWorld w, string kind)
    {
        // Near face at x = 2.9 in every case.
        switch (kind)
        {
            case "box":
                return Phys.Box(w, "wall", new Vector3(3, 0, 0), new Vector3(0.2f, 4, 4));
            case "heavy box":
            {
                var go = Phys.Box(w, "wall", new Vector3(3, 0, 0), new Vector3(0.2f, 4, 4), mass: 50);
                // No ground lies under this wall, so with gravity it would drop while the shot is
                // in flight.
                go.GetComponent<RigidBody>()!.UseGravity = false;
                return go;
            }
            default:
            {
                var go = w.Create("wall");
                go.Transform.Position = new Vector3(2.9f, 0, 0);
                var mesh = go.AddComponent<MeshCollider>();
                // Both triangles are wound so that their right-hand normal points to −X, toward
                // the incoming shot.
                mesh.SetMesh(new[] { new Vector3(0, -2, -2), new Vector3(0, 2, -2), new Vector3(0, 2, 2), new Vector3(0, -2, 2) },
                    new[] { 0, 2, 1, 0, 3, 2 });
                return go;
            }
        }
    }

    /// <summary>
    /// At 50 m/s a step of 0.02 s covers 1 m, five times the box wall's thickness. The offsets
    /// shift where the steps land: from −1 one falls on x = 3, inside the wall, while from −0.63
    /// they go from 2.37 to 3.37 and would skip it.
    /// </summary>
    [Theory]
    [InlineData("box", 0f)]
    [InlineData("box", 0.37f)]
    [InlineData("box", 0.71f)]
    [InlineData("mesh", 0.13f)]
    [InlineData("mesh", 0.58f)]
    [InlineData("heavy box", 0.45f)]
    public void Fast_projectile_with_continuous_detection_stops_at_a_thin_wall_and_reports_the_contact(string wallKind, float startOffset)
    {
        using var w = Phys.World(0.02f);
        var wall = Wall(w, wallKind);
        var shot = Phys.Ball(w, "shot", new Vector3(startOffset - 1, 0, 0), 0.1f, mass: 0.05f);
        var rb = shot.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.ContinuousDetection = true;
        rb.Velocity = new Vector3(50, 0, 0);
        var probe = shot.AddComponent<Probe>();
        var wallProbe = wall.AddComponent<Probe>();

        float maxX = float.MinValue;
        for (int i = 0; i < 20; i++)
        {
            w.Frames(1);
            // The furthest point is kept per frame, so a shot that crossed the face and was pushed
            // back still fails.
            maxX = MathF.Max(maxX, shot.Transform.Position.X);
        }

        Assert.True(maxX < 2.9f, $"projectile centre reached x={maxX}, past the wall's face");
        Assert.True(shot.Transform.Position.X > 2.6f, $"projectile stopped early at x={shot.Transform.Position.X}");
        var hit = Assert.Single(probe.Collisions);
        Assert.Same(wall.GetComponent<Collider>(), hit.Other);
        Assert.Equal(2.9f, hit.Point.X, 0.05f);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitX) > 0.99f, $"normal {hit.Normal}");
        // This must be the speed of approach, close to the 50 given, not what is left after the
        // impact.
        Assert.True(hit.RelativeVelocity.X > 40, $"relative velocity {hit.RelativeVelocity}");
        // The wall is told too, with the normal pointing the other way.
        var seen = Assert.Single(wallProbe.Collisions);
        Assert.Same(shot.GetComponent<Collider>(), seen.Other);
        Assert.True(Vector3.Dot(seen.Normal, Vector3.UnitX) > 0.99f, $"wall normal {seen.Normal}");
    }

    [Fact]
    public void Collision_begin_fires_once_per_touch_and_reaches_the_body_object_of_a_child_collider()
    {
        using var w = Phys.World();
        var ground = Phys.Ground(w);
        var crate = w.Create("crate");
        crate.Transform.Position = new Vector3(0, 1.5f, 0);
        crate.AddComponent(new RigidBody { Mass = 4 });
        var bodyProbe = crate.AddComponent<Probe>();
        // Two feet under one body: a compound resting on both.
        var left = Phys.Box(w, "left", new Vector3(-0.4f, 1, 0), new Vector3(0.3f, 0.3f, 0.3f), parent: crate.Transform);
        var right = Phys.Box(w, "right", new Vector3(0.4f, 1, 0), new Vector3(0.3f, 0.3f, 0.3f), parent: crate.Transform);
        var leftProbe = left.AddComponent<Probe>();
        // The feet have no body of their own, so their colliders belong to the one on the parent.
        Assert.Same(crate.GetComponent<RigidBody>(), left.GetComponent<Collider>()!.AttachedRigidBody);

        w.Frames(150);

        Assert.Equal(0.15f, left.Transform.Position.Y, 0.03f);
        Assert.Equal(0.15f, right.Transform.Position.Y, 0.03f);
        // Each foot began touching the ground once; the body's object heard both, the foot only its own.
        Assert.Equal(2, bodyProbe.Collisions.Count);
        var own = Assert.Single(leftProbe.Collisions);
        Assert.Same(ground.GetComponent<Collider>(), own.Other);
        Assert.True(own.Normal.Y > 0.99f, $"normal {own.Normal}");
        Assert.Equal(0, own.Point.Y, 0.05f);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other()
    {
        using var w = Phys.World();
        w.Runtime.Physics.DefineLayer(9, "Ghost");
        w.Runtime.Physics.SetLayerCollision(9, 0, false);
        Phys.Ground(w);
        var ghost = Phys.Ball(w, "ghost", new Vector3(0, 1, 0), 0.25f, mass: 1);
        ghost.Layer = w.Runtime.Physics.LayerNamed("Ghost");
        var solid = Phys.Ball(w, "solid", new Vector3(2, 1, 0), 0.25f, mass: 1);

        w.Frames(50);

        // One second of free fall from 1 ends near −3.9; the solid ball is the control that must
        // still land.
        Assert.True(ghost.Transform.Position.Y < -1, $"ghost at {ghost.Transform.Position}");
        Assert.Equal(0.25f, solid.Transform.Position.Y, 0.03f);
        // Set as (9, 0) and read as (0, 9): the rule holds in either order.
        Assert.False(w.Runtime.Physics.GetLayerCollision(0, 9));
    }

    [Fact]
    public void Same_scene_twice_gives_the_same_poses()
    {
        static Vector3[] Run()
        {
            using var w = Phys.World();
            Phys.Ground(w);
            var boxes = new List<GameObject>();
            for (int i = 0; i < 12; i++)
                boxes.Add(Phys.Box(w, "b" + i, new Vector3((i % 3) * 0.3f, 0.5f + i * 0.6f, (i % 2) * 0.2f), new Vector3(0.5f), mass: 2));
            w.Frames(120);
            // ToArray reads the positions while the world still exists; it is disposed on return.
            return boxes.Select(b => b.Transform.Position).ToArray();
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
        // Guards against two equal runs in which nothing moved: the top box starts at 7.1 and must
        // have dropped below 6.1.
        Assert.True(a[^1].Y < 0.5f + 11 * 0.6f - 1, $"top box at {a[^1]} did not fall");
    }
}
