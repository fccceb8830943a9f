/*
 * Builds scenes for the physics tests and records what the engine reports back. A test makes a
 * world, fills it with the shape builders, attaches a Probe where callbacks matter, runs frames
 * and then reads the Probe's lists. The lists only grow, so a test compares whole histories or
 * takes a count beforehand.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes; one physics step per frame.</summary>
static class Phys
{
    /// <summary>
    /// Physics step and host frame time get the same value, so N frames simulate N * step seconds:
    /// 60 frames at 0.02 are 1.2 s.
    /// </summary>
    public static TestWorld World(float step = 0.02f)
    {
        var w = new TestWorld();
        w.Runtime.Time.PhysicsStep = step;
        w.Host.FrameTime = step;
        return w;
    }

    /// <summary>
    /// A null mass adds no RigidBody, which leaves a static collider and makes the kinematic
    /// argument irrelevant. The position is set after parenting.
    /// </summary>
    public static GameObject Box(TestWorld w, string name, Vector3 pos, Vector3 size, float? mass = null,
        bool kinematic = false, Transform? parent = null, bool trigger = false)
    {
        var go = w.Create(name, parent);
        go.Transform.Position = pos;
        if (mass != null) go.AddComponent(new RigidBody { Mass = mass.Value, IsKinematic = kinematic });
        go.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return go;
    }

    public static GameObject Ball(TestWorld w, string name, Vector3 pos, float radius, float? mass = null,
        bool kinematic = false, Transform? parent = null, bool trigger = false)
    {
        var go = w.Create(name, parent);
        go.Transform.Position = pos;
        if (mass != null) go.AddComponent(new RigidBody { Mass = mass.Value, IsKinematic = kinematic });
        go.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
        return go;
    }

    /// <summary>
    /// The slab is 1 thick and centred half a unit below y, so its top face lies exactly at y.
    /// </summary>
    public static GameObject Ground(TestWorld w, float y = 0) => Box(w, "ground", new Vector3(0, y - 0.5f, 0), new Vector3(40, 1, 40));

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>Records the physics callbacks its object receives.</summary>
sealed class Probe : Component
{
    public readonly List<Collision> Collisions = new();
    public readonly List<Collider> Enters = new(), Stays = new(), Exits = new();
    public readonly List<Vector3> PositionsAtCollision = new();
    public Action<Collision>? OnHit { get; set; }

    protected internal override void OnCollisionBegin(in Collision collision)
    {
        Collisions.Add(collision);
        // Added in step with Collisions, so equal indexes describe the same hit, and recorded
        // before OnHit can move the object.
        PositionsAtCollision.Add(Transform.Position);
        OnHit?.Invoke(collision);
    }

    protected internal override void OnTriggerEnter(Collider other) => Enters.Add(other);
    protected internal override void OnTriggerStay(Collider other) => Stays.Add(other);
    protected internal override void OnTriggerExit(Collider other) => Exits.Add(other);
}
