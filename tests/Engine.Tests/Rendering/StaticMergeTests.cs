/*
 * Checks how StaticMerge joins unmoving renderers into one mesh, when it leaves them apart and
 * what breaks a group up. Box places a primitive, Run feeds the merge frame by frame, and IndexOf
 * turns a renderer into the list index that GroupOf expects. Groups appear only after the
 * renderers have settled, so tests run past SettleFrames before looking; a single further frame is
 * enough to see one dissolve. The mirrored case calls Merge directly and needs no frames.
 */
using System.Numerics;
using Silkstrike.Engine.Desktop;

namespace Silkstrike.Engine.Tests.Rendering;

public class StaticMergeTests
{
    /// <summary>
    /// The kind matters to the merge: renderers sharing mesh and surface count as copies and stay
    /// out, so tests that want a group give its members different kinds.
    /// </summary>
    static MeshRenderer Box(TestWorld w, string name, Vector3 at, Material m, PrimitiveKind kind = PrimitiveKind.Cube)
    {
        var go = w.Create(name);
        go.Transform.Position = at;
        var r = MeshRenderer.Create(go, kind, m);
        return r;
    }

    /// <summary>Runs the merge over the registry's renderers the way the renderer does, one call per frame.</summary>
    static void Run(StaticMerge merge, TestWorld w, int frames)
    {
        // The list is fetched afresh each frame because loading a scene changes it. Entry i of
        // world and drawable must describe list[i], as the merge reads the three side by side.
        for (int f = 0; f < frames; f++)
        {
            w.Frames(1);
            var list = w.Runtime.Rendering.MeshRenderers;
            var world = new Matrix4x4[list.Count];
            var drawable = new bool[list.Count];
            for (int i = 0; i < list.Count; i++) { world[i] = list[i].Transform.LocalToWorld; drawable[i] = list[i].Visible && list[i].Mesh != null; }
            merge.Update(w.Scene, list, world, drawable);
        }
    }

    /// <summary>
    /// Looked up at the moment of use, since a renderer's place in the registry can shift.
    /// </summary>
    static int IndexOf(TestWorld w, MeshRenderer r)
    {
        var list = w.Runtime.Rendering.MeshRenderers;
        for (int i = 0; i < list.Count; i++) if (list[i] == r) return i;
        return -1;
    }

    [Fact]
    public void Unmoving_renderers_of_one_surface_merge_with_their_colours_and_placements_baked_in()
    {
        using var w = new TestWorld();
        var red = new Material("red", Color.Red);
        var blue = new Material("blue", Color.Blue);
        var a = Box(w, "a", new Vector3(0, 0, 0), red);
        var b = Box(w, "b", new Vector3(3, 0, 0), blue, PrimitiveKind.Cone);
        // Copies of one mesh are drawn instanced already and stay out.
        var copy1 = Box(w, "copy1", new Vector3(0, 0, 3), red, PrimitiveKind.Cylinder);
        var copy2 = Box(w, "copy2", new Vector3(2, 0, 3), blue, PrimitiveKind.Cylinder);
        var glow = Box(w, "glow", new Vector3(6, 0, 0), new Material("glow") { Emission = Color.White });
        var merge = new StaticMerge();
        // The extra frames carry the run past the settling time.
        Run(merge, w, StaticMerge.SettleFrames + 3);

        Assert.Equal(1, merge.LiveGroups);
        var g = merge.Groups[0];
        Assert.Equal(2, g.Members);
        Assert.Equal(0, merge.GroupOf(IndexOf(w, a)));
        Assert.Equal(0, merge.GroupOf(IndexOf(w, b)));
        // Another surface (it glows) is drawn on its own.
        Assert.Equal(-1, merge.GroupOf(IndexOf(w, glow)));
        Assert.Equal(-1, merge.GroupOf(IndexOf(w, copy1)));
        Assert.Equal(-1, merge.GroupOf(IndexOf(w, copy2)));
        // The merged arrays hold a's cube first and b's cone after it, so the first cone vertex
        // sits at cube.VertexCount. The lower bound comes from the cube at the origin, the upper X
        // from the cone placed at 3.
        var cube = Mesh.Get(PrimitiveKind.Cube);
        Assert.Equal(cube.TriangleCount + Mesh.Get(PrimitiveKind.Cone).TriangleCount, g.Merged.TriangleCount);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), g.Bounds.Min);
        Assert.Equal(3 + Mesh.Get(PrimitiveKind.Cone).Bounds.Max.X, g.Bounds.Max.X, 4);
        Assert.Equal(Color.Red, g.Merged.Colors![0]);
        Assert.Equal(Color.Blue, g.Merged.Colors![cube.VertexCount]);
    }

    [Fact]
    public void A_member_that_moves_or_changes_colour_breaks_its_group_up()
    {
        using var w = new TestWorld();
        // The four members use three separate material objects of equal colour, and still form one
        // group: surfaces are compared by their properties, not by instance.
        var m = new Material("grey", Color.Gray);
        var a = Box(w, "a", Vector3.Zero, m);
        var b = Box(w, "b", new Vector3(2, 0, 0), m, PrimitiveKind.Cone);
        var c = Box(w, "c", new Vector3(0, 0, 2), new Material("grey2", Color.Gray), PrimitiveKind.Cylinder);
        var d = Box(w, "d", new Vector3(2, 0, 2), new Material("grey3", Color.Gray), PrimitiveKind.Plane);
        var merge = new StaticMerge();
        Run(merge, w, StaticMerge.SettleFrames + 3);
        Assert.Equal(1, merge.LiveGroups);
        Assert.Equal(4, merge.Groups[0].Members);

        b.Transform.Position += Vector3.UnitY;
        Run(merge, w, 1);
        Assert.Equal(0, merge.LiveGroups);
        // Moving b releases its three partners too, since their geometry is baked into the same
        // mesh.
        foreach (var r in new[] { a, b, c, d }) Assert.Equal(-1, merge.GroupOf(IndexOf(w, r)));

        // A new scene merges afresh; there a colour change breaks the group the same way.
        w.Runtime.Scenes.Register("Next", s =>
        {
            var mat = new Material("x", Color.Gray);
            var kinds = new[] { PrimitiveKind.Cube, PrimitiveKind.Cone, PrimitiveKind.Cylinder };
            for (int i = 0; i < 3; i++) { var go = s.CreateObject("n" + i, new Vector3(i * 2, 0, 0)); MeshRenderer.Create(go, kinds[i], mat); }
        });
        w.Runtime.Scenes.Load("Next");
        Run(merge, w, StaticMerge.SettleFrames + 4);
        Assert.Equal(1, merge.LiveGroups);
        // The three objects were created with one material, so this recolours the whole group
        // through its first member.
        merge.Groups[0].First.SharedMaterial.Color = Color.Red;
        Run(merge, w, 1);
        Assert.Equal(0, merge.LiveGroups);
    }

    /// <summary>
    /// Scaling X by -1 reverses the winding. Corners (0,0,0), (1,0,0), (0,1,0) have a cross product
    /// along +Z; mirrored, it points along -Z while a +Z normal stays put. The merge therefore has
    /// to swap the index order of such a member, or its faces would be culled as back faces.
    /// </summary>
    [Fact]
    public void A_mirrored_member_keeps_its_faces_turned_outwards()
    {
        using var w = new TestWorld();
        var m = new Material("grey", Color.Gray);
        var a = Box(w, "a", Vector3.Zero, m);
        var b = Box(w, "b", new Vector3(3, 0, 0), m);
        b.Transform.LocalScale = new Vector3(-1, 1, 1);
        // Two cubes of one material would be left out as copies in the per-frame path; calling
        // Merge directly gets round that.
        var merged = StaticMerge.Merge([a, b], out _);
        // Every triangle's winding agrees with its normal, in both halves.
        for (int t = 0; t < merged.Indices.Length; t += 3)
        {
            var p0 = merged.Vertices[merged.Indices[t]];
            var p1 = merged.Vertices[merged.Indices[t + 1]];
            var p2 = merged.Vertices[merged.Indices[t + 2]];
            // Testing one corner's normal is enough, because a cube's faces are flat and their
            // corners share a normal.
            var face = Vector3.Cross(p1 - p0, p2 - p0);
            Assert.True(Vector3.Dot(face, merged.Normals[merged.Indices[t]]) > 0, $"triangle {t / 3} faces inwards");
        }
    }
}
