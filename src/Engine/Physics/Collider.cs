using System.Numerics;

namespace Silkstrike.Engine;

// Placeholder until the Jitter2 world lands.
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>What a collision-begin callback is told.</summary>
public readonly struct Collision
{
    public Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    { Other = other; Point = point; Normal = normal; RelativeVelocity = relativeVelocity; }
    public Collider Other { get; }
    public GameObject OtherObject => Other.GameObject;
    /// <summary>World contact point.</summary>
    public Vector3 Point { get; }
    /// <summary>Unit normal pointing out of the other body, towards this one.</summary>
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
