using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Draws a mesh at its object's placement with a material, optionally casting and receiving shadows.</summary>
public sealed class MeshRenderer : RenderComponent
{
    Material? _shared;
    Material? _own;
    Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; if (value?.Problem != null) WarnOnce(value.Problem); }
    }

    /// <summary>The material drawn (a plain white one of its own until one is given). Setting it shares the given
    /// material (edits to it show on every renderer that uses it) and drops this renderer's own copy.</summary>
    public Material SharedMaterial
    {
        get => _own ?? (_shared ??= new Material("Default"));
        set { _shared = value; _own = null; }
    }

    /// <summary>This renderer's own material: reading makes a private copy of the shared one on first use; setting stores
    /// a private copy of the given material, so later edits to the original do not show here.</summary>
    public Material Material
    {
        get => _own ??= _spare != null ? _spare.CopyFrom(SharedMaterial) : SharedMaterial.Clone();
        set => _own = (value ?? Material.Default).Clone();
    }

    // A pooled copy's own material from an earlier use, kept for its next one.
    Material? _spare;
    (Material? shared, Material? own, Mesh? mesh, bool cast, bool receive, bool visible) _built;
    Material? _builtOwnLook;

    protected internal override void OnPooled()
    {
        _built = (_shared, _own, _mesh, CastShadows, ReceiveShadows, Visible);
        _builtOwnLook = _own?.Clone();
        // A pooled copy's renderer is often given a colour of its own when it comes out: the copy is made now.
        if (_own == null) _spare = SharedMaterial.Clone();
    }

    protected internal override void OnRecycle()
    {
        var (shared, own, mesh, cast, receive, visible) = _built;
        if (own == null && _own != null) _spare = _own;
        if (own != null && _builtOwnLook != null) own.CopyFrom(_builtOwnLook);
        _shared = shared; _own = own; _mesh = mesh;
        CastShadows = cast; ReceiveShadows = receive; Visible = visible;
    }

    public bool HasOwnMaterial => _own != null;
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;
    /// <summary>Hidden without being disabled (it stays listed and can still be sampled).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The mesh's box in world space.</summary>
    public Bounds WorldBounds => (_mesh?.Bounds ?? default).Transformed(Transform.LocalToWorld);

    /// <summary>Adds a renderer for a built-in shape.</summary>
    public static MeshRenderer Create(GameObject go, PrimitiveKind kind, Material? material = null)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Get(kind);
        if (material != null) r.SharedMaterial = material;
        return r;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (_mesh?.Problem != null) WarnOnce(_mesh.Problem);
    }
}
