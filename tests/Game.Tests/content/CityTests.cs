/*
 * Checks the generated city blocks and the flight ring. CityKit.PlanBlock gives a block as plain
 * data (base, size and floors of a building), and the layout tests judge that data alone. The
 * other tests spawn the built template into a PropsWorld and look at its renderers, colliders and
 * particles; the roof check joins both by finding one mesh for each planned building. xUnit
 * constructs the class anew for each test case, so a case gets its own world and Dispose tears it
 * down.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class CityTests : IDisposable
{
    readonly PropsWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_block_has_textured_facades_glowing_windows_and_a_tagged_ground(int variant)
    {
        var block = _w.Spawn(CityKit.Block(variant));
        var renderers = PropsWorld.All<MeshRenderer>(block);
        var facades = renderers.Where(r => r.GameObject.Name.StartsWith("Facades")).ToList();
        Assert.NotEmpty(facades);
        Assert.All(facades, r => Assert.NotNull(r.SharedMaterial.Texture));
        // Each side of the street has its own windows, on its own side of the road.
        var windows = renderers.Where(r => r.GameObject.Name == "Windows").ToList();
        Assert.Equal(2, windows.Count);
        foreach (var w in windows)
        {
            var glow = w.SharedMaterial.Emission;
            Assert.True(glow.R + glow.G + glow.B > 0.5f, $"windows glow only {glow}");
            Assert.True(w.Mesh!.TriangleCount > 100);
        }
        // The comparisons bind tighter than !=, so this asks that exactly one of the two meshes
        // ends left of X = 0: maxima of -6 and 9 give true != false and pass, while 4 and 9 fail.
        Assert.True(windows[0].Mesh!.Bounds.Max.X < 0 != windows[1].Mesh!.Bounds.Max.X < 0, "both windows meshes on one side");
        // Equal signs at both ends mean the mesh does not cross X = 0. The check above would
        // accept a second mesh running from -6 to 9; this one rejects it.
        Assert.All(windows, w => Assert.True(MathF.Sign(w.Mesh!.Bounds.Min.X) == MathF.Sign(w.Mesh.Bounds.Max.X), "a windows mesh spans the road"));
        Assert.Contains(PropsWorld.All<Collider>(block), c => c.GameObject.CompareTag(CityKit.GroundTag));
        // One roof per building, on top of it and inside its footprint.
        var plans = CityKit.PlanBlock(variant);
        var roofs = renderers.Where(r => r.GameObject.Name == "Roof").ToList();
        Assert.Equal(plans.Count, roofs.Count);
        foreach (var p in plans)
        {
            var half = p.Size / 2;
            // A roof belongs to a plan when it starts at the building's height, rises at most 8
            // above it and is centred over the base. Single fails on a missing roof as well as on
            // a doubled one.
            Assert.Single(roofs, r => r.Mesh!.Bounds.Min.Y >= p.Size.Y - 1e-3f && r.Mesh.Bounds.Max.Y <= p.Size.Y + 8
                && MathF.Abs(r.Mesh.Bounds.Center.X - p.Base.X) < 0.5f && MathF.Abs(r.Mesh.Bounds.Center.Z - p.Base.Z) < half.Z);
        }
        // Besides the roofs, a handful of draws per block, whatever its size.
        Assert.InRange(renderers.Count - roofs.Count, 8, 16);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Buildings_line_the_street_inside_their_block_without_overlapping(int variant)
    {
        var plans = CityKit.PlanBlock(variant);
        Assert.True(plans.Count >= 8);
        for (int i = 0; i < plans.Count; i++)
        {
            var a = plans[i];
            var half = a.Size / 2;
            // Taking the absolute X folds both sides of the street into one test: a base at X =
            // -12 with a width of 10 has its street face 12 - 5 = 7 from the middle.
            Assert.True(MathF.Abs(a.Base.X) - half.X >= CityKit.FrontLine - 1e-3f, $"building {i} stands in the street");
            Assert.True(a.Base.Z - half.Z >= -2f && a.Base.Z + half.Z <= CityKit.BlockLength + 1e-3f, $"building {i} leaves its block");
            for (int j = i + 1; j < plans.Count; j++)
            {
                var b = plans[j];
                // Per axis this is the centre distance less half of both sizes, so a negative
                // value means overlap on that axis. Two footprints collide only when X and Z are
                // both negative. Centres 10 apart in Z with depths 8 and 10 leave 10 - 9 = 1,
                // which is clear; touching walls give 0 and pass.
                var gap = Vector3.Abs(a.Base - b.Base) - (a.Size + b.Size) / 2;
                Assert.True(gap.X >= -1e-3f || gap.Z >= -1e-3f, $"buildings {i} and {j} overlap");
            }
        }
        // Not a wall of equal towers: heights vary.
        Assert.True(plans.Max(p => p.Floors) - plans.Min(p => p.Floors) >= 6);
    }

    [Fact]
    public void Blocks_are_the_same_every_time_and_differ_from_each_other()
    {
        Assert.Equal(CityKit.PlanBlock(1), CityKit.PlanBlock(1));
        Assert.NotEqual(CityKit.PlanBlock(0), CityKit.PlanBlock(1));
        // Variant numbers wrap round, and the template is cached: the wrapped number must return
        // the same object, not an equal copy.
        Assert.Same(CityKit.Block(1), CityKit.Block(1 + CityKit.BlockVariants));
    }

    [Fact]
    public void A_ring_glows_takes_a_brighter_material_when_passed_and_bursts()
    {
        var ring = _w.Spawn(CityKit.Ring);
        var model = ring.GetComponent<RingModel>()!;
        Assert.True(ring.GetComponent<BoxCollider>()!.IsTrigger);
        var lit = model.ActivatedMaterial.Emission; var idle = model.Renderer.SharedMaterial.Emission;
        Assert.NotSame(model.ActivatedMaterial, model.Renderer.SharedMaterial);
        Assert.True(idle.R + idle.G + idle.B > 0.3f);
        Assert.True(lit.R + lit.G + lit.B > idle.R + idle.G + idle.B);
        // The opening faces along Z, the way the hero flies.
        var b = model.Renderer.WorldBounds;
        Assert.True(b.Size.X > 4 && b.Size.Y > 4 && b.Size.Z < 1);
        Assert.False(model.Fx.ActiveSelf);
        // Switching the object on is what plays the burst. It needs frames to run before there are
        // particles to count.
        model.Fx.SetActive(true);
        _w.Frames(2);
        Assert.True(PropsWorld.All<ParticleSystem>(model.Fx).Sum(p => p.ParticleCount) > 10);
    }
}
