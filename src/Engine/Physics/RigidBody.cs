using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Silkstrike.Engine;

/// <summary>Puts its object under physics: the colliders on it and on its children (down to the next rigid body)
/// form one body whose centre of mass is the volume-weighted centre of its solid colliders.</summary>
public sealed class RigidBody : Component
{
    float _mass = 1f, _linearDrag, _angularDrag = 0.05f;
    bool _useGravity = true, _isKinematic, _ccd, _freezeRotation;
    Vector3 _velocity, _angularVelocity;

    internal PhysicsBody? Handle;
    /// <summary>The simulation body kept while the component is off (or made ahead by <see cref="PhysicsWorld.Prepare"/>).</summary>
    internal PhysicsBody? Parked;
    // Forces wait for the next step so they act over it, as a force should.
    internal Vector3 PendingForce, PendingTorque;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;

    JBody? Body => Handle?.Body;
    Log? LogOrNull => GameObjectOrNull?.Runtime.Log;

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) { LogOrNull?.Warn($"{this}: mass {value} must be positive; kept {_mass}"); return; }
            _mass = value;
            if (Handle != null) Handle.World.ApplyMass(Handle);
        }
    }

    /// <summary>Linear drag per second: each step the velocity is divided by (1 + drag × step).</summary>
    public float LinearDrag { get => _linearDrag; set => _linearDrag = float.IsFinite(value) ? Math.Max(0, value) : 0; }
    public float AngularDrag { get => _angularDrag; set => _angularDrag = float.IsFinite(value) ? Math.Max(0, value) : 0; }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved by its transform, <see cref="MovePosition"/> or its velocity, pushes dynamic
    /// bodies and is not pushed back. Switching to kinematic stops the body.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Handle != null) Handle.World.ApplyMotionType(Handle);
        }
    }

    /// <summary>Continuous detection for fast bodies, so they do not pass through thin walls.</summary>
    public bool ContinuousDetection
    {
        get => _ccd;
        set { _ccd = value; if (Body != null) Body.EnableCcd = value; }
    }

    /// <summary>Keeps the body upright: contacts and forces never turn it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body != null)
            {
                Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
                if (value && Body.MotionType != MotionType.Static) Body.AngularVelocity = default;
            }
        }
    }

    /// <summary>Linear velocity of the centre of mass, metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity : _velocity;
        set
        {
            if (!Valid(value, "velocity")) value = Vector3.Zero;
            _velocity = value;
            if (Body != null) { Body.Velocity = value; Handle!.FollowingTransform = false; }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity : _angularVelocity;
        set
        {
            if (!Valid(value, "angular velocity")) value = Vector3.Zero;
            _angularVelocity = value;
            if (Body != null) { Body.AngularVelocity = _freezeRotation ? Vector3.Zero : value; Handle!.FollowingTransform = false; }
        }
    }

    /// <summary>The object's world position; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { if (Valid(value, "position")) Transform.Position = value; Handle?.World.Teleport(Handle); }
    }

    /// <summary>The object's world rotation; setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; Handle?.World.Teleport(Handle); }
    }

    /// <summary>World centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Body.Position : Transform.Position;

    /// <summary>Centre of mass in the object's rotated frame (world units, relative to its origin).</summary>
    public Vector3 CenterOfMassOffset => Handle?.ComLocal ?? Vector3.Zero;

    public bool IsSleeping => Body != null && !Body.IsActive;
    public void Sleep() { if (Body != null && Body.MotionType != MotionType.Static) Body.SetActivationState(false); }
    public void WakeUp() { if (Body != null) Body.SetActivationState(true); }

    bool CanBePushed => !_isKinematic;

    /// <summary>Pushes through the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Valid(force, "force") || !CanBePushed) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse:
                if (Body != null) { var j = (Jitter2.LinearMath.JVector)force; Body.ApplyImpulse(j); }
                else _velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                if (Body != null) { Body.Velocity = (Vector3)Body.Velocity + force; Body.SetActivationState(true); }
                else _velocity += force;
                break;
        }
    }

    /// <summary>Pushes at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Valid(force, "force") || !Valid(position, "position") || !CanBePushed) return;
        var r = position - WorldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force; PendingTorque += Vector3.Cross(r, force); break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass; PendingTorque += Vector3.Cross(r, force * _mass); break;
            case ForceMode.Impulse:
                if (Body != null) { Jitter2.LinearMath.JVector j = force, p = position; Body.ApplyImpulse(j, p); }
                else _velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                if (Body != null) { Jitter2.LinearMath.JVector j = force * _mass, p = position; Body.ApplyImpulse(j, p); }
                else _velocity += force;
                break;
        }
    }

    /// <summary>Turns the body: torque in newton-metres (Force) or an angular impulse (Impulse).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Valid(torque, "torque") || !CanBePushed || _freezeRotation) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += torque * _mass; break;
            default:
                if (Body != null) PhysicsWorld.ApplyAngularImpulse(Body, mode == ForceMode.Impulse ? torque : torque * _mass);
                break;
        }
    }

    /// <summary>A blast at a world point: full strength at the centre, nothing beyond the radius. The upwards modifier
    /// lowers the blast centre by that many metres so bodies are thrown up a little.</summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force) || !float.IsFinite(radius) || radius <= 0) { LogOrNull?.Warn($"{this}: explosion force {force} or radius {radius} is not usable"); return; }
        var com = WorldCenterOfMass;
        var from = center - new Vector3(0, upwardsModifier, 0);
        var d = com - from;
        float dist = (com - center).Length();
        if (dist > radius) return;
        float len = d.Length();
        var dir = len < 1e-6f ? Vector3.UnitY : d / len;
        AddForce(dir * (force * (1 - dist / radius)), mode);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves a kinematic body to a world position over the next step (it pushes what is in the way);
    /// a dynamic body is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Valid(position, "position")) return;
        if (!_isKinematic || Handle == null) { Position = position; return; }
        if (!HasMoveTarget) MoveTargetRotation = Transform.Rotation;
        MoveTargetPosition = position;
        HasMoveTarget = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic || Handle == null) { Rotation = rotation; return; }
        if (!HasMoveTarget) MoveTargetPosition = Transform.Position;
        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveTarget = true;
    }

    bool _saidNotFinite;

    bool Valid(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        // Once per body: what goes wrong once usually goes wrong every step after.
        if (!_saidNotFinite) LogOrNull?.Warn($"{this}: ignored a {what} that is not finite ({v}); later ones are not logged");
        _saidNotFinite = true;
        return false;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void ClearPending() { PendingForce = default; PendingTorque = default; }

    protected internal override void OnEnabled() => Runtime.Physics.AddRigidBody(this);

    protected internal override void OnDisabled()
    {
        if (Body != null) { _velocity = Body.Velocity; _angularVelocity = Body.AngularVelocity; }
        Runtime.Physics.RemoveRigidBody(this);
    }

    internal override void OnRemoved() => GameObjectOrNull?.Runtime.Physics.Release(this);

    (float mass, float linear, float angular, bool gravity, bool kinematic, bool ccd, bool freeze, Vector3 v, Vector3 w) _built;

    protected internal override void OnPooled() =>
        _built = (_mass, _linearDrag, _angularDrag, _useGravity, _isKinematic, _ccd, _freezeRotation, _velocity, _angularVelocity);

    protected internal override void OnRecycle()
    {
        (_mass, _linearDrag, _angularDrag, _useGravity, _isKinematic, _ccd, _freezeRotation, _velocity, _angularVelocity) = _built;
        ClearPending();
        HasMoveTarget = false;
    }
}
