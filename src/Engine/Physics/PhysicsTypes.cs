using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Silkstrike.Engine;

/// <summary>How <see cref="RigidBody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next physics step (scaled by mass).</summary>
    Force,
    /// <summary>Newton-seconds, applied at once (scaled by mass).</summary>
    Impulse,
    /// <summary>Metres per second added at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>Metres per second squared over the next physics step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>What a ray or sphere cast hit.</summary>
public readonly struct RayHit
{
    public RayHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    { Point = point; Normal = normal; Distance = distance; Collider = collider; }
    /// <summary>World point on the surface that was hit.</summary>
    public Vector3 Point { get; }
    /// <summary>Unit surface normal at the hit, pointing out of the collider.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance from the cast's origin along its direction.</summary>
    public float Distance { get; }
    public Collider Collider { get; }
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>Bit masks over the 32 physics layers.</summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public const int Nothing = 0;

    public static int Of(int layer) => (uint)layer < 32 ? 1 << layer : 0;

    public static int Of(params ReadOnlySpan<int> layers)
    {
        int m = 0;
        foreach (var l in layers) m |= Of(l);
        return m;
    }

    public static bool Contains(int mask, int layer) => (uint)layer < 32 && (mask & (1 << layer)) != 0;
}

/// <summary>Marks a physics shape with the collider it was built from.</summary>
interface IOwnedShape
{
    Collider Collider { get; }
}

sealed class OwnedBox(Collider owner, JVector size) : BoxShape(size), IOwnedShape { public Collider Collider { get; } = owner; }
sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IOwnedShape { public Collider Collider { get; } = owner; }
sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IOwnedShape { public Collider Collider { get; } = owner; }
sealed class OwnedTransformed(Collider owner, RigidBodyShape inner, JVector offset, JMatrix rotation)
    : TransformedShape(inner, offset, rotation), IOwnedShape { public Collider Collider { get; } = owner; }
sealed class OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IOwnedShape { public Collider Collider { get; } = owner; }
