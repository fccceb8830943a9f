/*
 * Checks which part of a sun's shadow map a camera needs, and whether a map drawn for an earlier
 * view still serves a later one. Viewer yields a camera's view-projection matrix, Sun is the fixed
 * light matrix, and TexelOf projects single points with Sun as an independent check on the
 * rectangles from ShadowFootprint.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Rendering;

public class ShadowFootprintTests
{
    /// <summary>
    /// Over the sun's 20 units this gives about 102 texels per unit.
    /// </summary>
    const int Map = 2048;

    // A sun straight overhead whose map spans 20 × 20 units around the origin, with OpenGL's clip depth.
    static readonly Matrix4x4 Sun =
        Matrix4x4.CreateLookAt(new Vector3(0, 50, 0), Vector3.Zero, -Vector3.UnitZ)
        * Matrix4x4.CreateOrthographic(20, 20, 1, 100)
        * new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    /// <summary>
    /// Looks 30 degrees downwards, and the short far plane keeps the view small against the sun's
    /// box. Calls in one test add further cameras, but the returned matrix is a value and stays as
    /// it was.
    /// </summary>
    static Matrix4x4 Viewer(TestWorld w, Vector3 position)
    {
        w.Runtime.Screen.Resize(540, 960);
        var go = w.Create("cam");
        go.Transform.Position = position;
        go.Transform.Rotation = Mathx.FromEulerDegrees(new Vector3(-30, 0, 0));
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.Far = 12;
        return cam.ViewMatrix * cam.ProjectionMatrix;
    }

    /// <summary>
    /// Maps clip range -1 to 1 onto 0 to Map and cuts off the fraction. The sun's up vector is -Z,
    /// so (0, 0, 9) has clip Y -0.9 and lands in row 102.
    /// </summary>
    static (int X, int Y) TexelOf(Vector3 p)
    {
        var c = Vector4.Transform(new Vector4(p, 1), Sun);
        return ((int)((c.X / c.W + 1) * 0.5f * Map), (int)((c.Y / c.W + 1) * 0.5f * Map));
    }

    [Fact]
    public void The_footprint_holds_what_the_camera_sees_and_leaves_out_what_it_cannot()
    {
        using var w = new TestWorld();
        var vp = Viewer(w, new Vector3(0, 3, 6));
        Assert.True(ShadowFootprint.Texels(vp, Sun, Map, 2, out var rect));
        Assert.True(rect.Area < Map * Map / 2, $"the footprint {rect} is not much smaller than the map");

        // The ground point in the middle of the picture, and one behind the camera.
        var seen = TexelOf(new Vector3(0, 0, 6 - 3 / MathF.Tan(30 * MathF.PI / 180)));
        // X1 and Y1 are exclusive, hence the - 1 in the range checks below.
        var behind = TexelOf(new Vector3(0, 0, 9));
        Assert.InRange(seen.X, rect.X0, rect.X1 - 1);
        Assert.InRange(seen.Y, rect.Y0, rect.Y1 - 1);
        Assert.False(behind.Y >= rect.Y0 && behind.Y < rect.Y1 && behind.X >= rect.X0 && behind.X < rect.X1);
    }

    [Fact]
    public void The_footprint_is_empty_when_the_camera_sees_nothing_of_the_sun_box()
    {
        // The far plane is 12, so a camera at X 200 cannot reach a box that ends at X 10.
        using var w = new TestWorld();
        Assert.False(ShadowFootprint.Texels(Viewer(w, new Vector3(200, 3, 6)), Sun, Map, 2, out _));
    }

    /// <summary>
    /// A drift of 0.05 moves the view about 5 texels: within a slack of 64, but too far for the
    /// 2-texel margin alone. A drift of 4 is some 410 texels.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 64, true)]   // a frame's drift stays inside the slack
    [InlineData(0.05f, 0, false)]   // without slack the same drift reads texels never drawn
    [InlineData(4f, 64, false)]     // a cut lands far outside
    public void Last_frames_map_is_read_only_while_it_still_covers_the_view(float drift, int slack, bool covers)
    {
        using var w = new TestWorld();
        Assert.True(ShadowFootprint.Texels(Viewer(w, new Vector3(0, 3, 6)), Sun, Map, 2 + slack, out var drawn));
        var now = Viewer(w, new Vector3(drift, 3, 6));
        Assert.Equal(covers, ShadowFootprint.StillCovers(drawn, now, Sun, Map, 2));
    }
}
