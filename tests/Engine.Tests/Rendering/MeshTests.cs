/*
 * Checks the geometry of the built-in primitives and the mesh builders, the repair of bad mesh
 * data, and how renderers share or copy materials. Build turns each name in Builders into a mesh,
 * so one winding and normal test covers them all. The size tests compare bounds and vertices with
 * hand-worked numbers through ToleranceComparer, which lets xUnit compare vectors that differ by
 * rounding. The material test depends on its order of steps, as each assignment changes whether a
 * renderer shares its material or owns a copy.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// A concave outline listed counter-clockwise. A simple fan from the first tip would wind its
    /// first triangle the wrong way, so this needs real triangulation.
    /// </summary>
    static readonly Vector2[] Star =
    {
        new(0, 1), new(-0.25f, 0.3f), new(-1, 0.3f), new(-0.4f, -0.15f), new(-0.6f, -0.9f),
        new(0, -0.45f), new(0.6f, -0.9f), new(0.4f, -0.15f), new(1, 0.3f), new(0.25f, 0.3f),
    };

    public static TheoryData<string> Builders => new()
    {
        "Cube", "Sphere", "Cylinder", "Capsule", "Cone", "Plane", "Quad", "Torus",
        "RoundedBox", "Lathe", "ExtrudeStar", "ExtrudeClockwise", "CombineMirrored",
    };

    /// <summary>
    /// A name without its own case must be a PrimitiveKind, or Enum.Parse throws. The special cases
    /// are chosen to be awkward: the lathe profile repeats a point, one outline runs clockwise, and
    /// the cube's negative x scale mirrors it, which reverses its winding unless Combine turns the
    /// triangles back.
    /// </summary>
    static Mesh Build(string name) => name switch
    {
        "RoundedBox" => MeshBuilder.RoundedBox(new Vector3(2, 1, 0.6f), 0.2f, 4),
        "Lathe" => MeshBuilder.Lathe(new Vector2[] { new(0, 1), new(0.4f, 0.9f), new(0.5f, 0.2f), new(0.3f, -0.6f), new(0.3f, -0.6f), new(0, -0.6f) }),
        "ExtrudeStar" => MeshBuilder.Extrude(Star, 0.3f),
        "ExtrudeClockwise" => MeshBuilder.Extrude(new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) }, 1),
        "CombineMirrored" => MeshBuilder.Combine("pair", new[]
        {
            new MeshPart(Mesh.Sphere, Matrix4x4.CreateTranslation(-1, 0, 0)),
            new MeshPart(Mesh.Cube, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(1, 0, 0), Color.Red),
        }),
        _ => Mesh.Get(Enum.Parse<PrimitiveKind>(name)),
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void Faces_wind_counter_clockwise_towards_their_normals(string name)
    {
        var m = Build(name);
        Assert.Null(m.Problem);
        Assert.True(m.TriangleCount > 0);
        int bad = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise, so it should agree with the vertex normals.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // A triangle collapsed to a line or point has no direction to test.
            if (face.LengthSquared() < 1e-14f) continue;
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            if (Vector3.Dot(face, n) <= 0) bad++;
        }
        Assert.Equal(0, bad);
        foreach (var n in m.Normals) Assert.Equal(1, n.Length(), 0.001f);
    }

    /// <summary>
    /// The numbers are half sizes, so the capsule is 2 tall. The torus reaches 0.625 because its
    /// tube radius of 0.125 lies around a ring of radius 0.5.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveKind.Cube, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveKind.Sphere, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveKind.Cylinder, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveKind.Capsule, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveKind.Cone, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveKind.Plane, 0.5f, 0f, 0.5f)]
    [InlineData(PrimitiveKind.Quad, 0.5f, 0.5f, 0f)]
    [InlineData(PrimitiveKind.Torus, 0.625f, 0.125f, 0.625f)]
    public void Primitives_are_centred_with_their_documented_size(PrimitiveKind kind, float ex, float ey, float ez)
    {
        var b = Mesh.Get(kind).Bounds;
        Assert.Equal(Vector3.Zero, b.Center, new ToleranceComparer(1e-4f));
        Assert.Equal(new Vector3(ex, ey, ez), b.Extents, new ToleranceComparer(1e-4f));
        // Each kind is one shared instance, so a change to it would reach every user of that
        // primitive.
        Assert.Same(Mesh.Get(kind), Mesh.Get(kind));
        Assert.Equal(kind, Mesh.Get(kind).Kind);
    }

    [Fact]
    public void Rounded_box_keeps_its_size_and_rounds_its_corners()
    {
        var m = MeshBuilder.RoundedBox(new Vector3(2, 1, 1), 0.25f);
        Assert.Equal(new Vector3(1, 0.5f, 0.5f), m.Bounds.Max, new ToleranceComparer(1e-4f));
        // No vertex reaches the sharp corner; the nearest sits on the corner sphere.
        var inner = new Vector3(0.75f, 0.25f, 0.25f);
        float best = float.MaxValue;
        foreach (var v in m.Vertices) best = MathF.Min(best, Vector3.Distance(v, new Vector3(1, 0.5f, 0.5f)));
        // The rounded surface should pass 0.25 · (√3 − 1) ≈ 0.18 from the sharp corner, so 0.05
        // leaves a wide margin.
        Assert.True(best > 0.05f);
        foreach (var v in m.Vertices)
        {
            // Clamping gives the nearest point of the box shrunk by the radius (1 − 0.25 = 0.75 on
            // x). Being exactly 0.25 from it holds for flat faces, edges and corners alike.
            var q = Vector3.Clamp(v, -inner, inner);
            Assert.Equal(0.25f, Vector3.Distance(v, q), 0.001f);
        }
    }

    [Fact]
    public void Bad_geometry_is_repaired_and_described()
    {
        // Three faults at once: index 9 with only three vertices, a leftover index that completes
        // no triangle, and one normal for three vertices. Only the triangle 0, 1, 2 survives.
        var m = new Mesh("broken", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { 0, 1, 2, 0, 1, 9, 1 }, normals: new Vector3[1], uvs: null);
        Assert.Equal(1, m.TriangleCount);
        Assert.Equal(3, m.Normals.Length);
        // The normals are rebuilt from the triangle: X × Y = Z.
        Assert.Equal(Vector3.UnitZ, m.Normals[0]);
        Assert.Contains("out of range", m.Problem);
        Assert.Contains("normals", m.Problem);

        using var w = new TestWorld();
        var r = w.Create("r").AddComponent<MeshRenderer>();
        // Assigning the mesh to a renderer is what brings its problem into the log.
        r.Mesh = m;
        Assert.True(w.Log.Contains("mesh 'broken'"));
    }

    [Fact]
    public void Combined_parts_carry_their_colours_and_placement()
    {
        var m = MeshBuilder.Combine("pair", new[]
        {
            new MeshPart(Mesh.Cube, Matrix4x4.CreateTranslation(-2, 0, 0), Color.Red),
            new MeshPart(Mesh.Cube, Matrix4x4.CreateTranslation(2, 0, 0)),
        });
        Assert.Equal(Mesh.Cube.VertexCount * 2, m.VertexCount);
        Assert.NotNull(m.Colors);
        Assert.Equal(Color.Red, m.Colors![0]);
        // The second part was given no colour, so its vertices are filled with white.
        Assert.Equal(Color.White, m.Colors[^1]);
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f), m.Bounds.Max, new ToleranceComparer(1e-4f));
    }

    [Fact]
    public void Renderer_material_is_shared_until_an_own_copy_is_asked_for()
    {
        using var w = new TestWorld();
        var shared = new Material("suit", Color.Red);
        var a = MeshRenderer.Create(w.Create("a"), PrimitiveKind.Cube, shared);
        var b = MeshRenderer.Create(w.Create("b"), PrimitiveKind.Cube, shared);
        Assert.Same(shared, a.SharedMaterial);

        // Reading Material gives the renderer its own copy, and from then on SharedMaterial
        // returns that copy too.
        a.Material.Color = Color.Blue;           // a's own copy
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Blue, a.SharedMaterial.Color);
        Assert.Same(shared, b.SharedMaterial);

        var dead = new Material("dead", Color.Gray);
        b.Material = dead;                        // stored as b's own copy
        dead.Color = Color.Green;
        // The copy was taken on assignment, so turning the source green afterwards doesn't show.
        Assert.Equal(Color.Gray, b.SharedMaterial.Color);

        a.SharedMaterial = shared;                // back to sharing
        Assert.False(a.HasOwnMaterial);
        Assert.Equal(Color.Red, a.SharedMaterial.Color);
    }

    sealed class ToleranceComparer(float tol) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
        /// <summary>
        /// Values within a tolerance can't be given matching hashes in general, so one constant
        /// keeps equal vectors from hashing apart.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
