using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Silkstrike.Engine;

/// <summary>Ties the rigid body on this object to a connected body, or to a fixed world point when there is none.
/// The joint is made at the first physics step where both bodies exist, from their poses at that moment.</summary>
public abstract class PhysicsJoint : Component
{
    RigidBody? _connected;
    Vector3 _anchor, _connectedAnchor;
    bool _autoConfigure = true, _enableCollision, _autoDone;
    readonly List<Constraint> _constraints = new(3);
    JBody? _b1, _b2;
    bool _ignoring, _wanted;

    /// <summary>The other body; null ties this one to <see cref="ConnectedAnchor"/> in the world.</summary>
    public RigidBody? ConnectedBody { get => _connected; set { if (_connected == value) return; _connected = value; _autoDone = false; Rebuild(); } }

    /// <summary>Anchor point in this object's local space.</summary>
    public Vector3 Anchor { get => _anchor; set { _anchor = Collider.Finite(value, Vector3.Zero); Rebuild(); } }

    /// <summary>Anchor in the connected object's local space, or a world point when there is no connected body.</summary>
    public Vector3 ConnectedAnchor { get => _connectedAnchor; set { _connectedAnchor = Collider.Finite(value, Vector3.Zero); _autoDone = true; Rebuild(); } }

    /// <summary>When set, the connected anchor is placed where this joint's anchor is when the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor { get => _autoConfigure; set { _autoConfigure = value; _autoDone = false; Rebuild(); } }

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision { get => _enableCollision; set { if (_enableCollision == value) return; _enableCollision = value; Rebuild(); } }

    /// <summary>True once the joint acts in the simulation.</summary>
    public bool IsBuilt { get; private set; }

    public RigidBody? Body => GameObjectOrNull?.GetComponent<RigidBody>();

    /// <summary>World position of this joint's anchor.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(_anchor);

    /// <summary>World position of the connected anchor.</summary>
    public Vector3 WorldConnectedAnchor => _connected != null ? _connected.Transform.TransformPoint(_connectedAnchor) : _connectedAnchor;

    protected internal override void OnEnabled() { _wanted = true; Runtime.Physics.AddJoint(this); }

    protected internal override void OnDisabled()
    {
        _wanted = false;
        Drop();
        Runtime.Physics.RemoveJoint(this);
    }

    /// <summary>Remakes the joint at the next step, from the poses then.</summary>
    protected void Rebuild()
    {
        if (IsBuilt) Drop();
    }

    internal void PreStep(float dt)
    {
        if (!_wanted) return;
        if (!IsBuilt) TryBuild();
        if (IsBuilt) Update(dt);
    }

    internal void BodyRemoved(JBody body)
    {
        if (IsBuilt && (body == _b1 || body == _b2)) Drop();
    }

    /// <summary>Makes this joint's constraints now, from the poses now, and sets them aside for the first time the
    /// joint is built; both bodies must have (parked) simulation bodies. See <see cref="PhysicsWorld.Prepare"/>.</summary>
    internal void Prepare(PhysicsWorld world)
    {
        if (IsBuilt) return;
        var own = GameObjectOrNull?.GetComponent<RigidBody>();
        var h1 = own != null ? PhysicsWorld.BodyOf(own) : null;
        if (h1 == null) return;
        PhysicsBody? h2 = null;
        if (_connected != null)
        {
            h2 = PhysicsWorld.BodyOf(_connected);
            if (h2 == null || h2 == h1) return;
        }
        var anchorW = WorldAnchor;
        var connectedW = _connected != null
            ? (_autoConfigure && !_autoDone ? anchorW : _connected.Transform.TransformPoint(_connectedAnchor))
            : (_autoConfigure && !_autoDone ? anchorW : _connectedAnchor);
        var jw = world.JitterWorld;
        var b2 = h2?.Body ?? jw.NullBody;
        _constraints.Clear();
        try { Create(world, h1.Body, b2, h1, PhysicsWorld.OnBody(h1, anchorW), h2 != null ? PhysicsWorld.OnBody(h2, connectedW) : connectedW, _constraints); }
        catch (Exception e) { world.Log.Error($"{this}: joint could not be prepared ({e.Message})"); }
        for (int i = 0; i < _constraints.Count; i++) world.ReturnConstraint(_constraints[i]);
        _constraints.Clear();
    }

    void TryBuild()
    {
        var own = Body;
        var h1 = own?.Handle;
        if (h1 == null) return;
        var world = Runtime.Physics;
        PhysicsBody? h2 = null;
        if (_connected != null)
        {
            h2 = _connected.Handle;
            if (h2 == null) return;
            if (h2 == h1) { Runtime.Log.Warn($"{this}: connected to its own body; the joint does nothing"); _wanted = false; return; }
        }
        var anchorW = WorldAnchor;
        if (_autoConfigure && !_autoDone)
        {
            _connectedAnchor = _connected != null ? _connected.Transform.InverseTransformPoint(anchorW) : anchorW;
            _autoDone = true;
        }
        var a1 = PhysicsWorld.OnBody(h1, anchorW);
        var a2 = h2 != null ? PhysicsWorld.OnBody(h2, WorldConnectedAnchor) : WorldConnectedAnchor;
        var jw = world.JitterWorld;
        _b1 = h1.Body;
        _b2 = h2?.Body ?? jw.NullBody;
        _constraints.Clear();
        try { Create(world, _b1, _b2, h1, a1, a2, _constraints); }
        catch (Exception e)
        {
            Runtime.Log.Error($"{this}: joint could not be made ({e.Message})");
            Drop();
            _wanted = false;
            return;
        }
        IsBuilt = true;
        if (!_enableCollision && h2 != null) { world.IgnoreCollisions(_b1, _b2, true); _ignoring = true; }
    }

    void Drop()
    {
        // Kept, switched off, for the next joint between the same bodies.
        var world = GameObjectOrNull?.Runtime.Physics;
        for (int i = 0; i < _constraints.Count; i++)
            if (_constraints[i].IsValid && world != null) world.ReturnConstraint(_constraints[i]);
        _constraints.Clear();
        if (_ignoring && _b1 != null && _b2 != null) GameObjectOrNull?.Runtime.Physics.IgnoreCollisions(_b1, _b2, false);
        _ignoring = false;
        _b1 = _b2 = null;
        IsBuilt = false;
    }

    /// <summary>Creates (or takes back, see <see cref="PhysicsWorld.RentConstraint"/>) and initialises the
    /// constraints; anchors are world points on the bodies as they are now.</summary>
    private protected abstract void Create(PhysicsWorld world, JBody b1, JBody b2, PhysicsBody own, Vector3 anchor1, Vector3 anchor2, List<Constraint> into);

    /// <summary>Per-step tuning from the current step length.</summary>
    private protected virtual void Update(float dt) { }

    (RigidBody? connected, Vector3 anchor, Vector3 connectedAnchor, bool auto, bool collide) _built;

    protected internal override void OnPooled()
    {
        _built = (_connected, _anchor, _connectedAnchor, _autoConfigure, _enableCollision);
        PoolSettings(true);
    }

    protected internal override void OnRecycle()
    {
        (_connected, _anchor, _connectedAnchor, _autoConfigure, _enableCollision) = _built;
        _autoDone = false;
        PoolSettings(false);
    }

    /// <summary>Remembers (true) or puts back (false) the settings of the joint kind.</summary>
    private protected virtual void PoolSettings(bool remember) { }
}

/// <summary>A damped spring between the anchors. It is free while their distance lies within
/// [MinDistance, MaxDistance] and pulls (or pushes) back outside it; as a rope it never pushes.
/// Spring and damper act the same whatever the physics step.</summary>
public sealed class SpringJoint : PhysicsJoint
{
    float _spring = 10f, _damper = 0.2f, _min, _max;
    bool _rope;
    DistanceLimit? _limit;
    BallSocket? _point;
    float _builtMin, _builtMax;

    /// <summary>Stiffness in newtons per metre.</summary>
    public float Spring { get => _spring; set => _spring = float.IsFinite(value) ? Math.Max(0, value) : 0; }
    /// <summary>Damping in newton-seconds per metre.</summary>
    public float Damper { get => _damper; set => _damper = float.IsFinite(value) ? Math.Max(0, value) : 0; }
    public float MinDistance { get => _min; set => _min = float.IsFinite(value) ? Math.Max(0, value) : 0; }
    public float MaxDistance { get => _max; set => _max = float.IsFinite(value) ? Math.Max(0, value) : 0; }
    /// <summary>Pull only: slack below MaxDistance, never pushes apart.</summary>
    public bool Rope { get => _rope; set { if (_rope == value) return; _rope = value; Rebuild(); } }

    /// <summary>Current distance between the anchors in the simulation.</summary>
    public float CurrentDistance
    {
        get
        {
            if (_limit != null && _limit.IsValid) return _limit.Distance;
            if (_point != null && _point.IsValid) return Vector3.Distance(_point.Anchor1, _point.Anchor2);
            return Vector3.Distance(WorldAnchor, WorldConnectedAnchor);
        }
    }

    // Below this rest length a distance has no usable direction; a soft point-to-point tie pulls in all three axes instead.
    internal const float ZeroLength = 1e-3f;

    private protected override void Create(PhysicsWorld world, JBody b1, JBody b2, PhysicsBody own, Vector3 anchor1, Vector3 anchor2, List<Constraint> into)
    {
        _builtMin = _min; _builtMax = _max;
        _limit = null; _point = null;
        if (_max <= ZeroLength)
        {
            var bs = world.RentConstraint<BallSocket>(b1, b2);
            bs.Initialize(anchor1);
            bs.Anchor2 = anchor2;
            _point = bs;
            into.Add(bs);
            return;
        }
        var dl = world.RentConstraint<DistanceLimit>(b1, b2);
        // The limit is on (distance - target): free within [min, max], pulled back outside.
        float lower = _rope ? float.NegativeInfinity : MathF.Min(_min, _max) - _max;
        dl.Initialize(anchor1, anchor2, new LinearLimit(lower, 0));
        dl.TargetDistance = _max;
        _limit = dl;
        into.Add(dl);
    }

    private protected override void Update(float dt)
    {
        Constraint? c = (Constraint?)_limit ?? _point;
        if (c == null || !c.IsValid) return;
        if (_builtMin != _min || _builtMax != _max) { Rebuild(); return; }
        // Soft constraint as an implicit spring: compliance and error correction from k, c and the full step.
        float denom = _damper + dt * _spring;
        if (denom < 1e-6f) { c.IsEnabled = false; return; }
        if (!c.IsEnabled) c.IsEnabled = true;
        float softness = 1f / denom, bias = dt * _spring * softness;
        if (_limit != null) { _limit.Softness = softness; _limit.Bias = bias; }
        else { _point!.Softness = softness; _point.Bias = bias; }
    }

    (float spring, float damper, float min, float max, bool rope) _builtSpring;
    private protected override void PoolSettings(bool remember)
    {
        if (remember) _builtSpring = (_spring, _damper, _min, _max, _rope);
        else (_spring, _damper, _min, _max, _rope) = _builtSpring;
    }
}

/// <summary>A ball-and-socket joint for ragdolls, with an optional swing cone and twist range about
/// <see cref="TwistAxis"/> (local to this object).</summary>
public sealed class BallJoint : PhysicsJoint
{
    Vector3 _axis = Vector3.UnitY;
    float _swing, _twistMin = -45, _twistMax = 45;
    bool _useTwist;

    public Vector3 TwistAxis { get => _axis; set { var n = Mathx.SafeNormalize(Collider.Finite(value, Vector3.UnitY)); _axis = n == Vector3.Zero ? Vector3.UnitY : n; Rebuild(); } }
    /// <summary>Largest swing away from the twist axis in degrees; 0 leaves the swing free.</summary>
    public float SwingLimit { get => _swing; set { _swing = float.IsFinite(value) ? Math.Clamp(value, 0, 180) : 0; Rebuild(); } }
    public bool UseTwistLimit { get => _useTwist; set { _useTwist = value; Rebuild(); } }
    public float TwistMin { get => _twistMin; set { _twistMin = float.IsFinite(value) ? Math.Clamp(value, -180, 180) : 0; Rebuild(); } }
    public float TwistMax { get => _twistMax; set { _twistMax = float.IsFinite(value) ? Math.Clamp(value, -180, 180) : 0; Rebuild(); } }

    private protected override void Create(PhysicsWorld world, JBody b1, JBody b2, PhysicsBody own, Vector3 anchor1, Vector3 anchor2, List<Constraint> into)
    {
        var socket = world.RentConstraint<BallSocket>(b1, b2);
        socket.Initialize(anchor1);
        into.Add(socket);
        JVector axis = PhysicsWorld.DirectionOnBody(own, Transform.TransformDirection(_axis));
        if (_swing > 0)
        {
            var cone = world.RentConstraint<ConeLimit>(b1, b2);
            cone.Initialize(axis, AngularLimit.FromDegree(0, _swing));
            into.Add(cone);
        }
        if (_useTwist)
        {
            var twist = world.RentConstraint<TwistAngle>(b1, b2);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(MathF.Min(_twistMin, _twistMax), MathF.Max(_twistMin, _twistMax)));
            into.Add(twist);
        }
    }
}

/// <summary>A hinge about <see cref="Axis"/> (local to this object) through the anchor, with optional angle limits in degrees:
/// this body's turn relative to the connected one, positive by the right-hand rule about the axis.</summary>
public sealed class HingeJoint : PhysicsJoint
{
    Vector3 _axis = Vector3.UnitX;
    bool _useLimits;
    float _min = -90, _max = 90;

    public Vector3 Axis { get => _axis; set { var n = Mathx.SafeNormalize(Collider.Finite(value, Vector3.UnitX)); _axis = n == Vector3.Zero ? Vector3.UnitX : n; Rebuild(); } }
    public bool UseLimits { get => _useLimits; set { _useLimits = value; Rebuild(); } }
    public float MinAngle { get => _min; set { _min = float.IsFinite(value) ? Math.Clamp(value, -180, 180) : 0; Rebuild(); } }
    public float MaxAngle { get => _max; set { _max = float.IsFinite(value) ? Math.Clamp(value, -180, 180) : 0; Rebuild(); } }

    private protected override void Create(PhysicsWorld world, JBody b1, JBody b2, PhysicsBody own, Vector3 anchor1, Vector3 anchor2, List<Constraint> into)
    {
        JVector axis = PhysicsWorld.DirectionOnBody(own, Transform.TransformDirection(_axis));
        // The solver measures the connected body's turn relative to this one; our limits are this body's turn
        // relative to the connected one (right-hand rule about the axis), so the range is mirrored.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        var limit = _useLimits ? AngularLimit.FromDegree(-hi, -lo) : AngularLimit.Full;
        // What the library's hinge joint is made of (an angle and a ball socket, in that order), built from parts
        // so its constraints can be kept and taken back.
        JVector.NormalizeInPlace(ref axis);
        var angle = world.RentConstraint<HingeAngle>(b1, b2);
        angle.Initialize(axis, limit);
        into.Add(angle);
        var socket = world.RentConstraint<BallSocket>(b1, b2);
        socket.Initialize(anchor1);
        into.Add(socket);
    }
}
