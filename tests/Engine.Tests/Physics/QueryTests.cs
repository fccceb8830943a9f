/*
 * Checks the physics queries: single and multiple raycasts, sphere overlaps, sphere casts and the
 * layer masks that filter them. The ray and sphere-cast tests share the Corridor scene, whose
 * objects lie along the x axis so that expected distances follow from their positions and half
 * sizes. Scene tests run one frame between building and querying. Vec3Tolerance lets hit points be
 * compared with a small error.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Physics;

public class QueryTests
{
    // Glass pane at x = 2 (layer "Glass"), a trigger curtain at x = 3, a wall at x = 5 with its face at 4.75.
    static (GameObject glass, GameObject curtain, GameObject wall) Corridor(TestWorld w)
    {
        var physics = w.Runtime.Physics;
        physics.DefineLayer(8, "Glass");
        var glass = Phys.Box(w, "glass", new Vector3(2, 0, 0), new Vector3(0.1f, 3, 3));
        // The curtain and wall keep the Default layer, so a mask can separate the glass from them,
        // but only the trigger flag separates curtain from wall.
        glass.Layer = physics.LayerNamed("Glass");
        var curtain = Phys.Box(w, "curtain", new Vector3(3, 0, 0), new Vector3(0.1f, 3, 3), trigger: true);
        var wall = Phys.Box(w, "wall", new Vector3(5, 0, 0), new Vector3(0.5f, 3, 3));
        return (glass, curtain, wall);
    }

    [Theory]
    [InlineData(new[] { "Default", "Glass" }, false, "glass", 1.95f)]
    [InlineData(new[] { "Default" }, false, "wall", 4.75f)]
    [InlineData(new[] { "Default" }, true, "curtain", 2.95f)]
    [InlineData(new[] { "Glass" }, false, "glass", 1.95f)]
    public void Ray_skips_masked_layers_and_triggers_and_hits_what_is_behind(string[] layers, bool hitTriggers, string expected, float distance)
    {
        using var w = Phys.World();
        Corridor(w);
        w.Frames(1);
        var physics = w.Runtime.Physics;

        // The direction has length 3, yet distances are expected in world units: 2 - 0.05 = 1.95
        // for the glass, 3 - 0.05 = 2.95 for the curtain. Scaling by the direction's length would
        // give a third of that.
        bool hit = physics.Raycast(new Vector3(0, 0.3f, 0.2f), new Vector3(3, 0, 0), out var h, 100, physics.Mask(layers), hitTriggers);

        Assert.True(hit);
        Assert.Equal(expected, h.GameObject.Name);
        Assert.Equal(distance, h.Distance, 0.01f);
        Assert.Equal(new Vector3(distance, 0.3f, 0.2f), h.Point, new Vec3Tolerance(0.01f));
        Assert.True(Vector3.Dot(h.Normal, -Vector3.UnitX) > 0.999f, $"normal {h.Normal}");
        // Corridor objects are built without a mass, so there is no body to report.
        Assert.Null(h.RigidBody);
    }

    [Fact]
    public void Ray_misses_beyond_its_length_and_ignores_the_collider_it_starts_in()
    {
        using var w = Phys.World();
        Corridor(w);
        var hero = Phys.Ball(w, "hero", Vector3.Zero, 0.5f, mass: 70);
        // Without gravity the ball stays centred on the ray's origin during the frame, so both
        // rays below start inside it.
        hero.GetComponent<RigidBody>()!.UseGravity = false;
        w.Frames(1);
        var physics = w.Runtime.Physics;

        // The glass face is at 1.95: a length of 1.9 stops just short of it, while 2.5 reaches it.
        // A hit on the surrounding ball, 0.5 away, would fail this line.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 1.9f));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h, 2.5f));
        Assert.Equal("glass", h.GameObject.Name);
        // Bad input is refused with a log line, not an exception.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.True(w.Log.Contains("no usable direction"));
    }

    [Fact]
    public void RaycastAll_returns_each_collider_once_sorted_and_keeps_the_nearest_when_the_buffer_is_short()
    {
        using var w = Phys.World();
        Corridor(w);
        var box = Phys.Box(w, "crate", new Vector3(7, 0, 0), new Vector3(1), mass: 5);
        // Gravity would pull the crate off its place during the frame, and this scene has no
        // ground.
        box.GetComponent<RigidBody>()!.UseGravity = false;
        w.Frames(1);
        var physics = w.Runtime.Physics;

        var all = new RayHit[8];
        int n = physics.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, 50, all, LayerMask.Everything, hitTriggers: true);
        Assert.Equal(new[] { "glass", "curtain", "wall", "crate" }, all.Take(n).Select(h => h.GameObject.Name));
        Assert.Same(box.GetComponent<RigidBody>(), all[3].RigidBody);
        // The crate's near face is at 7 - 0.5 = 6.5 and the ray starts at -1, which makes 7.5.
        Assert.Equal(7.5f, all[3].Distance, 0.01f);

        // With triggers off, three colliders match but only two fit. The crate, the farthest, is
        // the one that must be dropped.
        var two = new RayHit[2];
        n = physics.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, 50, two, LayerMask.Everything, hitTriggers: false);
        Assert.Equal(new[] { "glass", "wall" }, two.Take(n).Select(h => h.GameObject.Name));
    }

    [Fact]
    public void OverlapSphere_fills_the_buffer_with_each_collider_once_within_the_mask()
    {
        using var w = Phys.World();
        var physics = w.Runtime.Physics;
        physics.DefineLayer(12, "Enemy");
        var near = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            // Six balls at 60 degree steps on a circle of radius 3. Their centres lie on the query
            // sphere's surface, so they count because their shapes reach inward to 2.5, not
            // because their centres are inside.
            float a = i * MathF.PI / 3;
            var go = Phys.Ball(w, "near" + i, new Vector3(MathF.Cos(a) * 3, 0.5f, MathF.Sin(a) * 3), 0.5f, mass: 1, kinematic: true);
            go.Layer = 12;
            near.Add(go);
        }
        // The nearest point of this ball is 7.5 from the query centre, well outside the radius of
        // 3, although its layer matches the mask.
        Phys.Ball(w, "far", new Vector3(8, 0.5f, 0), 0.5f, mass: 1, kinematic: true).Layer = 12;
        // A compound of two boxes counts once per collider, and a trigger counts only when asked for.
        var rig = w.Create("rig");
        rig.Transform.Position = new Vector3(0, 0.5f, 1);
        rig.Layer = 12;
        rig.AddComponent(new RigidBody { IsKinematic = true });
        rig.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
        rig.AddComponent(new BoxCollider { Size = new Vector3(0.5f), Center = new Vector3(0.3f, 0, 0) });
        Phys.Ball(w, "sense", new Vector3(-1, 0.5f, 0), 0.3f, trigger: true).Layer = 12;
        Phys.Ground(w);
        w.Frames(1);

        var buffer = new Collider[16];
        int n = physics.OverlapSphere(new Vector3(0, 0.5f, 0), 3, buffer, physics.Mask("Enemy"), hitTriggers: false);
        var names = buffer.Take(n).Select(c => c.GameObject.Name).ToList();
        // Six near balls plus the two boxes of the rig. The trigger, the far ball and the ground
        // are left out.
        Assert.Equal(8, n);
        Assert.Equal(2, names.Count(x => x == "rig"));
        Assert.DoesNotContain("far", names);
        Assert.DoesNotContain("ground", names);
        Assert.Equal(n, buffer.Take(n).Distinct().Count());

        // Leaving out hitTriggers includes triggers in an overlap, which adds the "sense" ball to
        // the eight. Dropping the mask as well adds the ground on the Default layer, making ten.
        Assert.Equal(9, physics.OverlapSphere(new Vector3(0, 0.5f, 0), 3, buffer, physics.Mask("Enemy")));
        Assert.Equal(10, physics.OverlapSphere(new Vector3(0, 0.5f, 0), 3, buffer));

        var small = new Collider[3];
        // The return value is the number written, not the number found: ten colliders match, but
        // three slots give 3.
        Assert.Equal(3, physics.OverlapSphere(new Vector3(0, 0.5f, 0), 3, small));
        Assert.All(small, Assert.NotNull);
    }

    [Fact]
    public void SphereCast_reports_the_first_surface_a_moving_ball_touches()
    {
        using var w = Phys.World();
        Corridor(w);
        w.Frames(1);
        // The mask holds only layer 0, so the glass on layer 8 is passed. The curtain is on layer
        // 0 but is passed too, since a sphere cast skips triggers unless told otherwise.
        bool hit = w.Runtime.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var h, 20, LayerMask.Of(0));
        Assert.True(hit);
        Assert.Equal("wall", h.GameObject.Name);
        // Distance is how far the ball's centre travels, 4.75 - 0.5 = 4.25, while Point is the
        // contact on the wall's face at 4.75.
        Assert.Equal(4.25f, h.Distance, 0.02f);
        Assert.Equal(4.75f, h.Point.X, 0.02f);
        Assert.True(Vector3.Dot(h.Normal, -Vector3.UnitX) > 0.99f, $"normal {h.Normal}");
    }

    [Fact]
    public void Layer_names_have_defaults_and_unknown_names_are_logged_and_left_out()
    {
        using var w = Phys.World();
        var physics = w.Runtime.Physics;
        Assert.Equal(0, physics.LayerNamed("Default"));
        Assert.Equal(2, physics.LayerNamed("IgnoreRaycast"));
        physics.DefineLayer(20, "Props");
        // An unknown name does not spoil the mask: the two known layers keep their bits.
        Assert.Equal(LayerMask.Of(0, 20), physics.Mask("Default", "Props", "Nope"));
        Assert.Equal(-1, physics.LayerNamed("Nope"));
        Assert.True(w.Log.Contains("no layer is named 'Nope'"));
        // Layer 2 is "IgnoreRaycast", so a ray cast without an explicit mask must leave it out.
        Assert.False(LayerMask.Contains(PhysicsWorld.DefaultRaycastLayers, 2));
    }
}

sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
    /// <summary>
    /// Values within eps count as equal, and equal values must share a hash code. A constant is the
    /// simple way to guarantee that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
