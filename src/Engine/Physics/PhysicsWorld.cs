using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Jitter2.Dynamics.Constraints;
using Arbiter = Jitter2.Dynamics.Arbiter;
using JBody = Jitter2.Dynamics.RigidBody;
using MassInertiaUpdateMode = Jitter2.Dynamics.MassInertiaUpdateMode;
using MotionAxes = Jitter2.Dynamics.MotionAxes;
using MotionType = Jitter2.Dynamics.MotionType;

namespace Silkstrike.Engine;

/// <summary>The physics of one runtime: bodies, layers and their collision matrix, queries, and the per-step sync
/// between transforms and bodies. Steps are single-threaded and deterministic.</summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Every layer except "IgnoreRaycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    enum EventKind : byte { Begin, Enter, Stay, Exit }

    readonly struct PhysicsEvent(EventKind kind, Collider a, Collider b, Vector3 pointA, Vector3 pointB, Vector3 normal, Vector3 relVel)
    {
        public readonly EventKind Kind = kind;
        public readonly Collider A = a, B = b;
        public readonly Vector3 PointA = pointA, PointB = pointB;
        /// <summary>From A towards B.</summary>
        public readonly Vector3 Normal = normal;
        /// <summary>A's velocity minus B's.</summary>
        public readonly Vector3 RelativeVelocity = relVel;
    }

    readonly record struct TriggerPair(Collider A, Collider B);

    readonly Runtime _rt;
    readonly World _world;
    readonly List<PhysicsBody> _bodies = new();          // rigid-body bodies, kept parents first
    readonly List<PhysicsBody> _statics = new();
    readonly List<Collider> _triggers = new();
    readonly List<PhysicsJoint> _joints = new();
    readonly Dictionary<ulong, Collider> _shapeOwners = new();
    readonly Dictionary<ulong, int> _touching = new();
    readonly Dictionary<(ulong, ulong), int> _ignoredPairs = new();
    // Sized up front: the first overlaps and contacts of a level would otherwise grow them mid-game.
    Dictionary<ulong, TriggerPair> _inside = new(64), _now = new(64);
    readonly List<PhysicsEvent> _events = new(128);
    readonly List<IDynamicTreeProxy> _candidates = new();
    readonly List<ulong> _scratchKeys = new();
    readonly List<Collider> _scratchColliders = new();
    readonly List<RigidBodyShape> _scratchShapes = new();
    readonly uint[] _collides = new uint[32];
    readonly string?[] _layerNames = new string?[32];
    int _nextColliderId = 1;
    int _stepCount;
    bool _disposed;

    // Query state read by the cached filter delegates, so queries allocate nothing.
    int _qMask;
    bool _qTriggers;
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly DynamicTree.SweepCastFilterPost _sweepPost;

    internal PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            SolverIterations = (6, 4),
            Gravity = new JVector(0, -9.81f, 0),
            AllowDeactivation = true,
        };
        _world.BroadPhaseFilter = new LayerFilter(this);
        for (int i = 0; i < 2; i++) _colliderLists.Push(new List<Collider>(16));
        for (int i = 0; i < 32; i++) _collides[i] = uint.MaxValue;
        _layerNames[0] = "Default";
        _layerNames[2] = "IgnoreRaycast";
        _layerNames[4] = "Water";
        _layerNames[5] = "UI";
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = RayPre;
        _sweepPost = SweepPost;
    }

    internal Log Log => _rt.Log;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = Collider.Finite(value, new Vector3(0, -9.81f, 0));
    }

    /// <summary>Solver substeps per physics step (1 to 16).</summary>
    public int Substeps { get => _world.SubstepCount; set => _world.SubstepCount = Math.Clamp(value, 1, 16); }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = (Math.Clamp(value.Solver, 1, 64), Math.Clamp(value.Relaxation, 0, 64));
    }

    /// <summary>Bodies in the simulation, static colliders included.</summary>
    public int BodyCount => _bodies.Count + _statics.Count;

    /// <summary>Bytes the simulation holds outside the managed heap (its body, contact and constraint stores). They
    /// grow to what the busiest scene so far needed and are kept for the next.</summary>
    public long NativeBytes => _world.RawData.TotalBytesAllocated;

    // ---------------------------------------------------------------- layers

    /// <summary>Names a layer (0 to 31) so masks can be built by name.</summary>
    public void DefineLayer(int layer, string name)
    {
        if ((uint)layer > 31 || string.IsNullOrWhiteSpace(name)) { Log.Warn($"physics: cannot name layer {layer} '{name}'"); return; }
        for (int i = 0; i < 32; i++)
            if (i != layer && _layerNames[i] == name) { Log.Warn($"physics: layer name '{name}' moves from {i} to {layer}"); _layerNames[i] = null; }
        _layerNames[layer] = name;
    }

    /// <summary>The layer with this name, or -1 (with a log line) when there is none.</summary>
    public int LayerNamed(string name)
    {
        for (int i = 0; i < 32; i++) if (_layerNames[i] == name) return i;
        Log.Warn($"physics: no layer is named '{name}'");
        return -1;
    }

    public string? LayerName(int layer) => (uint)layer < 32 ? _layerNames[layer] : null;

    /// <summary>A mask of the named layers; unknown names are logged and left out.</summary>
    public int Mask(params ReadOnlySpan<string> names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = LayerNamed(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    /// <summary>Whether bodies on layers a and b collide (and overlap as triggers). Both directions change together.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31) { Log.Warn($"physics: layer pair {a}, {b} is out of range"); return; }
        if (collide) { _collides[a] |= 1u << b; _collides[b] |= 1u << a; }
        else { _collides[a] &= ~(1u << b); _collides[b] &= ~(1u << a); }
    }

    public bool GetLayerCollision(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_collides[a] & (1u << b)) != 0;

    internal bool LayersCollide(int a, int b) => (_collides[a] & (1u << b)) != 0;

    // ---------------------------------------------------------------- registration

    // A body switched off keeps its simulation body, parked: with no shapes (so nothing touches it), still, weightless
    // and asleep, its joints' constraints set aside, until it is switched on again or destroyed. It keeps its motion
    // type, so a ragdoll's parts stay one island and switching them on moves no island around.

    internal void AddRigidBody(RigidBody rb)
    {
        if (rb.Handle != null || _disposed) return;
        var t = rb.Transform;
        var h = rb.Parked;
        rb.Parked = null;
        if (h != null && (h.Removed || !h.Body.IsValid)) h = null;
        if (h == null) h = NewBody(rb, t);
        var body = h.Body;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        h.Reset();
        rb.Handle = h;
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion) body.MotionType = motion;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousDetection;
        body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.SetActivationState(true);
        _bodies.Add(h);

        // Claim the colliders below that now belong to this body rather than to a parent body or to nobody.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (!c.Live || c is MeshCollider || FindOwner(c.Transform) != rb) continue;
            var old = c.Body;
            if (old == h) continue;
            if (old != null) Detach(c, rebuildOld: true);
            c.Body = h;
            h.Colliders.Add(c);
        }
        RebuildShapes(h);
        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = rb.FreezeRotation ? Vector3.Zero : rb.StoredAngularVelocity;
    }

    PhysicsBody NewBody(RigidBody? owner, Transform t)
    {
        var body = _world.CreateRigidBody();
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        RoomOn(body);
        var h = new PhysicsBody(this, body, owner, t);
        body.Tag = h;
        Subscribe(h);
        return h;
    }

    internal void RemoveRigidBody(RigidBody rb)
    {
        var h = rb.Handle;
        if (h == null) return;
        if (_disposed) { rb.Handle = null; return; }
        for (int i = 0; i < _joints.Count; i++) _joints[i].BodyRemoved(h.Body);
        var list = RentColliders();
        list.AddRange(h.Colliders);
        foreach (var c in list)
        {
            PurgeContacts(c);
            Mute(c);
            c.Body = null;
            _triggers.Remove(c);
        }
        h.Colliders.Clear();
        Park(h);
        _bodies.Remove(h);
        rb.Handle = null;
        rb.Parked = h;
        rb.ClearPending();
        foreach (var c in list)
        {
            // An object that is going inactive takes its colliders out itself; only survivors find a new home.
            if (c.Live && c.GameObject.ActiveInHierarchy) AddCollider(c);
            else PurgeTriggers(c);
        }
        ReturnColliders(list);
    }

    readonly Stack<List<Collider>> _colliderLists = new();
    List<Collider> RentColliders() => _colliderLists.Count > 0 ? _colliderLists.Pop() : new List<Collider>(16);
    void ReturnColliders(List<Collider> list) { list.Clear(); _colliderLists.Push(list); }

    /// <summary>Out of the simulation but kept, its shapes muted: still, weightless, asleep, and moved to a place of
    /// its own far below the world, so its shapes overlap nothing and cost the broad phase nothing.</summary>
    void Park(PhysicsBody h)
    {
        var body = h.Body;
        if (!body.IsValid) return;
        body.Position = ParkingPlace();
        if (body.MotionType == MotionType.Static) return;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.AffectedByGravity = false;
        body.EnableCcd = false;
        body.SetActivationState(false);
    }

    int _parkingSlot;

    JVector ParkingPlace()
    {
        int slot = _parkingSlot++ & 0xFFFF;
        return new JVector((slot & 255) * 25f, -50_000f, (slot >> 8) * 25f);
    }

    internal void AddCollider(Collider c)
    {
        if (c.Body != null || _disposed) return;
        if (c.Id == 0) c.Id = _nextColliderId++;
        var rb = c is MeshCollider ? null : FindOwner(c.Transform);
        if (c is MeshCollider && c.GetComponentInParent<RigidBody>() != null)
            Log.Warn($"{c}: a mesh collider stays static; it does not move with the rigid body above it");
        if (rb != null)
        {
            c.Body = rb.Handle;
            rb.Handle!.Colliders.Add(c);
            RebuildShapes(rb.Handle);
            return;
        }
        var t = c.Transform;
        var h = c.ParkedStatic;
        c.ParkedStatic = null;
        if (h != null && (h.Removed || !h.Body.IsValid)) h = null;
        if (h == null) h = NewBody(null, t);
        h.Reset();
        h.Body.Position = t.Position;
        h.Body.Orientation = t.Rotation;
        c.Body = h;
        h.Colliders.Add(c);
        RebuildShapes(h);
        h.Body.MotionType = MotionType.Static;
        _statics.Add(h);
    }

    internal void RemoveCollider(Collider c)
    {
        if (_disposed) { c.Body = null; c.Shapes.Clear(); return; }
        PurgeTriggers(c);
        if (c.Body != null) Detach(c, rebuildOld: true);
    }

    /// <summary>Size, centre, trigger flag or material changed: rebuild the shapes of its body.</summary>
    internal void RebuildColliderBody(Collider c)
    {
        if (c.Body != null) RebuildShapes(c.Body);
    }

    void Detach(Collider c, bool rebuildOld)
    {
        var h = c.Body;
        if (h == null) return;
        PurgeContacts(c);
        // Its shapes stay on the body, out of every contact and query, until it comes back or goes elsewhere.
        if (c is MeshCollider) Unhost(c); else Mute(c);
        h.Colliders.Remove(c);
        c.Body = null;
        _triggers.Remove(c);
        if (h.Owner == null)
        {
            _statics.Remove(h);
            // A static collider's own body waits for it to come back.
            if (h.Colliders.Count == 0 && c.ParkedStatic == null && c is not MeshCollider) { c.ParkedStatic = h; Park(h); }
            else DestroyBody(h);
        }
        else if (rebuildOld) RebuildShapes(h);
    }

    readonly List<Arbiter> _scratchArbiters = new();

    /// <summary>Ends the contacts of a collider's shapes (the engine reports no end for them) while they stay on their
    /// body; nothing touches them again while the collider is out.</summary>
    void Mute(Collider c)
    {
        var host = c.Host;
        if (host == null || !host.Body.IsValid || c.Shapes.Count == 0) return;
        _scratchArbiters.Clear();
        foreach (var a in host.Body.Contacts)
        {
            var key = a.Handle.Data.Key;
            for (int i = 0; i < c.Shapes.Count; i++)
            {
                ulong id = c.Shapes[i].ShapeId;
                if (key.Key1 == id || key.Key2 == id) { _scratchArbiters.Add(a); break; }
            }
        }
        if (_scratchArbiters.Count == 0) return;
        // The set's order depends on object hashes; removing in key order keeps the simulation the same every run.
        SortByKey(_scratchArbiters);
        for (int i = 0; i < _scratchArbiters.Count; i++) _world.Remove(_scratchArbiters[i]);
        _scratchArbiters.Clear();
    }

    static void SortByKey(List<Arbiter> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var a = list[i];
            var ka = a.Handle.Data.Key;
            int j = i - 1;
            while (j >= 0)
            {
                var kb = list[j].Handle.Data.Key;
                if (kb.Key1 < ka.Key1 || (kb.Key1 == ka.Key1 && kb.Key2 <= ka.Key2)) break;
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = a;
        }
    }

    /// <summary>Takes a collider's shapes off the body that holds them.</summary>
    void Unhost(Collider c)
    {
        var host = c.Host;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            _shapeOwners.Remove(s.ShapeId);
            if (host != null && host.Body.IsValid && s.RigidBody == host.Body) host.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
        host?.Hosted.Remove(c);
        c.Host = null;
    }

    /// <summary>Puts a collider's shapes on a body (taking them off another first).</summary>
    void HostOn(Collider c, PhysicsBody h, List<RigidBodyShape> shapes)
    {
        if (c.Host != h) Unhost(c);
        // Shapes of a kind no longer used come off; the others stay where they are.
        for (int i = c.Shapes.Count - 1; i >= 0; i--)
        {
            var old = c.Shapes[i];
            if (shapes.Contains(old)) continue;
            _shapeOwners.Remove(old.ShapeId);
            if (h.Body.IsValid && old.RigidBody == h.Body) h.Body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
            c.Shapes.RemoveAt(i);
        }
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (c.Shapes.Contains(shape)) continue;
            h.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(shape);
            _shapeOwners[shape.ShapeId] = c;
        }
        if (c.Host != h) { c.Host = h; h.Hosted.Add(c); }
    }

    /// <summary>A rigid body going for good takes its kept simulation body with it.</summary>
    internal void Release(RigidBody rb)
    {
        var h = rb.Parked;
        rb.Parked = null;
        if (h == null || _disposed) return;
        for (int i = 0; i < _joints.Count; i++) _joints[i].BodyRemoved(h.Body);
        DestroyBody(h);
    }

    internal void Release(Collider c)
    {
        if (_disposed) return;
        if (c.Body == null) Unhost(c);
        var h = c.ParkedStatic;
        c.ParkedStatic = null;
        if (h != null) DestroyBody(h);
    }

    /// <summary>Makes, now, the simulation bodies of the rigid bodies under the object (active or not, enabled or not),
    /// the shapes of their colliders and the constraints of the joints between them, and keeps them out of the
    /// simulation until each part is switched on. A ragdoll or a crate's pieces prepared while a level is built then
    /// come alive without allocating; switching them on and off again does not allocate either.</summary>
    public void Prepare(GameObject root)
    {
        if (_disposed || root == null || root.IsDestroyed) return;
        var bodies = new List<RigidBody>();
        root.GetComponentsInChildren(bodies, includeInactive: true);
        int made = 0;
        foreach (var rb in bodies)
        {
            if (rb.Destroyed || rb.Handle != null || rb.Parked != null) continue;
            // Made ready to fall: a part that turns dynamic when it comes alive then changes no island.
            var h = NewBody(rb, rb.Transform);
            Park(h);
            rb.Parked = h;
            made++;
        }
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        // Which body will hold each collider: the nearest rigid body above it, else its own static body.
        var hosts = new List<PhysicsBody?>(colliders.Count);
        foreach (var c in colliders)
        {
            PhysicsBody? h = null;
            if (!c.Destroyed && c is not MeshCollider)
            {
                if (c.Id == 0) c.Id = _nextColliderId++;
                var owner = c.GetComponentInParent<RigidBody>(includeInactive: true);
                h = owner != null ? BodyOf(owner) : c.Body ?? c.ParkedStatic;
                if (h == null)
                {
                    h = NewBody(null, c.Transform);
                    h.Body.MotionType = MotionType.Static;
                    c.ParkedStatic = h;
                    Park(h);
                }
            }
            hosts.Add(h);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var h = hosts[i];
            if (h == null) continue;
            int sharing = 0;
            for (int k = 0; k < hosts.Count; k++) if (hosts[k] == h) sharing++;
            // Sharing a body, its place about the body's centre changes as the others come and go: always placed.
            c.PrepareShapes(Vector3.Abs(c.Transform.LossyScale), alwaysPlaced: sharing > 1 || h.Colliders.Count > 0);
            h.Colliders.EnsureCapacity(h.Colliders.Count + sharing);
            h.Hosted.EnsureCapacity(h.Hosted.Count + sharing);
            c.Shapes.EnsureCapacity(1);
            // On the body now and muted until it comes alive, so that costs nothing.
            if (c.Body == null && c.Host == null && h.Body.IsValid)
            {
                var t = h.Transform;
                RelativePose(c, t.Position, Quaternion.Inverse(t.Rotation), out var off, out var rot, out var sc);
                _scratchShapes.Clear();
                c.BuildShapes(off, rot, sc, _scratchShapes);
                HostOn(c, h, _scratchShapes);
                _scratchShapes.Clear();
            }
        }
        var joints = new List<PhysicsJoint>();
        root.GetComponentsInChildren(joints, includeInactive: true);
        foreach (var j in joints) if (!j.Destroyed) j.Prepare(this);
        var scene = root.Scene;
        if (made > 0) scene.Reserved.Contacts += ReserveContacts(bodies);
        _reserveTree = true;
        // Room in the lists these parts join when they come alive (counted over all that the scene prepares).
        var reserved = scene.Reserved;
        reserved.Bodies += bodies.Count;
        reserved.Colliders += colliders.Count;
        reserved.Joints += joints.Count;
        ReserveLists(reserved);
        foreach (var rb in bodies) if (!rb.Live) _rt.ReserveFor(rb, scene);
        foreach (var c in colliders) if (!c.Live) _rt.ReserveFor(c, scene);
        foreach (var j in joints) if (!j.Live) _rt.ReserveFor(j, scene);
    }

    // Stand-in bodies and contacts that make the simulation grow its contact stores ahead (see ReserveContacts).
    JBody? _reserveStatic, _reserveMoving;
    readonly List<(Arbiter arbiter, ulong id)> _reserveArbiters = new();
    const int ReservedStaticContacts = 6, ReservedMovingContacts = 8;

    /// <summary>Makes the simulation's contact stores ready for the bodies' first touches: one stand-in contact per
    /// pair of the group and a few with stand-in bodies, kept through the next step and then removed. Their objects go
    /// to the simulation's pools and the bodies' lists keep their room, so what these bodies touch later allocates
    /// nothing.</summary>
    int ReserveContacts(List<RigidBody> group)
    {
        int before = _reserveArbiters.Count;
        EnsureReserveBodies();
        int n = group.Count;
        var (id, _) = World.RequestId(2 * (n * (ReservedStaticContacts + ReservedMovingContacts) + n * n) + 2);
        // A moving stand-in of the group's own: one shared by all would join every prepared body into one island,
        // and taking the stand-in contacts away again would then search that whole island each time.
        var moving = ReserveMover();
        for (int i = 0; i < n; i++)
        {
            var h = BodyOf(group[i]);
            if (h == null || !h.Body.IsValid) continue;
            var b = h.Body;
            for (int k = 0; k < ReservedStaticContacts; k++, id += 2) Reserve(id, b, _reserveStatic!);
            for (int k = 0; k < ReservedMovingContacts; k++, id += 2) Reserve(id, b, moving);
            for (int j = i + 1; j < n; j++, id += 2)
            {
                var o = BodyOf(group[j]);
                if (o != null && o.Body.IsValid && o.Body != b) Reserve(id, b, o.Body);
            }
        }
        return _reserveArbiters.Count - before;
    }

    bool _reserveTree, _reserveIslands;

    /// <summary>A scene came alive: before the next step, make sure the broad phase has room to spare.</summary>
    internal void SceneWentLive() => _reserveTree = true;

    /// <summary>Grows the broad phase's node store now (with stand-in shapes, added and taken off again) to well above
    /// what the world holds, so shapes that come alive later never grow it mid-game.</summary>
    void ReserveTree()
    {
        _reserveTree = false;
        var tree = _world.DynamicTree;
        int proxies = tree.Proxies.Count;
        int want = 2 * (proxies + Math.Max(128, proxies / 2));
        if (tree.Nodes.Length >= want) return;
        var holder = _world.CreateRigidBody();
        holder.Position = new JVector(0, -200_000, 0);
        holder.MotionType = MotionType.Static;
        int add = want / 2 - proxies;
        var shapes = new List<RigidBodyShape>(add);
        for (int i = 0; i < add; i++)
        {
            var shape = new SphereShape(0.5f);
            holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapes.Add(shape);
        }
        for (int i = shapes.Count - 1; i >= 0; i--) holder.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        _world.Remove(holder);
    }

    // Stand-in fast bodies, far below the world, that make the continuous detection's stores grow for one step.
    readonly List<JBody> _reserveFast = new();
    // Continuous ones (as many as a fight has fast bodies at once, with room: coins, web ends, bullets), and plain
    // moving ones (more shapes leave their boxes in a step than that, when a crate flies apart).
    const int ReservedContinuousBodies = 64, ReservedMovingBodies = 128;

    /// <summary>Continuous detection keeps stores that grow with the number of fast bodies and of what each sweeps
    /// into, and the broad phase one of the shapes that left their boxes in a step: a step with as many as a fight is
    /// likely to move at once (coins, web ends, props, crate pieces) makes them big enough for good.</summary>
    void ReserveContinuous()
    {
        for (int i = 0; i < ReservedContinuousBodies + ReservedMovingBodies; i++)
        {
            var b = _world.CreateRigidBody();
            // Continuous ones in rings of eight rushing to the ring's middle, so each sweeps into the seven others.
            int ring = i / 8, k = i % 8;
            float angle = k * MathF.PI / 4;
            var centre = new JVector((ring & 15) * 10f, -150_000f, (ring >> 4) * 10f);
            var dir = new JVector(MathF.Cos(angle), 0, MathF.Sin(angle));
            b.Position = centre + dir * 0.3f;
            b.AddShape(new SphereShape(0.1f), MassInertiaUpdateMode.Update);
            b.AffectedByGravity = false;
            // Continuous bodies are left out of the moved-shape store, so the others move without it.
            b.EnableCcd = i < ReservedContinuousBodies;
            b.Velocity = b.EnableCcd ? dir * -20f : new JVector(0, 0, 100);
            _reserveFast.Add(b);
        }
    }

    int _reserveFastSteps;

    // Left for a second step too, so that taking them out does not search the stand-in contacts the simulation is
    // about to drop (see DropReservedContacts).
    void DropReservedContinuous()
    {
        if (_reserveFast.Count == 0) return;
        if (++_reserveFastSteps < 2) return;
        _reserveFastSteps = 0;
        for (int i = 0; i < _reserveFast.Count; i++) if (_reserveFast[i].IsValid) _world.Remove(_reserveFast[i]);
        _reserveFast.Clear();
        _reserveFast.Capacity = 0;
    }

    // The simulation keeps free islands in a pool and each island's bodies in a set; both grow as islands merge and
    // part mid-game (things landing on each other and rolling apart), and it offers no way to size them ahead. They
    // are sized when a scene comes alive through the private fields of the version we build with; when a field is not
    // there nothing is done and they grow as they need to.
    static readonly System.Reflection.FieldInfo? IslandPoolField =
        typeof(World).GetField("islandPool", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
    static readonly System.Reflection.FieldInfo? IslandBodiesField =
        typeof(Island).GetField("InternalBodies", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    /// <summary>How many bodies each island has room for once a scene is alive: a pile of crate pieces, a ragdoll
    /// and what they hold.</summary>
    internal const int IslandRoom = 64;

    static readonly System.Reflection.FieldInfo? ArbitersField =
        typeof(World).GetField("arbiters", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    /// <summary>The simulation files its contacts in several dictionaries picked by the pair's key; one of them growing
    /// when a few more contacts than usual land in it is what a busy moment would otherwise allocate. Each is given room
    /// for well over its share.</summary>
    void ReserveArbiterShards()
    {
        var sharded = ArbitersField?.GetValue(_world);
        if (sharded?.GetType().GetField("dictionaries", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
                ?.GetValue(sharded) is not Array shards || shards.Length == 0) return;
        int biggest = 0;
        foreach (var d in shards) if (d is System.Collections.ICollection c) biggest = Math.Max(biggest, c.Count);
        int room = Math.Max(64, 2 * biggest + 2 * _world.RigidBodies.Count / shards.Length);
        foreach (var d in shards)
            d?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(d, [room]);
    }

    void ReserveIslands()
    {
        ReserveArbiterShards();
        if (IslandPoolField?.GetValue(_world) is not Stack<Island> pool) return;
        // Every body can free an island (merged into another or taken out): room for all of them, and more.
        pool.EnsureCapacity(pool.Count + 2 * _world.RigidBodies.Count + 64);
        if (IslandBodiesField == null) return;
        foreach (var island in pool) RoomIn(island);
        var islands = _world.Islands;
        for (int i = 0; i < islands.Count; i++)
        {
            var island = islands[i];
            bool moves = false;
            foreach (var b in island.Bodies) if (b.MotionType != MotionType.Static) { moves = true; break; }
            if (moves) RoomIn(island);
        }
    }

    static readonly System.Reflection.FieldInfo? BodyContactsField =
        typeof(JBody).GetField("InternalContacts", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
    static readonly System.Reflection.FieldInfo? BodyConnectionsField =
        typeof(JBody).GetField("InternalConnections", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    /// <summary>Contacts and joined bodies one body has room for from the start: a crate in a pile, touching the ground,
    /// its neighbours and what lands on it.</summary>
    internal const int BodyContactRoom = 16, BodyConnectionRoom = 16;

    /// <summary>A body keeps its contacts in a set and the bodies it touches or is joined to in a list, both growing as
    /// it meets more at once (a second crate landing on a pile). Sized when the body is made, through the private fields
    /// of the version we build with; when a field is not there they grow as they need to.</summary>
    static void RoomOn(JBody body)
    {
        if (BodyContactsField?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(BodyContactRoom);
        if (BodyConnectionsField?.GetValue(body) is List<JBody> connections && connections.Capacity < BodyConnectionRoom)
            connections.Capacity = BodyConnectionRoom;
    }

    static void RoomIn(Island island)
    {
        if (IslandBodiesField!.GetValue(island) is HashSet<JBody> set) set.EnsureCapacity(IslandRoom);
    }

    /// <summary>Makes the simulation's store of a collider's contacts ready for this many at once (the ground, with
    /// everything that comes to rest on it): stand-in contacts, kept through the next step and then removed. The
    /// collider is prepared first if it is not in the world yet.</summary>
    public void ReserveContacts(Collider collider, int count)
    {
        if (_disposed || collider == null || collider.Destroyed || count <= 0 || collider is MeshCollider) return;
        var h = collider.Body ?? collider.Host ?? collider.ParkedStatic;
        if (h == null) { Prepare(collider.GameObject); h = collider.Body ?? collider.Host ?? collider.ParkedStatic; }
        if (h == null || !h.Body.IsValid) return;
        EnsureReserveBodies();
        var (id, _) = World.RequestId(2 * count + 2);
        var other = h.Body.MotionType == MotionType.Static ? _reserveMoving! : _reserveStatic!;
        for (int k = 0; k < count; k++, id += 2) Reserve(id, h.Body, other);
        collider.GameObject.Scene.Reserved.Contacts += count;
    }

    // The simulation keeps its contacts in one native store that grows (doubling) as a scene needs and never shrinks,
    // and its lists and pools grow the same way: after the busiest level, every later scene would hold that level's
    // room, megabytes of it.
    static readonly System.Reflection.FieldInfo? ContactStoreField =
        typeof(World).GetField("memContacts", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    /// <summary>A scene has come in. When it made no contacts ready ahead (see <see cref="ReserveContacts(Collider, int)"/>)
    /// and the simulation holds none, the simulation's room is cut back: its contact store is replaced by a fresh one
    /// and its lists and pools are trimmed, the room each body and island is given when made put back. The next scene
    /// that wants room reserves it while it is built, as it does anyway, and a scene coming alive sizes the broad
    /// phase and the islands again. Nothing is cut while a scene's stand-in contacts are out, and the store is left
    /// alone when its field is not there (another version of the simulation) or when it is still small.</summary>
    internal void SceneSwapped(Scene incoming)
    {
        if (_disposed || incoming.Reserved.Contacts > 0 || _reserveArbiters.Count > 0 || _reserveFast.Count > 0) return;
        if (ContactStoreField?.GetValue(_world) is not Jitter2.Unmanaged.PartitionedBuffer<Jitter2.Dynamics.ContactData> store) return;
        if (store.Count != 0) return;
        var fresh = new Jitter2.Unmanaged.PartitionedBuffer<Jitter2.Dynamics.ContactData>();
        if (store.TotalBytesAllocated <= fresh.TotalBytesAllocated) { fresh.Dispose(); return; }
        ContactStoreField.SetValue(_world, fresh);
        store.Dispose();
        _world.Trim();
        foreach (var b in _world.RigidBodies) RoomOn(b);
        if (IslandBodiesField != null) foreach (var i in _world.Islands) RoomIn(i);
    }

    readonly List<JBody> _reserveMovers = new();

    JBody ReserveMover()
    {
        var b = _world.CreateRigidBody();
        b.Position = new JVector(_reserveMovers.Count * 5f, -110_000, 0);
        b.AffectedByGravity = false;
        _reserveMovers.Add(b);
        return b;
    }

    void EnsureReserveBodies()
    {
        if (_reserveStatic != null) return;
        _reserveStatic = _world.CreateRigidBody();
        _reserveStatic.Position = new JVector(0, -100_000, 0);
        _reserveStatic.MotionType = MotionType.Static;
        _reserveMoving = _world.CreateRigidBody();
        _reserveMoving.Position = new JVector(0, -100_000, 0);
        _reserveMoving.AffectedByGravity = false;
    }

    void Reserve(ulong id, JBody a, JBody b)
    {
        _world.GetOrCreateArbiter(id, id + 1, a, b, out var arbiter);
        _reserveArbiters.Add((arbiter, id));
        _reserveSteps = 0;
    }

    // Steps the stand-in contacts have been through; see DropReservedContacts.
    int _reserveSteps;

    /// <summary>The stand-in contacts have no points, so the simulation takes them for broken at the end of their first
    /// step and drops them all in the next one. Taking each out ourselves would search its list of broken contacts
    /// every time, which grows long with a level's worth of them: so they are left to go that way, and only what is
    /// left after that second step (none, as a rule) is taken out here, with the stand-in bodies.</summary>
    void DropReservedContacts()
    {
        if (_reserveArbiters.Count == 0) return;
        if (++_reserveSteps < 2) return;
        for (int i = 0; i < _reserveArbiters.Count; i++)
        {
            var (a, id) = _reserveArbiters[i];
            // Dropped already (and perhaps serving a real contact by now): leave it be.
            if (a.Handle.IsZero || a.Body1 == null || !a.Body1.IsValid || a.Body2 == null || !a.Body2.IsValid || a.Handle.Data.Key.Key1 != id) continue;
            _world.Remove(a);
        }
        _reserveArbiters.Clear();
        _reserveArbiters.Capacity = 0;
        for (int i = 0; i < _reserveMovers.Count; i++) if (_reserveMovers[i].IsValid) _world.Remove(_reserveMovers[i]);
        _reserveMovers.Clear();
        _reserveMovers.Capacity = 0;
    }

    void ReserveLists(SceneReservations r)
    {
        SceneReservations.Ensure(_bodies, r.Bodies);
        SceneReservations.Ensure(_statics, r.Colliders);
        SceneReservations.Ensure(_triggers, r.Colliders);
        SceneReservations.Ensure(_shapeOwners, r.Colliders * 2);
        // Contacts and overlaps: a few per collider, at most.
        SceneReservations.Ensure(_touching, r.Colliders * 4);
        SceneReservations.Ensure(_inside, r.Colliders * 4);
        SceneReservations.Ensure(_now, r.Colliders * 4);
        SceneReservations.Ensure(_events, r.Colliders * 4);
        SceneReservations.Ensure(_scratchKeys, r.Colliders * 4);
        SceneReservations.Ensure(_scratchArbiters, r.Colliders);
        SceneReservations.Ensure(_ignoredPairs, r.Joints);
        SceneReservations.Ensure(_candidates, r.Colliders);
        SceneReservations.Ensure(_joints, r.Joints);
        SceneReservations.Ensure(_spareKeys, r.Joints);
    }

    /// <summary>Makes, now, the constraint a <see cref="SpringJoint"/> on <paramref name="body"/> tied to
    /// <paramref name="connected"/> (or to a world point, when null) would make, and sets it aside for that joint, so
    /// tying the two in mid-game allocates nothing. Both bodies are prepared first if they are not.</summary>
    public void ReserveSpring(RigidBody body, RigidBody? connected, float maxDistance = 0, int count = 1)
    {
        if (_disposed || body == null || body.Destroyed || (connected != null && connected.Destroyed)) return;
        if (BodyOf(body) == null) Prepare(body.GameObject);
        if (connected != null && BodyOf(connected) == null) Prepare(connected.GameObject);
        var h1 = BodyOf(body);
        var h2 = connected != null ? BodyOf(connected) : null;
        if (h1 == null || (connected != null && h2 == null) || h1 == h2) return;
        var b2 = h2?.Body ?? _world.NullBody;
        bool point = maxDistance <= SpringJoint.ZeroLength;
        for (int i = 0; i < count; i++)
        {
            Constraint c = point ? _world.CreateConstraint<BallSocket>(h1.Body, b2) : _world.CreateConstraint<DistanceLimit>(h1.Body, b2);
            ReturnConstraint(c);
        }
        var r = body.GameObject.Scene.Reserved;
        r.Joints += count;
        _rt.ReserveFor(body, body.GameObject.Scene);
        ReserveLists(r);
    }

    /// <summary>The simulation body a rigid body has now or keeps parked, if any.</summary>
    internal static PhysicsBody? BodyOf(RigidBody rb) => rb.Handle ?? rb.Parked;

    static RigidBody? FindOwner(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            var rb = x.GameObject.GetComponent<RigidBody>();
            if (rb != null && rb.Handle != null) return rb;
        }
        return null;
    }

    void Subscribe(PhysicsBody h)
    {
        var body = h.Body;
        body.BeginCollide += arb => { if (arb.Body1 == body) OnBeginCollide(arb); };
        body.EndCollide += arb => { if (arb.Body1 == body) OnEndCollide(arb); };
    }

    void DestroyBody(PhysicsBody h)
    {
        h.Removed = true;
        if (_disposed || !h.Body.IsValid) return;
        PurgeSpares(h.Body);
        // The shapes go with the body; the colliders make new ones wherever they go next.
        for (int i = h.Hosted.Count - 1; i >= 0; i--)
        {
            var c = h.Hosted[i];
            for (int k = 0; k < c.Shapes.Count; k++) _shapeOwners.Remove(c.Shapes[k].ShapeId);
            c.Shapes.Clear();
            c.Host = null;
            c.DropShapes();
        }
        h.Hosted.Clear();
        _world.Remove(h.Body);
    }


    /// <summary>Rebuilds every shape of a body from its colliders, placing the body at its centre of mass.</summary>
    void RebuildShapes(PhysicsBody h)
    {
        if (_disposed || h.Removed) return;
        var body = h.Body;
        var t = h.Transform;
        // A mesh's triangles are made anew; every other shape is reshaped where it is.
        for (int i = 0; i < h.Colliders.Count; i++)
            if (h.Colliders[i] is MeshCollider m) { PurgeContacts(m); Unhost(m); }

        var rot = t.Rotation;
        var inv = Quaternion.Inverse(rot);
        var origin = t.Position;
        Vector3 com = Vector3.Zero;
        if (h.Owner != null)
        {
            float vol = 0;
            for (int i = 0; i < h.Colliders.Count; i++)
            {
                var c = h.Colliders[i];
                if (c.IsTrigger) continue;
                RelativePose(c, origin, inv, out var off, out var r, out var s);
                float v = c.Volume(s);
                com += c.LocalCentre(off, r, s) * v;
                vol += v;
            }
            com = vol > 1e-12f ? com / vol : Vector3.Zero;
        }
        h.ComLocal = com;

        float friction = 0, bounce = 0;
        for (int i = 0; i < h.Colliders.Count; i++)
        {
            var c = h.Colliders[i];
            RelativePose(c, origin, inv, out var off, out var r, out var s);
            _scratchShapes.Clear();
            c.BuildShapes(off - com, r, s, _scratchShapes);
            HostOn(c, h, _scratchShapes);
            _scratchShapes.Clear();
            friction = MathF.Max(friction, c.Friction);
            bounce = MathF.Max(bounce, c.Bounciness);
            if (c.IsTrigger) { if (!_triggers.Contains(c)) _triggers.Add(c); }
            else _triggers.Remove(c);
        }
        body.Friction = friction;
        body.Restitution = bounce;

        var pos = origin + Vector3.Transform(com, rot);
        body.Position = pos;
        body.Orientation = rot;
        h.WrittenPos = pos;
        h.WrittenRot = rot;
        h.SyncedVersion = t.Version;
        h.MovedAtStep = _stepCount + 1;
        if (h.Owner != null) ApplyMass(h);
    }

    static void RelativePose(Collider c, Vector3 origin, Quaternion inv, out Vector3 offset, out Quaternion rot, out Vector3 scale)
    {
        var ct = c.Transform;
        offset = Vector3.Transform(ct.Position - origin, inv);
        rot = Quaternion.Normalize(inv * ct.Rotation);
        scale = Vector3.Abs(ct.LossyScale);
    }

    /// <summary>Mass from the rigid body, inertia from its solid shapes (about the centre of mass).</summary>
    internal void ApplyMass(PhysicsBody h)
    {
        var rb = h.Owner!;
        float mass = rb.Mass;
        JSymmetricMatrix sum = JSymmetricMatrix.Zero;
        float shapeMass = 0;
        for (int i = 0; i < h.Colliders.Count; i++)
        {
            var c = h.Colliders[i];
            if (c.IsTrigger) continue;
            for (int k = 0; k < c.Shapes.Count; k++)
            {
                c.Shapes[k].CalculateMassInertia(out var inertia, out _, out float m);
                sum = JSymmetricMatrix.Add(sum, inertia);
                shapeMass += m;
            }
        }
        JSymmetricMatrix result;
        if (shapeMass > 1e-12f && sum.M11 > 0 && sum.M22 > 0 && sum.M33 > 0) result = JSymmetricMatrix.Multiply(sum, mass / shapeMass);
        else
        {
            // No solid shape: a ball of half a metre.
            float i = 0.1f * mass;
            result = new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }
        h.Body.SetMassInertia(result, mass);
    }

    internal void ApplyMotionType(PhysicsBody h)
    {
        var rb = h.Owner!;
        var body = h.Body;
        bool kinematic = rb.IsKinematic;
        bool velocityFromFollowing = h.FollowingTransform;
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // A kinematic body keeps moving at its velocity, so switching to kinematic stops it; switching back drops the
        // velocity it only had from following its transform.
        if (kinematic || velocityFromFollowing) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
        h.FollowingTransform = false;
        body.AffectedByGravity = rb.UseGravity;
        if (!kinematic) ApplyMass(h);
        body.SetActivationState(true);
        rb.ClearPending();
    }

    /// <summary>Places the body where its transform now is, keeping its velocity.</summary>
    internal void Teleport(PhysicsBody h)
    {
        var t = h.Transform;
        var rot = t.Rotation;
        var pos = t.Position + Vector3.Transform(h.ComLocal, rot);
        if (!Usable(pos, rot, h)) return;
        h.Body.Position = pos;
        h.Body.Orientation = rot;
        h.WrittenPos = pos;
        h.WrittenRot = rot;
        h.SyncedVersion = t.Version;
        h.FollowingTransform = false;
        h.MovedAtStep = _stepCount + 1;
    }

    // ---------------------------------------------------------------- joints

    internal void AddJoint(PhysicsJoint j) { if (!_joints.Contains(j)) _joints.Add(j); }

    // Constraints a joint let go of, kept (switched off) per pair of bodies for the next joint between them: making
    // one allocates, taking a kept one back does not.
    readonly Dictionary<(ulong, ulong), List<Constraint>> _spares = new();
    readonly List<(ulong, ulong)> _spareKeys = new();

    /// <summary>A constraint between the two bodies: one set aside earlier if there is one, else a new one.</summary>
    internal T RentConstraint<T>(JBody b1, JBody b2) where T : Constraint, new()
    {
        if (_spares.TryGetValue((b1.RigidBodyId, b2.RigidBodyId), out var list))
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i] is not T t) continue;
                list.RemoveAt(i);
                if (!t.IsValid) continue;
                t.ResetWarmStart();
                t.IsEnabled = true;
                return t;
            }
        return _world.CreateConstraint<T>(b1, b2);
    }

    /// <summary>Switches a constraint off and keeps it for its pair of bodies.</summary>
    internal void ReturnConstraint(Constraint c)
    {
        if (_disposed || !c.IsValid) return;
        c.IsEnabled = false;
        var key = (c.Body1.RigidBodyId, c.Body2.RigidBodyId);
        if (!_spares.TryGetValue(key, out var list)) { list = new List<Constraint>(4); _spares[key] = list; }
        list.Add(c);
    }

    /// <summary>Takes out, for good, the switched-off constraints kept for this pair of bodies (made ahead by
    /// <see cref="ReserveSpring"/>, or left by a joint between them). Kept constraints tie the pair into one island of the
    /// simulation, so while one of them moves the other is simulated too: once the pair can no longer be tied, dropping
    /// them lets each come to rest on its own. A joint made between them later makes its constraints anew.</summary>
    public void DropSpares(RigidBody body, RigidBody? connected)
    {
        if (_disposed || body == null || _spares.Count == 0) return;
        var h1 = BodyOf(body);
        var h2 = connected != null ? BodyOf(connected) : null;
        if (h1 == null || (connected != null && h2 == null)) return;
        ulong a = h1.Body.RigidBodyId, b = (h2?.Body ?? _world.NullBody).RigidBodyId;
        DropSpares((a, b));
        DropSpares((b, a));
    }

    void DropSpares((ulong, ulong) key)
    {
        if (!_spares.Remove(key, out var list)) return;
        for (int i = 0; i < list.Count; i++) if (list[i].IsValid) _world.Remove(list[i]);
        list.Clear();
    }

    void PurgeSpares(JBody body)
    {
        if (_spares.Count == 0) return;
        _spareKeys.Clear();
        ulong id = body.RigidBodyId;
        foreach (var kv in _spares) if (kv.Key.Item1 == id || kv.Key.Item2 == id) _spareKeys.Add(kv.Key);
        for (int i = 0; i < _spareKeys.Count; i++) _spares.Remove(_spareKeys[i]);
    }
    internal void RemoveJoint(PhysicsJoint j) => _joints.Remove(j);
    internal World JitterWorld => _world;

    /// <summary>Where a point given by the transforms lies on the body as the simulation has it now; a kinematic body
    /// may still be on its way to its transform's pose.</summary>
    internal static Vector3 OnBody(PhysicsBody h, Vector3 world)
    {
        var t = h.Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation)) - h.ComLocal;
        return (Vector3)h.Body.Position + Vector3.Transform(local, (Quaternion)h.Body.Orientation);
    }

    internal static Vector3 DirectionOnBody(PhysicsBody h, Vector3 worldDir)
    {
        var local = Vector3.Transform(worldDir, Quaternion.Inverse(h.Transform.Rotation));
        return Vector3.Transform(local, (Quaternion)h.Body.Orientation);
    }

    internal void IgnoreCollisions(JBody a, JBody b, bool ignore)
    {
        if (a == b) return;
        var key = a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
        ref int n = ref CollectionsMarshal.GetValueRefOrAddDefault(_ignoredPairs, key, out _);
        n += ignore ? 1 : -1;
        if (n <= 0) _ignoredPairs.Remove(key);
        else if (ignore && n == 1) { a.ClearContactCache(); b.ClearContactCache(); }
    }

    internal bool PairIgnored(JBody a, JBody b)
    {
        if (_ignoredPairs.Count == 0) return false;
        var key = a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
        return _ignoredPairs.ContainsKey(key);
    }

    // ---------------------------------------------------------------- stepping

    internal void Step(float dt)
    {
        if (_disposed || !float.IsFinite(dt) || dt <= 0) return;
        if (_reserveTree) { ReserveTree(); ReserveContinuous(); _reserveIslands = true; }
        _stepCount++;
        SyncBeforeStep(dt);
        for (int i = 0; i < _joints.Count; i++) _joints[i].PreStep(dt);
        _world.Step(dt, multiThread: false);
        DropReservedContacts();
        DropReservedContinuous();
        // Once the stand-ins are gone, with the islands they made and parted.
        if (_reserveIslands && _reserveArbiters.Count == 0 && _reserveFast.Count == 0) { _reserveIslands = false; ReserveIslands(); }
        SyncAfterStep();
        DetectTriggers();
    }

    void SyncBeforeStep(float dt)
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var h = _statics[i];
            var t = h.Transform;
            if (t.Version == h.SyncedVersion) continue;
            if (!Usable(t.Position, t.Rotation, h))
            {
                // Put the transform back where the body is.
                t.SetPositionAndRotation(h.Body.Position, h.Body.Orientation);
                h.SyncedVersion = t.Version;
                continue;
            }
            h.Body.Position = t.Position;
            h.Body.Orientation = t.Rotation;
            h.SyncedVersion = t.Version;
            h.MovedAtStep = _stepCount;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var h = _bodies[i];
            var rb = h.Owner!;
            var body = h.Body;
            var t = h.Transform;
            bool kinematic = rb.IsKinematic;
            h.WriteBack = true;
            if (t.Version != h.SyncedVersion)
            {
                // Game code (or a moving parent) placed the transform.
                h.SyncedVersion = t.Version;
                var rot = t.Rotation;
                var pos = t.Position + Vector3.Transform(h.ComLocal, rot);
                if (!Usable(pos, rot, h))
                {
                    // The body stays put, and after the step its pose is written back over the unusable one.
                    h.WrittenPos = new Vector3(float.NaN);
                }
                else if (kinematic)
                {
                    DriveTowards(h, pos, rot, dt);
                    h.FollowingTransform = true;
                    h.WriteBack = false;
                }
                else
                {
                    body.Position = pos;
                    body.Orientation = rot;
                    h.WrittenPos = pos;
                    h.WrittenRot = rot;
                }
            }
            else if (kinematic && rb.HasMoveTarget)
            {
                var rot = rb.MoveTargetRotation;
                DriveTowards(h, rb.MoveTargetPosition + Vector3.Transform(h.ComLocal, rot), rot, dt);
                h.FollowingTransform = true;
            }
            else if (kinematic && h.FollowingTransform)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                h.FollowingTransform = false;
                h.WriteBack = false;
            }
            rb.HasMoveTarget = false;
            h.VelocityBefore = body.Velocity;

            // Forces that are each finite can still add up past what a float holds.
            if (!kinematic && (rb.PendingForce != Vector3.Zero || rb.PendingTorque != Vector3.Zero) && Usable(rb.PendingForce, new Quaternion(rb.PendingTorque, 0), h, "pushed by forces adding up to a force and torque"))
            {
                JVector j = rb.PendingForce * dt;
                body.ApplyImpulse(j);
                if (rb.PendingTorque != Vector3.Zero && !rb.FreezeRotation) ApplyAngularImpulse(body, rb.PendingTorque * dt);
            }
            rb.ClearPending();

            if (h.DampDt != dt || h.DampLinear != rb.LinearDrag || h.DampAngular != rb.AngularDrag)
            {
                // Drag divides the velocity by (1 + drag dt) per step; the solver multiplies by (1 - d) per step.
                h.DampDt = dt; h.DampLinear = rb.LinearDrag; h.DampAngular = rb.AngularDrag;
                float dl = rb.LinearDrag * dt, da = rb.AngularDrag * dt;
                body.Damping = (dl / (1 + dl), da / (1 + da));
            }
        }
    }

    bool _saidNotFinite;

    /// <summary>False for a pose that is not finite, which the solver must never see (it throws, or spreads NaN to
    /// everything the body touches). Said once per world: after one, more usually follow every step.</summary>
    bool Usable(Vector3 pos, Quaternion rot, PhysicsBody h, string what = "placed at a position or rotation")
    {
        if (float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(pos.Z)
            && float.IsFinite(rot.X) && float.IsFinite(rot.Y) && float.IsFinite(rot.Z) && float.IsFinite(rot.W)) return true;
        if (!_saidNotFinite)
        {
            _saidNotFinite = true;
            Log.Warn($"physics: '{h.Transform.GameObject.Name}' was {what} that is not finite ({pos}, {rot}); the body is left as it was (later ones are not logged)");
        }
        return false;
    }

    static void DriveTowards(PhysicsBody h, Vector3 pos, Quaternion rot, float dt)
    {
        var body = h.Body;
        Vector3 cur = body.Position;
        body.Velocity = (pos - cur) / dt;
        if (h.Owner!.FreezeRotation) return;
        Quaternion q = body.Orientation;
        var dq = Quaternion.Normalize(rot * Quaternion.Inverse(q));
        if (dq.W < 0) dq = -dq;
        float s = MathF.Sqrt(MathF.Max(0, 1 - dq.W * dq.W));
        if (s < 1e-6f) { body.AngularVelocity = JVector.Zero; return; }
        float angle = 2 * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        body.AngularVelocity = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt);
    }

    /// <summary>An angular impulse as a couple of two opposite impulses, which leaves the linear velocity alone.</summary>
    internal static void ApplyAngularImpulse(JBody body, Vector3 angular)
    {
        float len = angular.Length();
        if (len < 1e-12f || !float.IsFinite(len)) return;
        var axis = angular / len;
        var a = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY)) * 0.5f;
        var k = Vector3.Cross(angular, a) / (2 * a.LengthSquared());
        Vector3 c = body.Position;
        JVector k1 = k, k2 = -k, p1 = c + a, p2 = c - a;
        body.ApplyImpulse(k1, p1);
        body.ApplyImpulse(k2, p2);
    }

    void SyncAfterStep()
    {
        // Parents first, so a child's world pose is written after the parent it hangs from.
        for (int i = 0; i < _bodies.Count; i++)
        {
            int d = 0;
            for (var p = _bodies[i].Transform.Parent; p != null; p = p.Parent) d++;
            _bodies[i].Depth = d;
        }
        for (int i = 1; i < _bodies.Count; i++)
        {
            var h = _bodies[i];
            int j = i - 1;
            if (_bodies[j].Depth <= h.Depth) continue;
            while (j >= 0 && _bodies[j].Depth > h.Depth) { _bodies[j + 1] = _bodies[j]; j--; }
            _bodies[j + 1] = h;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var h = _bodies[i];
            if (!h.WriteBack) continue;
            var t = h.Transform;
            Vector3 pos = h.Body.Position;
            Quaternion rot = h.Body.Orientation;
            if (t.Version == h.SyncedVersion && pos == h.WrittenPos && rot == h.WrittenRot) continue;
            t.SetPositionAndRotation(pos - Vector3.Transform(h.ComLocal, rot), rot);
            h.WrittenPos = pos;
            h.WrittenRot = rot;
            h.SyncedVersion = t.Version;
        }
    }

    // ---------------------------------------------------------------- contacts and triggers

    static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    bool Resolve(Arbiter arb, out Collider c1, out Collider c2)
    {
        var key = arb.Handle.Data.Key;
        c2 = null!;
        if (!_shapeOwners.TryGetValue(key.Key1, out c1!) || !_shapeOwners.TryGetValue(key.Key2, out c2!)) return false;
        if (c1.Body?.Body != arb.Body1) (c1, c2) = (c2, c1);
        return true;
    }

    void OnBeginCollide(Arbiter arb)
    {
        if (!Resolve(arb, out var c1, out var c2)) return;
        ref int n = ref CollectionsMarshal.GetValueRefOrAddDefault(_touching, PairKey(c1.Id, c2.Id), out _);
        if (++n != 1) return;

        ref var cd = ref arb.Handle.Data;
        var b1 = arb.Body1; var b2 = arb.Body2;
        Vector3 p1 = b1.Position, p2 = b2.Position, normal = Mathx.SafeNormalize(p2 - p1);
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref cd.Contact0;
            if (i == 1) c = ref cd.Contact1; else if (i == 2) c = ref cd.Contact2; else if (i == 3) c = ref cd.Contact3;
            p1 = (Vector3)b1.Position + (Vector3)c.RelativePosition1;
            p2 = (Vector3)b2.Position + (Vector3)c.RelativePosition2;
            normal = c.Normal;
            break;
        }
        Vector3 rel = c1.Body!.VelocityBefore - c2.Body!.VelocityBefore;
        _events.Add(new PhysicsEvent(EventKind.Begin, c1, c2, p1, p2, normal, rel));
    }

    void OnEndCollide(Arbiter arb)
    {
        if (!Resolve(arb, out var c1, out var c2)) return;
        var key = PairKey(c1.Id, c2.Id);
        if (!_touching.TryGetValue(key, out int n)) return;
        if (n <= 1) _touching.Remove(key); else _touching[key] = n - 1;
    }

    /// <summary>Forgets the contacts of a collider whose shapes go away (the engine reports no end for those).</summary>
    void PurgeContacts(Collider c)
    {
        if (_touching.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var kv in _touching)
            if ((int)(kv.Key >> 32) == c.Id || (int)(uint)kv.Key == c.Id) _scratchKeys.Add(kv.Key);
        for (int i = 0; i < _scratchKeys.Count; i++) _touching.Remove(_scratchKeys[i]);
    }

    /// <summary>Ends the trigger overlaps of a collider that leaves the world, telling both sides.</summary>
    void PurgeTriggers(Collider c)
    {
        if (_inside.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var kv in _inside)
            if (kv.Value.A == c || kv.Value.B == c) _scratchKeys.Add(kv.Key);
        for (int i = 0; i < _scratchKeys.Count; i++)
        {
            var p = _inside[_scratchKeys[i]];
            _inside.Remove(_scratchKeys[i]);
            _events.Add(new PhysicsEvent(EventKind.Exit, p.A, p.B, default, default, default, default));
        }
    }

    bool AtRest(PhysicsBody h) => h.MovedAtStep < _stepCount && (h.Owner == null || !h.Body.IsActive);

    void DetectTriggers()
    {
        _now.Clear();
        var tree = _world.DynamicTree;
        for (int ti = 0; ti < _triggers.Count; ti++)
        {
            var trig = _triggers[ti];
            var th = trig.Body;
            if (th == null) continue;
            bool trigStatic = th.Owner == null;
            int trigLayer = trig.GameObject.Layer;
            for (int si = 0; si < trig.Shapes.Count; si++)
            {
                var s = trig.Shapes[si];
                _candidates.Clear();
                var box = s.WorldBoundingBox;
                tree.Query(_candidates, box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape os || os is not IOwnedShape owned) continue;
                    var other = owned.Collider;
                    var oh = other.Body;
                    if (other == trig || oh == null || oh == th) continue;
                    if (trigStatic && oh.Owner == null) continue;
                    if (!LayersCollide(trigLayer, other.GameObject.Layer)) continue;
                    ulong key = PairKey(trig.Id, other.Id);
                    if (_now.ContainsKey(key)) continue;
                    // Two bodies that have not moved keep whatever overlap they had.
                    if (AtRest(th) && AtRest(oh))
                    {
                        if (_inside.TryGetValue(key, out var kept)) _now[key] = kept;
                        continue;
                    }
                    JQuaternion qa = th.Body.Orientation, qb = oh.Body.Orientation;
                    JVector pa = th.Body.Position, pb = oh.Body.Position;
                    if (!NarrowPhase.Overlap(s, os, qa, qb, pa, pb)) continue;
                    _now[key] = trig.Id < other.Id ? new TriggerPair(trig, other) : new TriggerPair(other, trig);
                }
            }
        }
        foreach (var kv in _now)
            _events.Add(new PhysicsEvent(_inside.ContainsKey(kv.Key) ? EventKind.Stay : EventKind.Enter, kv.Value.A, kv.Value.B, default, default, default, default));
        foreach (var kv in _inside)
            if (!_now.ContainsKey(kv.Key)) _events.Add(new PhysicsEvent(EventKind.Exit, kv.Value.A, kv.Value.B, default, default, default, default));
        (_inside, _now) = (_now, _inside);
    }

    internal void DispatchEvents()
    {
        // Callbacks may add events (a removal ends overlaps), so the count is read each time round.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            try
            {
                switch (e.Kind)
                {
                    case EventKind.Begin:
                        if (e.A.InWorld && e.B.InWorld)
                        {
                            var forA = new Collision(e.B, e.PointB, -e.Normal, e.RelativeVelocity);
                            DeliverCollision(e.A, forA);
                            if (e.A.InWorld && e.B.InWorld)
                            {
                                var forB = new Collision(e.A, e.PointA, e.Normal, -e.RelativeVelocity);
                                DeliverCollision(e.B, forB);
                            }
                        }
                        break;
                    case EventKind.Enter:
                    case EventKind.Stay:
                        if (e.A.InWorld && e.B.InWorld) DeliverTrigger(e.A, e.B, e.Kind);
                        if (e.A.InWorld && e.B.InWorld) DeliverTrigger(e.B, e.A, e.Kind);
                        break;
                    case EventKind.Exit:
                        DeliverTrigger(e.A, e.B, e.Kind);
                        DeliverTrigger(e.B, e.A, e.Kind);
                        break;
                }
            }
            catch (Exception ex) { Log.Error($"physics event failed: {ex}"); }
        }
        _events.Clear();
    }

    static GameObject? BodyObject(Collider c)
    {
        var rb = c.Body?.Owner;
        var go = rb?.GameObjectOrNull;
        return go == c.GameObjectOrNull ? null : go;
    }

    void DeliverCollision(Collider self, in Collision col)
    {
        var go = self.GameObjectOrNull;
        if (go == null) return;
        var bodyGo = BodyObject(self);
        CallCollision(go, col);
        if (bodyGo != null) CallCollision(bodyGo, col);
    }

    void CallCollision(GameObject go, in Collision col)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Live) continue;
            try { c.OnCollisionBegin(col); } catch (Exception ex) { Log.Error($"{c} collision: {ex}"); }
        }
    }

    void DeliverTrigger(Collider self, Collider other, EventKind kind)
    {
        var go = self.GameObjectOrNull;
        if (go == null || go.IsDestroyed) return;
        var bodyGo = self.Body != null ? BodyObject(self) : null;
        CallTrigger(go, other, kind);
        if (bodyGo != null) CallTrigger(bodyGo, other, kind);
    }

    void CallTrigger(GameObject go, Collider other, EventKind kind)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Live) continue;
            try
            {
                if (kind == EventKind.Enter) c.OnTriggerEnter(other);
                else if (kind == EventKind.Stay) c.OnTriggerStay(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex) { Log.Error($"{c} trigger: {ex}"); }
        }
    }

    sealed class LayerFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy pa, IDynamicTreeProxy pb)
        {
            if (pa is not IOwnedShape a || pb is not IOwnedShape b) return true;
            var ca = a.Collider; var cb = b.Collider;
            // A collider that is out keeps its shapes on its body, muted.
            var ba = ca.Body; var bb = cb.Body;
            if (ba == null || bb == null || ca.IsTrigger || cb.IsTrigger) return false;
            var ga = ca.GameObjectOrNull; var gb = cb.GameObjectOrNull;
            if (ga == null || gb == null || !w.LayersCollide(ga.Layer, gb.Layer)) return false;
            return !w.PairIgnored(ba.Body, bb.Body);
        }
    }

    // ---------------------------------------------------------------- queries

    bool Accept(IDynamicTreeProxy p)
    {
        if (p is not IOwnedShape o) return false;
        var c = o.Collider;
        if (c.Body == null || (c.IsTrigger && !_qTriggers)) return false;
        var go = c.GameObjectOrNull;
        return go != null && (_qMask & (1 << go.Layer)) != 0;
    }

    bool RayPre(IDynamicTreeProxy p) => Accept(p);
    // A ray that starts inside a shape reports it with no normal; skip it and keep looking.
    static bool RayPost(DynamicTree.RayCastResult r) => ((Vector3)r.Normal).LengthSquared() > 1e-12f;
    static bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0;

    bool CheckRay(ref Vector3 origin, ref Vector3 direction, ref float maxDistance, string what)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
        { Log.Warn($"physics: {what} from a point that is not finite ({origin})"); return false; }
        float len = direction.Length();
        if (!float.IsFinite(len) || len < 1e-9f) { Log.Warn($"physics: {what} with no usable direction ({direction})"); return false; }
        direction /= len;
        if (float.IsNaN(maxDistance) || maxDistance <= 0) return false;
        return true;
    }

    /// <summary>The nearest collider along a ray. Colliders the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        if (!CheckRay(ref origin, ref direction, ref maxDistance, "ray cast")) return false;
        _qMask = layerMask; _qTriggers = hitTriggers;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, direction, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IOwnedShape o) return false;
        hit = new RayHit(origin + direction * lambda, Mathx.SafeNormalize(normal), lambda, o.Collider);
        return true;
    }

    /// <summary>Every collider along a ray (one hit each, the nearest), sorted by distance, into the buffer.
    /// Returns how many were written; farther hits beyond the buffer's length are dropped.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, RayHit[] buffer,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        if (buffer == null || buffer.Length == 0) return 0;
        if (!CheckRay(ref origin, ref direction, ref maxDistance, "ray cast")) return 0;
        _qMask = layerMask; _qTriggers = hitTriggers;
        _candidates.Clear();
        JVector o = origin, d = direction;
        _world.DynamicTree.Query(_candidates, o, d);
        int count = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var p = _candidates[i];
            if (!Accept(p) || p is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, d, out var n, out float lambda) || lambda > maxDistance) continue;
            if (((Vector3)n).LengthSquared() < 1e-12f) continue;
            var c = ((IOwnedShape)p).Collider;
            int existing = -1;
            for (int k = 0; k < count; k++) if (buffer[k].Collider == c) { existing = k; break; }
            if (existing >= 0)
            {
                if (buffer[existing].Distance <= lambda) continue;
                for (int k = existing; k < count - 1; k++) buffer[k] = buffer[k + 1];
                count--;
            }
            int at = count;
            while (at > 0 && buffer[at - 1].Distance > lambda) at--;
            if (at >= buffer.Length) continue;
            int last = Math.Min(count, buffer.Length - 1);
            for (int k = last; k > at; k--) buffer[k] = buffer[k - 1];
            buffer[at] = new RayHit(origin + direction * lambda, Mathx.SafeNormalize(n), lambda, c);
            if (count < buffer.Length) count++;
        }
        return count;
    }

    /// <summary>The first collider a moving sphere touches. Colliders it starts in are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius <= 0) { Log.Warn($"physics: sphere cast radius {radius} is not positive"); return false; }
        if (!CheckRay(ref origin, ref direction, ref maxDistance, "sphere cast")) return false;
        _qMask = layerMask; _qTriggers = hitTriggers;
        JVector o = origin, d = direction;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out var proxy, out _, out var pB, out var n, out float lambda)
            : _world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pB, out n, out lambda);
        if (!found || proxy is not IOwnedShape owned) return false;
        // The sweep's normal points from the sphere to the hit; a surface normal points back.
        hit = new RayHit(pB, -Mathx.SafeNormalize(n), lambda, owned.Collider);
        return true;
    }

    /// <summary>Colliders that overlap a sphere, each once, into the buffer; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] buffer, int layerMask = LayerMask.Everything, bool hitTriggers = true)
    {
        if (buffer == null || buffer.Length == 0) return 0;
        if (!float.IsFinite(radius) || radius < 0 || !float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z))
        { Log.Warn($"physics: sphere overlap at {center} with radius {radius} is not usable"); return 0; }
        _qMask = layerMask; _qTriggers = hitTriggers;
        _candidates.Clear();
        JVector c = center, r = new JVector(radius, radius, radius);
        var box = new JBoundingBox(c - r, c + r);
        _world.DynamicTree.Query(_candidates, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        JQuaternion identity = JQuaternion.Identity;
        int count = 0;
        for (int i = 0; i < _candidates.Count && count < buffer.Length; i++)
        {
            var p = _candidates[i];
            if (!Accept(p) || p is not RigidBodyShape s) continue;
            var col = ((IOwnedShape)p).Collider;
            bool dup = false;
            for (int k = 0; k < count; k++) if (buffer[k] == col) { dup = true; break; }
            if (dup) continue;
            JQuaternion q = s.RigidBody.Orientation;
            JVector pos = s.RigidBody.Position;
            if (!NarrowPhase.Overlap(sphere, s, identity, q, c, pos)) continue;
            buffer[count++] = col;
        }
        return count;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }
}
