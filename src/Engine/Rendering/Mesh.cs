using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>The built-in shapes. Each fits a unit size centred on the origin: Cube 1×1×1; Sphere diameter 1;
/// Cylinder diameter 1 and height 1 along Y; Capsule diameter 1 and height 2 along Y; Cone base diameter 1 at y = −0.5
/// with its tip at y = +0.5; Plane 1×1 in XZ facing +Y; Quad 1×1 in XY facing +Z; Torus ring radius 0.5 around Y
/// with a tube radius of 0.125.</summary>
public enum PrimitiveKind : byte { Cube, Sphere, Cylinder, Capsule, Cone, Plane, Quad, Torus }

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;
    public bool Contains(Vector3 p, float tolerance = 0) =>
        p.X >= Min.X - tolerance && p.Y >= Min.Y - tolerance && p.Z >= Min.Z - tolerance &&
        p.X <= Max.X + tolerance && p.Y <= Max.Y + tolerance && p.Z <= Max.Z + tolerance;

    /// <summary>The box around this one after a transform.</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ex, c + ex);
    }
}

/// <summary>Triangle geometry: positions, normals, texture coordinates (v = 0 is the top row of an image), optional
/// vertex colours and counter-clockwise front-facing triangles. The desktop host uploads a mesh once and again whenever
/// <see cref="Version"/> changes.</summary>
public sealed class Mesh
{
    static readonly Mesh?[] s_primitives = new Mesh?[8];
    static readonly object s_lock = new();
    SurfaceSampler? _sampler;

    /// <summary>Builds a mesh from arrays it keeps. Normals that are missing or the wrong length are computed; missing
    /// texture coordinates become zero; colours of the wrong length are dropped; triangles with an index out of range
    /// are dropped. What was fixed is described in <see cref="Problem"/>.</summary>
    public Mesh(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Name = string.IsNullOrEmpty(name) ? "Mesh" : name;
        Vertices = vertices ?? Array.Empty<Vector3>();
        var problems = new List<string>();
        indices ??= Array.Empty<int>();
        if (indices.Length % 3 != 0) problems.Add($"{indices.Length} indices is not a whole number of triangles");
        int n = Vertices.Length, good = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
            if ((uint)indices[t] < (uint)n && (uint)indices[t + 1] < (uint)n && (uint)indices[t + 2] < (uint)n) good++;
        if (good * 3 != indices.Length)
        {
            if (good * 3 != indices.Length - indices.Length % 3) problems.Add("triangles with an index out of range were dropped");
            var kept = new int[good * 3];
            int w = 0;
            for (int t = 0; t + 2 < indices.Length; t += 3)
                if ((uint)indices[t] < (uint)n && (uint)indices[t + 1] < (uint)n && (uint)indices[t + 2] < (uint)n)
                { kept[w++] = indices[t]; kept[w++] = indices[t + 1]; kept[w++] = indices[t + 2]; }
            indices = kept;
        }
        Indices = indices;
        if (uvs == null || uvs.Length != n)
        {
            if (uvs != null) problems.Add($"{uvs.Length} texture coordinates for {n} vertices; zeroed");
            uvs = new Vector2[n];
        }
        Uvs = uvs;
        if (colors != null && colors.Length != n) { problems.Add($"{colors.Length} colours for {n} vertices; dropped"); colors = null; }
        Colors = colors;
        if (normals == null || normals.Length != n)
        {
            if (normals != null) problems.Add($"{normals.Length} normals for {n} vertices; recomputed");
            Normals = new Vector3[n];
            RecalculateNormals();
        }
        else Normals = normals;
        for (int i = 0; i < n; i++)
            if (!float.IsFinite(Vertices[i].X) || !float.IsFinite(Vertices[i].Y) || !float.IsFinite(Vertices[i].Z))
            { Vertices[i] = Vector3.Zero; if (!problems.Contains("non-finite positions zeroed")) problems.Add("non-finite positions zeroed"); }
        if (problems.Count > 0) Problem = $"mesh '{Name}': " + string.Join("; ", problems);
        Bounds = ComputeBounds();
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[]? Colors { get; }
    /// <summary>Three per triangle, counter-clockwise seen from the front.</summary>
    public int[] Indices { get; }
    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;
    public Bounds Bounds { get; private set; }
    /// <summary>Set for the built-in shapes.</summary>
    public PrimitiveKind? Kind { get; private init; }
    /// <summary>What the constructor had to repair, or null.</summary>
    public string? Problem { get; }
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place: refreshes the bounds and tells the host to upload again.</summary>
    public void MarkChanged()
    {
        Bounds = ComputeBounds();
        _sampler = null;
        Version++;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        Array.Clear(Normals);
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            Normals[a] += fn; Normals[b] += fn; Normals[c] += fn;
        }
        for (int i = 0; i < Normals.Length; i++)
        {
            var len = Normals[i].Length();
            Normals[i] = len > 1e-12f ? Normals[i] / len : Vector3.UnitY;
        }
    }

    /// <summary>Picks random points on this mesh's surface; built on first use and kept.</summary>
    public SurfaceSampler Sampler => _sampler ??= new SurfaceSampler(this);

    Bounds ComputeBounds()
    {
        if (Vertices.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var min = Vertices[0]; var max = Vertices[0];
        for (int i = 1; i < Vertices.Length; i++) { min = Vector3.Min(min, Vertices[i]); max = Vector3.Max(max, Vertices[i]); }
        return new Bounds(min, max);
    }

    /// <summary>The shared instance of a built-in shape. Do not edit it; build your own with <see cref="MeshBuilder"/>.</summary>
    public static Mesh Get(PrimitiveKind kind)
    {
        int i = (int)kind;
        if ((uint)i >= (uint)s_primitives.Length) i = 0;
        var m = s_primitives[i];
        if (m != null) return m;
        lock (s_lock)
        {
            m = s_primitives[i];
            if (m != null) return m;
            var built = (PrimitiveKind)i switch
            {
                PrimitiveKind.Sphere => MeshBuilder.Sphere(0.5f, 16, 24),
                PrimitiveKind.Cylinder => MeshBuilder.Cylinder(0.5f, 1f, 24),
                PrimitiveKind.Capsule => MeshBuilder.Capsule(0.5f, 2f, 24, 8),
                PrimitiveKind.Cone => MeshBuilder.Cone(0.5f, 1f, 24),
                PrimitiveKind.Plane => MeshBuilder.Plane(1f, 1f),
                PrimitiveKind.Quad => MeshBuilder.Quad(1f, 1f),
                PrimitiveKind.Torus => MeshBuilder.Torus(0.5f, 0.125f, 32, 12),
                _ => MeshBuilder.Box(Vector3.One),
            };
            m = new Mesh(((PrimitiveKind)i).ToString(), built.Vertices, built.Indices, built.Normals, built.Uvs, built.Colors) { Kind = (PrimitiveKind)i };
            s_primitives[i] = m;
            return m;
        }
    }

    public static Mesh Cube => Get(PrimitiveKind.Cube);
    public static Mesh Sphere => Get(PrimitiveKind.Sphere);
    public static Mesh Cylinder => Get(PrimitiveKind.Cylinder);
    public static Mesh Capsule => Get(PrimitiveKind.Capsule);
    public static Mesh Cone => Get(PrimitiveKind.Cone);
    public static Mesh Plane => Get(PrimitiveKind.Plane);
    public static Mesh Quad => Get(PrimitiveKind.Quad);
    public static Mesh Torus => Get(PrimitiveKind.Torus);

    public override string ToString() => Name;
}
