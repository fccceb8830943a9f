using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>What the props, the city and the effects share: caches of their meshes, materials and pictures (shared
/// while recent scenes use them, safe from any thread), and small helpers to place parts and merge them into one mesh.</summary>
public static class PropsKit
{
    static readonly SharedCache<string, object> s_cache = new(StringComparer.Ordinal);

    /// <summary>Builds a value once under a name and returns the same one while recent scenes use it. Names must be
    /// unique across kinds; they are prefixed by convention ("mesh:", "mat:", "tex:").</summary>
    public static T Once<T>(string name, Func<T> make) where T : class
    {
        // A name taken by another kind of value is a slip in the names; that caller gets its own, uncached.
        return s_cache.Get(name, make, static (_, m) => m()) as T ?? make();
    }

    /// <summary>How many of the cached values are alive, and how many of them the cache itself holds.</summary>
    public static (int live, int held) Cached => (s_cache.LiveCount, s_cache.HeldCount);

    public static Mesh MeshOnce(string name, Func<Mesh> make) => Once("mesh:" + name, make);
    public static ImageData TextureOnce(string name, Func<ImageData> make) => Once("tex:" + name, make);
    public static Material MaterialOnce(string name, Func<Material> make) => Once("mat:" + name, make);

    // Low-poly unit shapes (diameter 1, height 1, centred) for merged props: under software drawing every triangle
    // costs, and at game distances these read as round.

    public static Mesh Cylinder(int slices = 10) => MeshOnce("cylinder-" + slices, () => MeshBuilder.Cylinder(0.5f, 1, slices));
    public static Mesh Sphere(int rings = 6, int slices = 10) => MeshOnce($"sphere-{rings}-{slices}", () => MeshBuilder.Sphere(0.5f, rings, slices));
    public static Mesh Cone(int slices = 10) => MeshOnce("cone-" + slices, () => MeshBuilder.Cone(0.5f, 1, slices));
    /// <summary>Capsule 1 across and 2 tall, like the built-in one.</summary>
    public static Mesh Capsule(int slices = 10, int capRings = 3) => MeshOnce($"capsule-{slices}-{capRings}", () => MeshBuilder.Capsule(0.5f, 2, slices, capRings));
    /// <summary>Ring of radius 0.5 around Y with the given tube radius.</summary>
    public static Mesh Torus(float tube, int ring = 16, int tubeSegments = 4) =>
        MeshOnce($"torus-{tube}-{ring}-{tubeSegments}", () => MeshBuilder.Torus(0.5f, tube, ring, tubeSegments));

    /// <summary>A shared lit material of one colour, optionally glowing.</summary>
    public static Material Lit(string name, Color color, Color? emission = null) =>
        MaterialOnce(name, () => new Material(name, color) { Emission = emission ?? Color.Black });

    /// <summary>A shared material drawn in its colour alone; see-through when the colour's alpha is below 1.</summary>
    public static Material Flat(string name, Color color, bool doubleSided = false) =>
        MaterialOnce(name, () => new Material(name, color) { Unlit = true, Transparent = color.A < 0.999f, DoubleSided = doubleSided });

    /// <summary>White lit material that shows the vertex colours of merged meshes, with an optional texture.</summary>
    public static Material VertexColoured(string name, Func<ImageData>? texture = null, Vector2? tiling = null) =>
        MaterialOnce(name, () => new Material(name, Color.White) { Texture = texture?.Invoke(), TextureTiling = tiling ?? Vector2.One });

    /// <summary>A child object holding one renderer.</summary>
    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position,
        Vector3? euler = null, Vector3? scale = null, bool castShadows = true)
    {
        var go = parent.GameObject.Runtime.CreateObject(name, parent);
        var t = go.Transform;
        t.LocalPosition = position;
        if (euler is Vector3 e) t.LocalEulerDegrees = e;
        if (scale is Vector3 s) t.LocalScale = s;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = castShadows;
        return r;
    }

    /// <summary>A renderer on the object itself.</summary>
    public static MeshRenderer Renderer(GameObject go, Mesh mesh, Material material, bool castShadows = true)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = castShadows;
        return r;
    }

    /// <summary>Scale, then Euler turn (degrees), then move.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3 euler = default, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Mathx.FromEulerDegrees(euler)) * Matrix4x4.CreateTranslation(position);

    /// <summary>A part of a merged mesh.</summary>
    public static MeshPart P(Mesh mesh, Vector3 position, Color color, Vector3 euler = default, Vector3? scale = null) =>
        new(mesh, Place(position, euler, scale), color);

    /// <summary>A box of the given size as a merged part.</summary>
    public static MeshPart Box(Vector3 center, Vector3 size, Color color, Vector3 euler = default) =>
        new(Mesh.Cube, Place(center, euler, size), color);

    public static Mesh Merge(string name, List<MeshPart> parts) => MeshBuilder.Combine(name, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(parts));

    /// <summary>A copy whose vertex colours darken towards the bottom of the mesh: a soft shade that reads as ground
    /// contact and gives flat colours some depth.</summary>
    public static Mesh GroundShade(Mesh m, float bottom = 0.72f, float top = 1.05f)
    {
        var b = m.Bounds;
        float h = MathF.Max(1e-5f, b.Size.Y);
        var cols = new Color[m.VertexCount];
        for (int i = 0; i < cols.Length; i++)
        {
            float k = Mathx.Lerp(bottom, top, (m.Vertices[i].Y - b.Min.Y) / h);
            var c = m.Colors?[i] ?? Color.White;
            cols[i] = new Color(Mathx.Clamp01(c.R * k), Mathx.Clamp01(c.G * k), Mathx.Clamp01(c.B * k), c.A);
        }
        return new Mesh(m.Name, (Vector3[])m.Vertices.Clone(), (int[])m.Indices.Clone(), (Vector3[])m.Normals.Clone(), (Vector2[])m.Uvs.Clone(), cols);
    }

    /// <summary>Every renderer under an object, for looks that recolour a whole prop.</summary>
    public static List<MeshRenderer> Renderers(GameObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
