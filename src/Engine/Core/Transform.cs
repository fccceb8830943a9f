/*
 * Keeps an object's placement in a parent-child tree and converts between local and world space.
 * Only the local values are authoritative; the world matrix and world rotation are caches built
 * from them on demand. A local setter marks this node and its whole subtree stale, and the next
 * world read refreshes up through the parents as far as needed. World setters convert their value
 * through the parent and then go through the local setters, so those are the path by which a
 * placement change reaches the subtree.
 */
using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Placement of an object: local position, rotation and scale under an optional parent.
/// Right-handed, Y up; an object's forward is -Z, its right +X.</summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    readonly List<Transform> _children = new();
    Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// Cached beside the matrix, since reading a rotation back out of a matrix that also carries
    /// scale would not be reliable.
    /// </summary>
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public IReadOnlyList<Transform> Children => _children;
    /// <summary>Bumped whenever this placement (or a parent's) changes; lets followers skip work.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerDegrees { get => Mathx.ToEulerDegrees(_localRotation); set => LocalRotation = Mathx.FromEulerDegrees(value); }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _world; } }
    /// <summary>
    /// Inverted anew on each read, not cached, so a loop over many points should fetch it once.
    /// </summary>
    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; } }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // Undoes the parent's turn first: a parent at 90 degrees about Y and a wanted 120 about Y
        // leave a local 30.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerDegrees { get => Mathx.ToEulerDegrees(Rotation); set => Rotation = Mathx.FromEulerDegrees(value); }

    /// <summary>World scale as the product of the scales up the chain (rotation skew ignored).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Mathx.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>
    /// Scales and rotates but does not translate. At position (5,0,0) with scale 2 and no rotation
    /// or parent, local (1,0,0) becomes (7,0,0) as a point, (1,0,0) as a direction and (2,0,0) as a
    /// vector.
    /// </summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Turns so that forward points at the target.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up)
    {
        var d = target - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // is.
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Mathx.LookRotation(d, up);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;
    /// <summary>
    /// The new turn is the right-hand factor and so applies first, which makes the axis one of the
    /// object's own, not the parent's.
    /// </summary>
    public void Rotate(Vector3 axis, float degrees) => LocalRotation = LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad);

    /// <summary>Re-parents; with keepWorld the world placement is kept, else the local values are.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        // Runs before anything is changed, so a refused call leaves the tree intact. A cycle would
        // make the recursive walks up and down the tree endless.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{GameObject.Name}' under its own descendant");
        Vector3 pos = default, scale = default; Quaternion rot = default;
        // Must be read before relinking, because all three are worked out through the current
        // parent.
        if (keepWorld) { pos = Position; rot = Rotation; scale = LossyScale; }
        var oldParent = _parent;
        oldParent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        GameObject.OnParentChanged(oldParent);
        if (keepWorld)
        {
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of world scale 4 gives local 0.5.
            LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        // Without keepWorld no setter has run, yet the new parent changes the world placement.
        MarkDirty();
    }

    internal void DetachFromParent() { _parent?._children.Remove(this); _parent = null; }

    /// <summary>Makes room for this many children, so parenting that many later never grows the list.</summary>
    public void ReserveChildren(int count) { if (_children.Capacity < count) _children.Capacity = count; }

    /// <summary>
    /// A near-zero parent scale would give infinity or NaN, so the value is passed through
    /// undivided.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public int SiblingIndex => _parent == null ? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0 : _parent._children.IndexOf(this);
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        // The count is taken after the removal: of three children two remain, so int.MaxValue
        // clamps to 2 and inserts at the end.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name, depth first; a '/' separated path walks children by name.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            Transform? cur = this;
            foreach (var part in name.Split('/'))
            {
                Transform? next = null;
                foreach (var c in cur!._children) if (c.GameObject.Name == part) { next = c; break; }
                if (next == null) return null;
                cur = next;
            }
            return cur;
        }
        // Each child's whole subtree is searched before the next sibling, so a deep match under
        // the first child wins over a direct child further on.
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var deep = c.Find(name);
            if (deep != null) return deep;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this node, so a transform counts as a child of itself.
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    void MarkDirty()
    {
        Version++;
        // An already stale node still walks its children, because their Version has to move with
        // each change.
        if (_dirty) { foreach (var c in _children) c.MarkDirtyDeep(); return; }
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyDeep();
    }

    void MarkDirtyDeep()
    {
        Version++;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyDeep();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Vectors multiply from the left here, so scale applies first, then rotation, then
        // translation, and the parent's matrix comes last. Quaternions compose the other way
        // round, with the parent's on the left.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null) { _world = local; _worldRotation = _localRotation; }
        else { _world = local * _parent.LocalToWorld; _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation); }
        _dirty = false;
    }
}
