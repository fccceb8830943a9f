/*
 * Checks that random points drawn from a mesh lie on its surface, spread evenly by area and carry
 * outward normals. SampleWorld works on a placed renderer, while a mesh's own Sampler works in
 * local space.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Rendering;

public class SurfaceSamplerTests
{
    [Fact]
    public void Points_on_a_placed_and_scaled_cube_part_lie_on_its_faces()
    {
        using var w = new TestWorld();
        var go = w.Create("chest");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        go.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var r = MeshRenderer.Create(go, PrimitiveKind.Cube);
        var rng = new GameRandom(3);
        for (int i = 0; i < 300; i++)
        {
            Assert.True(SurfaceSampler.SampleWorld(r, rng, out var p, out var n));
            // Undoing position, rotation and scale brings the point back to the unit cube, where
            // being on a face means that the largest absolute coordinate is 0.5.
            var local = go.Transform.InverseTransformPoint(p);
            float onFace = MathF.Max(MathF.Abs(local.X), MathF.Max(MathF.Abs(local.Y), MathF.Abs(local.Z)));
            Assert.Equal(0.5f, onFace, 0.001f);
            Assert.True(Vector3.Dot(n, p - go.Transform.Position) > 0, "normal points out");
        }
    }

    [Fact]
    public void Samples_spread_by_area()
    {
        // A 1×1×1 cube has 6 units of area; a 4×1×1 box puts most of it on its four long sides.
        Assert.Equal(6, Mesh.Cube.Sampler.Area, 0.001f);
        // Four sides of 4 and two ends of 1 make 18, so about 444 of 4000 points should hit the
        // ends. Picking faces evenly would give a third, far outside the tolerance.
        var box = MeshBuilder.Box(new Vector3(4, 1, 1));
        var rng = new GameRandom(9);
        int ends = 0, n = 4000;
        for (int i = 0; i < n; i++)
        {
            box.Sampler.Sample(rng, out var p, out _);
            if (MathF.Abs(MathF.Abs(p.X) - 2) < 1e-4f) ends++;
        }
        // Ends are 2 of 18 units of area.
        Assert.InRange(ends / (float)n, 2 / 18f - 0.03f, 2 / 18f + 0.03f);
    }

    [Fact]
    public void A_renderer_without_a_mesh_gives_no_point()
    {
        using var w = new TestWorld();
        var r = w.Create("empty").AddComponent<MeshRenderer>();
        // The three numbers take the place of the random source.
        Assert.False(SurfaceSampler.SampleWorld(r, 0.5f, 0.5f, 0.5f, out _, out _));
    }
}
