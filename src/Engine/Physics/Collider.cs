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
    internal readonly List<RigidBodyShape> Shapes = new();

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

    protected void Changed()
    {
        if (Body != null) GameObject.Runtime.Physics.RebuildColliderBody(this);
    }

    /// <summary>Volume in cubic metres at the given scale; weights the centre of mass of a compound.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Builds the shapes in the body's frame. The collider's transform sits at offset with rotation rot
    /// relative to the body origin, with the given (absolute) world scale.</summary>
    internal abstract void BuildShapes(Vector3 offset, Quaternion rot, Vector3 scale, List<RigidBodyShape> into);

    internal Vector3 LocalCentre(Vector3 offset, Quaternion rot, Vector3 scale) => offset + Vector3.Transform(_center * scale, rot);

    /// <summary>Wraps a shape centred at c with rotation rot, unless both are trivial.</summary>
    internal RigidBodyShape Place(RigidBodyShape plain, Func<RigidBodyShape> owned, Vector3 c, Quaternion rot)
    {
        bool moved = c.LengthSquared() > 1e-12f || MathF.Abs(MathF.Abs(rot.W) - 1) > 1e-6f;
        if (!moved) return owned();
        return new OwnedTransformed(this, plain, c, JMatrix.CreateFromQuaternion(rot));
    }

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

    internal override void BuildShapes(Vector3 offset, Quaternion rot, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Vector3.Max(_size * scale, new Vector3(1e-3f));
        into.Add(Place(new BoxShape(s), () => new OwnedBox(this, s), LocalCentre(offset, rot, scale), rot));
    }
}

public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = PositiveOr(value, 0.5f, "radius"); Changed(); } }

    static float MaxAxis(Vector3 s) => MathF.Max(s.X, MathF.Max(s.Y, s.Z));

    internal override float Volume(Vector3 scale) { float r = _radius * MaxAxis(scale); return 4f / 3f * MathF.PI * r * r * r; }

    internal override void BuildShapes(Vector3 offset, Quaternion rot, Vector3 scale, List<RigidBodyShape> into)
    {
        float r = MathF.Max(_radius * MaxAxis(scale), 1e-3f);
        into.Add(Place(new SphereShape(r), () => new OwnedSphere(this, r), LocalCentre(offset, rot, scale), rot));
    }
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

    internal override void BuildShapes(Vector3 offset, Quaternion rot, Vector3 scale, List<RigidBodyShape> into)
    {
        Dimensions(scale, out float r, out float len);
        into.Add(Place(new CapsuleShape(r, len), () => new OwnedCapsule(this, r, len), LocalCentre(offset, rot, scale), rot));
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
