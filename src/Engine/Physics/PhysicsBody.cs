using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Silkstrike.Engine;

/// <summary>One simulated body: a rigid body component with its colliders, or a single static collider.</summary>
sealed class PhysicsBody
{
    internal PhysicsBody(PhysicsWorld world, JBody body, RigidBody? owner, Transform transform)
    {
        World = world; Body = body; Owner = owner; Transform = transform;
    }

    internal readonly PhysicsWorld World;
    internal readonly JBody Body;
    /// <summary>Null for a static collider's body.</summary>
    internal readonly RigidBody? Owner;
    /// <summary>The transform the body's pose is read from and written to.</summary>
    internal readonly Transform Transform;
    internal readonly List<Collider> Colliders = new();
    /// <summary>Colliders whose shapes are on this body: those taking part and those kept, muted, while out.</summary>
    internal readonly List<Collider> Hosted = new();
    /// <summary>Centre of mass relative to the transform origin, in the transform's rotated frame.</summary>
    internal Vector3 ComLocal;
    /// <summary>Transform version last read or written by physics; a different one means game code moved it.</summary>
    internal int SyncedVersion;
    /// <summary>A kinematic body being moved along to its transform's pose this step.</summary>
    internal bool FollowingTransform;
    /// <summary>Write the simulated pose back to the transform after the step.</summary>
    internal bool WriteBack;
    internal int Depth;
    internal Vector3 WrittenPos;
    internal Quaternion WrittenRot;
    internal float DampDt = -1, DampLinear = -1, DampAngular = -1;
    internal bool Removed;
    /// <summary>Physics step in which a static body was last moved by its transform.</summary>
    internal int MovedAtStep = -1;
    /// <summary>Velocity as the step began: contacts are reported after they were resolved.</summary>
    internal Vector3 VelocityBefore;

    /// <summary>Taken back into the simulation after being parked: fresh bookkeeping.</summary>
    internal void Reset()
    {
        Removed = false;
        FollowingTransform = false;
        WriteBack = false;
        SyncedVersion = Transform.Version - 1;
        MovedAtStep = -1;
        VelocityBefore = Vector3.Zero;
        ComLocal = Vector3.Zero;
        DampDt = DampLinear = DampAngular = -1;
    }
}
