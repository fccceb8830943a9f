using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Silkstrike.Engine;

/// <summary>A collision shape on an object. It belongs to the nearest enabled <see cref="RigidBody"/> on its object or
/// a parent (several colliders under one body make a compound); without one it is static and follows its transform.</summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    float _friction = 0.5f, _bounciness;
    Vector3 _center;

    internal int Id;
    internal PhysicsBody? Body;
    /// <summary>The body its shapes are on: <see cref="Body"/> while it takes part, kept (muted) while it is out.</summary>
    internal PhysicsBody? Host;
    internal readonly List<RigidBodyShape> Shapes = new();
    /// <summary>The static body of a collider with no rigid body, kept while it is switched off.</summary>
    internal PhysicsBody? ParkedStatic;
    // The shapes made for this collider, reused by every rebuild: plain when centred and unturned, else placed.
    RigidBodyShape? _plain, _inner;
    OwnedTransformed? _placed;
    bool _alwaysPlaced;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; Changed(); } }

    /// <summary>Friction coefficient (0 or more). A body uses the largest of its colliders' values.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = float.IsFinite(value) ? Math.Max(0, value) : 0.5f; Changed(); }
    }

    /// <summary>Restitution in [0, 1]. A body uses the largest of its colliders' values.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0; Changed(); }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get => _center; set { _center = Finite(value, Vector3.Zero); Changed(); } }

    /// <summary>The rigid body this collider moves with, or null when static.</summary>
    public RigidBody? AttachedRigidBody => Body?.Owner;

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool InWorld => Body != null;

    protected internal override void OnEnabled() => Runtime.Physics.AddCollider(this);
    protected internal override void OnDisabled() => Runtime.Physics.RemoveCollider(this);
    internal override void OnRemoved() => GameObjectOrNull?.Runtime.Physics.Release(this);

    bool _builtTrigger;
    float _builtFriction, _builtBounciness;
    Vector3 _builtCenter;

    protected internal override void OnPooled()
    {
        _builtTrigger = _isTrigger; _builtFriction = _friction; _builtBounciness = _bounciness; _builtCenter = _center;
        PoolGeometry(true);
    }

    protected internal override void OnRecycle()
    {
        _isTrigger = _builtTrigger; _friction = _builtFriction; _bounciness = _builtBounciness; _center = _builtCenter;
        PoolGeometry(false);
    }

    /// <summary>Remembers (true) or puts back (false) the size settings of the shape kind.</summary>
    private protected virtual void PoolGeometry(bool remember) { }

    protected void Changed()
    {
        if (Body != null) GameObject.Runtime.Physics.RebuildColliderBody(this);
    }

    /// <summary>Volume in cubic metres at the given scale; weights the centre of mass of a compound.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Builds the shapes in the body's frame. The collider's transform sits at offset with rotation rot
    /// relative to the body origin, with the given (absolute) world scale. The shape objects are made once and
    /// reshaped after that, so a rebuild (or switching the collider back on) allocates nothing.</summary>
    internal virtual void BuildShapes(Vector3 offset, Quaternion rot, Vector3 scale, List<RigidBodyShape> into)
    {
        var c = LocalCentre(offset, rot, scale);
        bool moved = _alwaysPlaced || c.LengthSquared() > 1e-12f || MathF.Abs(MathF.Abs(rot.W) - 1) > 1e-6f;
        if (!moved)
        {
            if (_plain == null) _plain = MakeShape(owned: true, scale);
            else Reshape(_plain, scale);
            into.Add(_plain);
            return;
        }
        JVector at = c;
        var m = JMatrix.CreateFromQuaternion(rot);
        if (_inner == null || _placed == null)
        {
            _inner = MakeShape(owned: false, scale);
            _placed = new OwnedTransformed(this, _inner, at, m);
        }
        else
        {
            Reshape(_inner, scale);
            // Set after the inner shape, so the placed one takes in its new size too.
            _placed.Transformation = m;
            _placed.Translation = at;
        }
        into.Add(_placed);
    }

    /// <summary>Makes the shape now, so the first time the collider joins a body allocates nothing. One that shares
    /// its body with others is always placed (offset from the body's centre), so it never changes kind as they come
    /// and go.</summary>
    internal virtual void PrepareShapes(Vector3 scale, bool alwaysPlaced)
    {
        if (alwaysPlaced) _alwaysPlaced = true;
        if (!_alwaysPlaced) _plain ??= MakeShape(owned: true, scale);
        if (_inner == null || _placed == null)
        {
            _inner = MakeShape(owned: false, scale);
            _placed = new OwnedTransformed(this, _inner, JVector.Zero, JMatrix.Identity);
        }
    }

    /// <summary>Its body was removed with the shapes on it: new ones are made next time.</summary>
    internal void DropShapes() { _plain = _inner = null; _placed = null; }

    /// <summary>A new shape at the given world scale; an owned one tells queries which collider it is.</summary>
    private protected abstract RigidBodyShape MakeShape(bool owned, Vector3 scale);

    /// <summary>Gives a shape from <see cref="MakeShape"/> the size for the given world scale.</summary>
    private protected abstract void Reshape(RigidBodyShape shape, Vector3 scale);

    internal Vector3 LocalCentre(Vector3 offset, Quaternion rot, Vector3 scale) => offset + Vector3.Transform(_center * scale, rot);

    internal static Vector3 Finite(Vector3 v, Vector3 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : fallback;

    internal float PositiveOr(float value, float fallback, string what)
    {
        if (float.IsFinite(value) && value > 0) return value;
        GameObjectOrNull?.Runtime.Log.Warn($"{this}: {what} {value} is not a positive number; using {fallback}");
        return fallback;
    }
}

public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    /// <summary>Full extents in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            var v = Finite(value, Vector3.One);
            if (v.X <= 0 || v.Y <= 0 || v.Z <= 0)
            {
                GameObjectOrNull?.Runtime.Log.Warn($"{this}: box size {value} must be positive on every axis; using its absolute value");
                v = Vector3.Max(Vector3.Abs(v), new Vector3(1e-3f));
            }
            _size = v;
            Changed();
        }
    }

    internal override float Volume(Vector3 scale) { var s = _size * scale; return s.X * s.Y * s.Z; }

    Vector3 Extents(Vector3 scale) => Vector3.Max(_size * scale, new Vector3(1e-3f));

    private protected override RigidBodyShape MakeShape(bool owned, Vector3 scale)
    {
        JVector s = Extents(scale);
        return owned ? new OwnedBox(this, s) : new BoxShape(s);
    }

    private protected override void Reshape(RigidBodyShape shape, Vector3 scale)
    {
        var box = (BoxShape)shape;
        JVector s = Extents(scale);
        if (box.Size != s) box.Size = s;
    }

    Vector3 _builtSize;
    private protected override void PoolGeometry(bool remember) { if (remember) _builtSize = _size; else _size = _builtSize; }
}

public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = PositiveOr(value, 0.5f, "radius"); Changed(); } }

    static float MaxAxis(Vector3 s) => MathF.Max(s.X, MathF.Max(s.Y, s.Z));

    internal override float Volume(Vector3 scale) { float r = _radius * MaxAxis(scale); return 4f / 3f * MathF.PI * r * r * r; }

    float WorldRadius(Vector3 scale) => MathF.Max(_radius * MaxAxis(scale), 1e-3f);

    private protected override RigidBodyShape MakeShape(bool owned, Vector3 scale)
    {
        float r = WorldRadius(scale);
        return owned ? new OwnedSphere(this, r) : new SphereShape(r);
    }

    private protected override void Reshape(RigidBodyShape shape, Vector3 scale)
    {
        var sphere = (SphereShape)shape;
        float r = WorldRadius(scale);
        if (sphere.Radius != r) sphere.Radius = r;
    }

    float _builtRadius;
    private protected override void PoolGeometry(bool remember) { if (remember) _builtRadius = _radius; else _radius = _builtRadius; }
}

/// <summary>A capsule along the object's local Y axis; Height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f, _height = 2f;

    public float Radius { get => _radius; set { _radius = PositiveOr(value, 0.5f, "radius"); Changed(); } }
    public float Height { get => _height; set { _height = PositiveOr(value, 2f, "height"); Changed(); } }

    void Dimensions(Vector3 scale, out float r, out float length)
    {
        r = MathF.Max(_radius * MathF.Max(scale.X, scale.Z), 1e-3f);
        length = MathF.Max(0, _height * scale.Y - 2 * r);
    }

    internal override float Volume(Vector3 scale)
    {
        Dimensions(scale, out float r, out float len);
        return MathF.PI * r * r * (len + 4f / 3f * r);
    }

    private protected override RigidBodyShape MakeShape(bool owned, Vector3 scale)
    {
        Dimensions(scale, out float r, out float len);
        return owned ? new OwnedCapsule(this, r, len) : new CapsuleShape(r, len);
    }

    private protected override void Reshape(RigidBodyShape shape, Vector3 scale)
    {
        var capsule = (CapsuleShape)shape;
        Dimensions(scale, out float r, out float len);
        if (capsule.Radius != r) capsule.Radius = r;
        if (capsule.Length != len) capsule.Length = len;
    }

    float _builtRadius, _builtHeight;
    private protected override void PoolGeometry(bool remember)
    {
        if (remember) { _builtRadius = _radius; _builtHeight = _height; }
        else { _radius = _builtRadius; _height = _builtHeight; }
    }
}

/// <summary>A static triangle mesh. Triangles collide from the side their counter-clockwise winding faces;
/// set <see cref="DoubleSided"/> to add each triangle a second time with the opposite winding.
/// A mesh always stays static, even under a rigid body.</summary>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    int[] _indices = Array.Empty<int>();
    bool _doubleSided;

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<int> Indices => _indices;
    public int TriangleCount { get; private set; }

    public bool DoubleSided { get => _doubleSided; set { if (_doubleSided == value) return; _doubleSided = value; Changed(); } }

    /// <summary>Sets the mesh: vertices in local space and three indices per triangle. Bad triangles are dropped with a log line.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        var log = GameObjectOrNull?.Runtime.Log;
        if (indices.Length % 3 != 0) log?.Warn($"{this}: {indices.Length} indices is not a whole number of triangles; the last {indices.Length % 3} are ignored");
        var good = new List<int>(indices.Length);
        int bad = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) { bad++; continue; }
            var va = vertices[a]; var vb = vertices[b]; var vc = vertices[c];
            if (!IsFinite(va) || !IsFinite(vb) || !IsFinite(vc) || Vector3.Cross(vb - va, vc - va).LengthSquared() < 1e-14f) { bad++; continue; }
            good.Add(a); good.Add(b); good.Add(c);
        }
        if (bad > 0) log?.Warn($"{this}: dropped {bad} triangle(s) with an index out of range, a bad vertex or no area");
        _vertices = vertices.ToArray();
        _indices = good.ToArray();
        TriangleCount = _indices.Length / 3;
        Changed();
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal override float Volume(Vector3 scale) => 0;

    // Triangles are made per build (a mesh is static level geometry, built once).
    private protected override RigidBodyShape MakeShape(bool owned, Vector3 scale) => throw new NotSupportedException();
    private protected override void Reshape(RigidBodyShape shape, Vector3 scale) => throw new NotSupportedException();
    internal override void PrepareShapes(Vector3 scale, bool alwaysPlaced) { }

    internal override void BuildShapes(Vector3 offset, Quaternion rot, Vector3 scale, List<RigidBodyShape> into)
    {
        if (TriangleCount == 0) return;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = offset + Vector3.Transform((_vertices[i] + Center) * scale, rot);
        int n = _doubleSided ? _indices.Length * 2 : _indices.Length;
        var idx = new int[n];
        _indices.CopyTo(idx, 0);
        if (_doubleSided)
            for (int t = 0; t < _indices.Length; t += 3)
            {
                idx[_indices.Length + t] = _indices[t];
                idx[_indices.Length + t + 1] = _indices[t + 2];
                idx[_indices.Length + t + 2] = _indices[t + 1];
            }
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(verts, idx, true); }
        catch (Exception e)
        {
            GameObjectOrNull?.Runtime.Log.Error($"{this}: mesh rejected ({e.Message}); it will not collide");
            return;
        }
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new OwnedTriangle(this, mesh, i));
    }
}

/// <summary>What a collision-begin callback is told.</summary>
public readonly struct Collision
{
    public Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    { Other = other; Point = point; Normal = normal; RelativeVelocity = relativeVelocity; }
    public Collider Other { get; }
    public GameObject OtherObject => Other.GameObject;
    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public RigidBody? OtherBody => Other.AttachedRigidBody;
    /// <summary>World contact point.</summary>
    public Vector3 Point { get; }
    /// <summary>Unit normal pointing out of the other body, towards this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>This body's velocity minus the other's, just before the contact was resolved.</summary>
    public Vector3 RelativeVelocity { get; }
}
