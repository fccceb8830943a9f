using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Shape helpers for character parts: tapered limbs, turned profiles, and placement matrices.</summary>
public static class Shapes
{
    public static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1, 1, 1);

    /// <summary>Scale, then rotate (Euler degrees, as <see cref="Mathx.FromEulerDegrees"/>), then move.</summary>
    public static Matrix4x4 At(Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) *
        Matrix4x4.CreateFromQuaternion(Mathx.FromEulerDegrees(eulerDegrees ?? Vector3.Zero)) *
        Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A limb hanging from its joint at the origin down to y = −length: radius r0 at the top, r1 at the bottom,
    /// a muscle bulge of the given size centred at bulgeAt (0..1 down the limb), and rounded ends.</summary>
    public static Mesh Limb(float length, float r0, float r1, float bulge = 0, float bulgeAt = 0.35f, float bulgeWidth = 0.3f, int slices = 20)
    {
        var pts = new List<Vector2>();
        const int cap = 4;
        for (int i = 0; i <= cap; i++)
        {
            float a = MathF.PI / 2 * i / cap;
            pts.Add(new Vector2(r0 * MathF.Sin(a), r0 * 0.8f * MathF.Cos(a)));
        }
        const int body = 8;
        for (int i = 1; i < body; i++)
        {
            float s = i / (float)body;
            float r = r0 + (r1 - r0) * s + bulge * MathF.Exp(-MathF.Pow((s - bulgeAt) / bulgeWidth, 2));
            pts.Add(new Vector2(r, -s * length));
        }
        for (int i = 0; i <= cap; i++)
        {
            float a = MathF.PI / 2 * i / cap;
            pts.Add(new Vector2(r1 * MathF.Cos(a), -length - r1 * 0.8f * MathF.Sin(a)));
        }
        return MeshBuilder.Lathe(pts.ToArray(), slices);
    }

    /// <summary>A turned shape from (radius, height) points listed top down.</summary>
    public static Mesh Turned(int slices, params Vector2[] profile) => MeshBuilder.Lathe(profile, slices);

    /// <summary>A head-like egg from the crown (y = height) down to the chin (y = 0): a round dome down to the widest
    /// line at widestAt (0..1 from the top), then a taper to a rounded chin of the given radius.</summary>
    public static Mesh Egg(float height, float radius, float chinRadius, float widestAt = 0.45f, int slices = 24)
    {
        var pts = new List<Vector2>();
        float yw = height * (1 - widestAt);
        const int top = 8, low = 8;
        for (int i = 0; i <= top; i++)
        {
            float a = MathF.PI / 2 * i / top;
            pts.Add(new Vector2(radius * MathF.Sin(a), yw + (height - yw) * MathF.Cos(a)));
        }
        float chinY = chinRadius * 0.9f;
        for (int i = 1; i <= low; i++)
        {
            float k = i / (float)low;
            float r = chinRadius + (radius - chinRadius) * MathF.Cos(MathF.PI / 2 * k);
            pts.Add(new Vector2(r, yw - (yw - chinY) * MathF.Sin(MathF.PI / 2 * k)));
        }
        for (int i = 1; i <= 3; i++)
        {
            float a = MathF.PI / 2 * i / 3;
            pts.Add(new Vector2(chinRadius * MathF.Cos(a), chinY - chinY * MathF.Sin(a)));
        }
        return MeshBuilder.Lathe(pts.ToArray(), slices);
    }

    /// <summary>Sphere whose pole points forward (−Z), so its texture's v runs from the front centre outwards.</summary>
    public static Matrix4x4 FacingForward(Vector3 position, Vector3 radii, Vector3? eulerDegrees = null) =>
        Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateScale(radii * 2) *
        Matrix4x4.CreateFromQuaternion(Mathx.FromEulerDegrees(eulerDegrees ?? Vector3.Zero)) * Matrix4x4.CreateTranslation(position);

    /// <summary>A copy of the mesh without the triangles whose centre the test picks (an opening in a shell).</summary>
    public static Mesh Cut(Mesh mesh, Func<Vector3, bool> drop)
    {
        var kept = new List<int>(mesh.Indices.Length);
        var v = mesh.Vertices;
        for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            if (drop((v[a] + v[b] + v[c]) / 3f)) continue;
            kept.Add(a); kept.Add(b); kept.Add(c);
        }
        return new Mesh(mesh.Name + ".Cut", (Vector3[])v.Clone(), kept.ToArray(), (Vector3[])mesh.Normals.Clone(), (Vector2[])mesh.Uvs.Clone(),
            mesh.Colors == null ? null : (Color[])mesh.Colors.Clone());
    }

    /// <summary>Joins parts into one mesh; with mirror the whole set is reflected to the model's left.</summary>
    public static Mesh Join(string name, List<MeshPart> parts, bool mirror = false)
    {
        var arr = parts.ToArray();
        if (mirror)
            for (int i = 0; i < arr.Length; i++) arr[i] = arr[i] with { Transform = arr[i].Transform * MirrorX };
        return MeshBuilder.Combine(name, arr);
    }
}
