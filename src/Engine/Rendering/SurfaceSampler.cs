using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Picks points spread evenly over a mesh's surface (triangles chosen by area), for particles that rise off a
/// body part. Built once per mesh; sampling does not allocate.</summary>
public sealed class SurfaceSampler
{
    readonly Mesh _mesh;
    readonly float[] _cumulative;

    public SurfaceSampler(Mesh mesh)
    {
        _mesh = mesh ?? throw new ArgumentNullException(nameof(mesh));
        int tris = mesh.TriangleCount;
        _cumulative = new float[tris];
        float sum = 0;
        var v = mesh.Vertices; var idx = mesh.Indices;
        for (int t = 0; t < tris; t++)
        {
            var a = v[idx[t * 3]]; var b = v[idx[t * 3 + 1]]; var c = v[idx[t * 3 + 2]];
            sum += Vector3.Cross(b - a, c - a).Length() * 0.5f;
            _cumulative[t] = sum;
        }
        Area = sum;
    }

    public Mesh Mesh => _mesh;
    /// <summary>Total surface area in mesh units.</summary>
    public float Area { get; }
    public bool IsEmpty => Area <= 0;

    /// <summary>A point and its outward normal in mesh space from three uniform numbers in [0, 1].</summary>
    public bool Sample(float pick, float u, float v, out Vector3 position, out Vector3 normal)
    {
        if (IsEmpty) { position = Vector3.Zero; normal = Vector3.UnitY; return false; }
        float target = Math.Clamp(pick, 0f, 1f) * Area;
        int lo = 0, hi = _cumulative.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] < target) lo = mid + 1; else hi = mid;
        }
        u = Math.Clamp(u, 0f, 1f); v = Math.Clamp(v, 0f, 1f);
        if (u + v > 1) { u = 1 - u; v = 1 - v; }
        var idx = _mesh.Indices; var p = _mesh.Vertices; var n = _mesh.Normals;
        int ia = idx[lo * 3], ib = idx[lo * 3 + 1], ic = idx[lo * 3 + 2];
        float w = 1 - u - v;
        position = p[ia] * w + p[ib] * u + p[ic] * v;
        var sn = n[ia] * w + n[ib] * u + n[ic] * v;
        if (sn.LengthSquared() < 1e-12f) sn = Vector3.Cross(p[ib] - p[ia], p[ic] - p[ia]);
        normal = Mathx.SafeNormalize(sn);
        return true;
    }

    public bool Sample(GameRandom random, out Vector3 position, out Vector3 normal)
        => Sample(random.Value, random.Value, random.Value, out position, out normal);

    /// <summary>A point on a renderer's surface in world space; false when it has no mesh to sample.</summary>
    public static bool SampleWorld(MeshRenderer renderer, float pick, float u, float v, out Vector3 position, out Vector3 normal)
    {
        var mesh = renderer.Mesh;
        if (mesh == null || !mesh.Sampler.Sample(pick, u, v, out var lp, out var ln)) { position = default; normal = Vector3.UnitY; return false; }
        var m = renderer.Transform.LocalToWorld;
        position = Vector3.Transform(lp, m);
        normal = Mathx.SafeNormalize(Vector3.Transform(ln * Inverse(renderer.Transform.LossyScale), renderer.Transform.Rotation));
        return true;
    }

    public static bool SampleWorld(MeshRenderer renderer, GameRandom random, out Vector3 position, out Vector3 normal)
        => SampleWorld(renderer, random.Value, random.Value, random.Value, out position, out normal);

    // Normals of a scaled surface scale by the inverse scale.
    static Vector3 Inverse(Vector3 s) => new(Inv(s.X), Inv(s.Y), Inv(s.Z));
    static float Inv(float x) => MathF.Abs(x) < 1e-8f ? 0 : 1 / x;
}
