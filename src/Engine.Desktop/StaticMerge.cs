using System.Numerics;
using EColor = Silkstrike.Engine.Color;

namespace Silkstrike.Engine.Desktop;

/// <summary>Geometry that has not moved since a scene began, merged once per scene into one mesh per surface and
/// region: a street of blocks, kerbs and props then goes out in a few calls instead of one each. Colours are baked
/// into the merged vertices, so materials that differ only in colour merge too. Anything about a member that changes
/// later (placement, mesh, material, visibility, shadow switches, or it goes away) breaks its group up for the rest of
/// the scene and its members are drawn one by one again, so the picture never shows stale geometry.</summary>
sealed class StaticMerge
{
    /// <summary>Frames a renderer must stay unchanged before it is merged (a level settles in its first frames).</summary>
    public const int SettleFrames = 30;
    /// <summary>Only meshes this small merge: bigger ones are few, and are better drawn from their simpler versions
    /// when seen small, which a merged mesh cannot do.</summary>
    public const int MaxMemberTriangles = 300;
    /// <summary>Side of the regions a group stays within, so what is out of view is still left out.</summary>
    public const float CellSize = 48f;
    const int MaxGroupVertices = ushort.MaxValue;

    public sealed class Group
    {
        public Mesh Merged = null!;
        /// <summary>The member whose material stands for the group's surface (its colour is baked in).</summary>
        public MeshRenderer First = null!;
        public Bounds Bounds;
        public bool CastShadows;
        public int Members, Seen;
        public bool Broken;
        internal readonly List<MeshRenderer> Building = new();
        internal int Vertices;
    }

    struct Watch
    {
        public int TransformVersion, MeshVersion, Group;
        public Mesh Mesh;
        public Material Material;
        public EColor Color;
        public SurfaceKey Surface;
        public bool Cast;
    }

    readonly Dictionary<MeshRenderer, Watch> _watch = new();
    readonly List<Group> _groups = new();
    readonly Dictionary<(SurfaceKey, bool, int, int, int), Group> _building = new();
    int[] _groupOf = new int[256];
    Scene? _scene;
    int _sceneFrames;
    bool _built;

    public bool Enabled { get; set; } = true;
    public IReadOnlyList<Group> Groups => _groups;
    public int LiveGroups { get; private set; }

    /// <summary>The group renderer i of this frame's list is drawn with, or -1 when it is drawn on its own.</summary>
    public int GroupOf(int i) => _groupOf[i];

    static bool Eligible(MeshRenderer r)
    {
        var m = r.SharedMaterial;
        return r.Visible && r.Mesh is { } mesh && mesh.TriangleCount > 0 && mesh.TriangleCount <= MaxMemberTriangles
            && !m.Transparent;
    }

    static Watch Take(MeshRenderer r) => new()
    {
        TransformVersion = r.Transform.Version,
        Mesh = r.Mesh!,
        MeshVersion = r.Mesh!.Version,
        Material = r.SharedMaterial,
        Color = r.SharedMaterial.Color,
        Surface = SurfaceKey.Of(r.SharedMaterial, r.ReceiveShadows),
        Cast = r.CastShadows,
        Group = -1,
    };

    static bool Same(in Watch w, MeshRenderer r)
    {
        var m = r.SharedMaterial;
        return r.Visible && w.TransformVersion == r.Transform.Version && ReferenceEquals(w.Mesh, r.Mesh) && w.MeshVersion == w.Mesh.Version
            && ReferenceEquals(w.Material, m) && w.Color == m.Color && w.Cast == r.CastShadows && !m.Transparent
            && w.Surface == SurfaceKey.Of(m, r.ReceiveShadows);
    }

    /// <summary>Called once a frame with the frame's renderers, their placements and whether each is drawn at all.</summary>
    public void Update(Scene? scene, IReadOnlyList<MeshRenderer> list, Matrix4x4[] world, bool[] drawable)
    {
        int n = list.Count;
        if (_groupOf.Length < n) _groupOf = new int[Math.Max(n, _groupOf.Length * 2)];
        Array.Fill(_groupOf, -1, 0, n);
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _sceneFrames = 0;
            _built = false;
            _watch.Clear();
            _groups.Clear();
            LiveGroups = 0;
        }
        if (!Enabled || scene == null) return;
        _sceneFrames++;
        if (!_built)
        {
            if (_sceneFrames == 2)
            {
                for (int i = 0; i < n; i++)
                    if (drawable[i] && Eligible(list[i])) _watch[list[i]] = Take(list[i]);
            }
            else if (_sceneFrames == 2 + SettleFrames) Build(list, world, drawable);
            return;
        }
        if (LiveGroups == 0) return;

        for (int g = 0; g < _groups.Count; g++) _groups[g].Seen = 0;
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            if (!_watch.TryGetValue(r, out var w) || w.Group < 0) continue;
            var group = _groups[w.Group];
            if (group.Broken) continue;
            if (!drawable[i] || !Same(w, r)) { Break(group); continue; }
            group.Seen++;
            _groupOf[i] = w.Group;
        }
        for (int g = 0; g < _groups.Count; g++)
            if (!_groups[g].Broken && _groups[g].Seen != _groups[g].Members) Break(_groups[g]);
        for (int i = 0; i < n; i++)
            if (_groupOf[i] >= 0 && _groups[_groupOf[i]].Broken) _groupOf[i] = -1;
    }

    void Break(Group g)
    {
        if (g.Broken) return;
        g.Broken = true;
        LiveGroups--;
    }

    void Build(IReadOnlyList<MeshRenderer> list, Matrix4x4[] world, bool[] drawable)
    {
        _built = true;
        _building.Clear();
        // Copies of one mesh on one surface already go out as one instanced call; merging them gains nothing.
        var copies = new Dictionary<(Mesh, SurfaceKey), int>();
        for (int i = 0; i < list.Count; i++)
            if (drawable[i] && _watch.TryGetValue(list[i], out var w0))
                copies[(w0.Mesh, w0.Surface)] = copies.GetValueOrDefault((w0.Mesh, w0.Surface)) + 1;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!drawable[i] || !_watch.TryGetValue(r, out var w) || !Same(w, r)) continue;
            if (copies[(w.Mesh, w.Surface)] > 1) continue;
            var c = r.Mesh!.Bounds.Transformed(world[i]).Center;
            var key = (w.Surface, w.Cast, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Y / CellSize), (int)MathF.Floor(c.Z / CellSize));
            if (!_building.TryGetValue(key, out var g) || g.Vertices + r.Mesh.VertexCount > MaxGroupVertices)
            {
                g = new Group { CastShadows = w.Cast };
                _building[key] = g;
                _groups.Add(g);
            }
            g.Building.Add(r);
            g.Vertices += r.Mesh.VertexCount;
        }
        _building.Clear();
        // Groups of one gain nothing; their member stays on its own.
        var kept = new List<Group>(_groups.Count);
        foreach (var g in _groups) if (g.Building.Count > 1) kept.Add(g);
        _groups.Clear();
        _groups.AddRange(kept);
        var keep = new HashSet<MeshRenderer>();
        for (int gi = 0; gi < _groups.Count; gi++)
        {
            var g = _groups[gi];
            g.First = g.Building[0];
            g.Members = g.Building.Count;
            g.Merged = Merge(g.Building, out g.Bounds);
            foreach (var r in g.Building)
            {
                var w = _watch[r];
                w.Group = gi;
                _watch[r] = w;
                keep.Add(r);
            }
            g.Building.Clear();
        }
        // Only members are watched from now on.
        var drop = new List<MeshRenderer>();
        foreach (var r in _watch.Keys) if (!keep.Contains(r)) drop.Add(r);
        foreach (var r in drop) _watch.Remove(r);
        LiveGroups = _groups.Count;
    }

    /// <summary>The members' meshes in world space as one, each vertex coloured with its member's colour.</summary>
    public static Mesh Merge(IReadOnlyList<MeshRenderer> members, out Bounds bounds)
    {
        int vc = 0, ic = 0;
        foreach (var r in members) { vc += r.Mesh!.VertexCount; ic += r.Mesh.Indices.Length; }
        var verts = new Vector3[vc];
        var normals = new Vector3[vc];
        var uvs = new Vector2[vc];
        var colors = new EColor[vc];
        var indices = new int[ic];
        int v0 = 0, i0 = 0;
        foreach (var r in members)
        {
            var mesh = r.Mesh!;
            var m = r.Transform.LocalToWorld;
            Matrix4x4.Invert(m, out var inv);
            var normalM = Matrix4x4.Transpose(inv);
            bool mirrored = m.GetDeterminant() < 0;
            var tint = r.SharedMaterial.Color;
            for (int k = 0; k < mesh.VertexCount; k++)
            {
                verts[v0 + k] = Vector3.Transform(mesh.Vertices[k], m);
                normals[v0 + k] = Mathx.SafeNormalize(Vector3.TransformNormal(mesh.Normals[k], normalM));
                uvs[v0 + k] = k < mesh.Uvs.Length ? mesh.Uvs[k] : default;
                var c = mesh.Colors != null && k < mesh.Colors.Length ? mesh.Colors[k] : EColor.White;
                colors[v0 + k] = new EColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
            }
            var src = mesh.Indices;
            for (int t = 0; t < src.Length; t += 3)
            {
                indices[i0 + t] = v0 + src[t];
                // A mirrored placement turns the winding round; swapping two corners keeps the front faces in front.
                indices[i0 + t + 1] = v0 + src[mirrored ? t + 2 : t + 1];
                indices[i0 + t + 2] = v0 + src[mirrored ? t + 1 : t + 2];
            }
            v0 += mesh.VertexCount;
            i0 += src.Length;
        }
        var merged = new Mesh("merged", verts, indices, normals, uvs, colors);
        bounds = merged.Bounds;
        return merged;
    }
}
