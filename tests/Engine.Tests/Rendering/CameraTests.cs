/*
 * Checks that the camera's conversions between pixels, rays, world points and clip space agree,
 * how the main camera is chosen, how bad lens values are handled, and where the canvas lands in a
 * window. Tests that depend on a pose take their camera from MakeCamera, whose screen size and
 * lens numbers reappear as literals in the expected values. The conversions are held against one
 * another or against plain trigonometry, so a sign or axis slip in one of them shows as a
 * mismatch. Canvas placement needs no world, as it is worked out from the window size alone.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The position is off the origin and the rotation mixes two axes, so a conversion that drops
    /// part of the transform can't pass by luck. Field of view 55 and size 6 are repeated in the
    /// tests below and must change with them.
    /// </summary>
    static Camera MakeCamera(TestWorld w, bool ortho, int width = 1080, int height = 1920)
    {
        w.Runtime.Screen.Resize(width, height);
        var go = w.Create("cam");
        go.Transform.Position = new Vector3(1, 4, 9);
        go.Transform.Rotation = Mathx.FromEulerDegrees(new Vector3(-20, 15, 0));
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.Orthographic = ortho;
        cam.OrthographicSize = 6;
        return cam;
    }

    /// <summary>
    /// Columns are orthographic, pixel x, pixel y and depth. The rows take in the centre, three
    /// corners of the 1080 × 1920 screen and depths from 0.5 to 60.
    /// </summary>
    public static TheoryData<bool, float, float, float> RoundTrips => new()
    {
        { false, 540, 960, 10 }, { false, 0, 0, 3 }, { false, 1080, 1920, 25 }, { false, 100, 1700, 0.5f }, { false, 1000, 200, 60 },
        { true, 540, 960, 10 }, { true, 0, 1920, 4 }, { true, 900, 300, 30 },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Screen_point_to_ray_to_world_and_back_to_screen_lands_on_the_same_pixel(bool ortho, float x, float y, float depth)
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, ortho);
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));

        // The world point lies on the ray through the pixel.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0);
        // The allowed error grows with depth, from 0.001 up to depth 1 to 0.06 at depth 60, since
        // float error grows with distance.
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f * MathF.Max(1, depth));

        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 0.05f);
        Assert.Equal(y, back.Y, 0.05f);
        Assert.Equal(depth, back.Z, 0.001f);
    }

    [Theory]
    [InlineData(false, 1080, 1920)]
    [InlineData(false, 540, 960)]
    [InlineData(true, 1080, 1920)]
    public void A_point_ahead_is_at_the_centre_and_y_grows_upwards(bool ortho, int width, int height)
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, ortho, width, height);
        var t = cam.Transform;
        var ahead = t.Position + t.Forward * 12;

        var centre = cam.WorldToScreenPoint(ahead);
        Assert.Equal(width / 2f, centre.X, 0.01f);
        Assert.Equal(height / 2f, centre.Y, 0.01f);
        Assert.Equal(12, centre.Z, 0.001f);

        var above = cam.WorldToScreenPoint(ahead + t.Up * 1);
        var right = cam.WorldToScreenPoint(ahead + t.Right * 1);
        Assert.True(above.Y > centre.Y + 1, "a point above must have a larger y (y from the bottom)");
        Assert.Equal(centre.X, above.X, 0.01f);
        Assert.True(right.X > centre.X + 1);

        // Perspective: the vertical field of view spans the screen height.
        if (!ortho)
        {
            // Half the visible height at distance d is d · tan(fov / 2), here 12 · tan(27.5°) ≈
            // 6.25, so a point that far up must land on the top edge.
            float halfHeightAt12 = 12 * MathF.Tan(55 * Mathx.Deg2Rad / 2);
            var top = cam.WorldToScreenPoint(ahead + t.Up * halfHeightAt12);
            Assert.Equal(height, top.Y, 0.5f);
        }
        else
        {
            // In orthographic mode the size is half the visible height, so 6 units up is the top
            // edge whatever the distance.
            var top = cam.WorldToScreenPoint(ahead + t.Up * 6);
            Assert.Equal(height, top.Y, 0.5f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Projection_and_view_matrices_agree_with_the_screen_conversion(bool ortho)
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, ortho);
        // System.Numerics treats vectors as rows, so the view matrix goes on the left to be
        // applied first.
        var vp = cam.ViewMatrix * cam.ProjectionMatrix;
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(3, 1, -2), new Vector3(-4, 6, 1) })
        {
            var clip = Vector4.Transform(new Vector4(p, 1), vp);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var s = cam.WorldToScreenPoint(p);
            // Maps −1..1 onto pixels, so 0 gives x = 540. The 1080 and 1920 are MakeCamera's
            // default screen size.
            Assert.Equal((ndc.X + 1) / 2 * 1080, s.X, 0.05f);
            Assert.Equal((ndc.Y + 1) / 2 * 1920, s.Y, 0.05f);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
        // The near plane maps to depth −1 and the far plane to +1 (the host's clip convention).
        var t = cam.Transform;
        Assert.Equal(-1, Ndc(vp, t.Position + t.Forward * cam.Near).Z, 0.001f);
        Assert.Equal(1, Ndc(vp, t.Position + t.Forward * cam.Far).Z, 0.001f);

        static Vector3 Ndc(Matrix4x4 m, Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1), m);
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_lowest_depth_and_follows_enabling()
    {
        using var w = new TestWorld();
        var a = w.Create("a").AddComponent<Camera>(); a.Depth = 5;
        var b = w.Create("b").AddComponent<Camera>(); b.Depth = -1;
        Assert.Same(b, w.Runtime.Rendering.MainCamera);

        var tagged = w.Create("c");
        tagged.Tag = "MainCamera";
        // Depth 10 would lose to both others, so only the tag can make this camera the main one.
        var c = tagged.AddComponent<Camera>(); c.Depth = 10;
        Assert.Same(c, w.Runtime.Rendering.MainCamera);

        tagged.SetActive(false);
        Assert.Same(b, w.Runtime.Rendering.MainCamera);
        b.Enabled = false;
        Assert.Same(a, w.Runtime.Rendering.MainCamera);
        // Only a is left, because a camera on an inactive object and a disabled camera both leave
        // the list.
        Assert.Single(w.Runtime.Rendering.Cameras);
        w.Runtime.DestroyImmediate(a.GameObject);
        Assert.Null(w.Runtime.Rendering.MainCamera);
    }

    [Fact]
    public void Bad_camera_values_are_refused_with_a_log_line()
    {
        using var w = new TestWorld();
        var cam = w.Create("cam").AddComponent<Camera>();
        cam.FieldOfView = float.NaN;
        cam.Near = -1;
        // A refused value leaves the earlier one in place, here the defaults 60 and 0.3.
        Assert.Equal(60, cam.FieldOfView);
        Assert.Equal(0.3f, cam.Near);
        Assert.True(w.Log.Contains("field of view NaN ignored"));
        cam.FieldOfView = 500;
        // A finite value that is too large is clamped instead of ignored.
        Assert.Equal(179, cam.FieldOfView);
    }
}

public class CanvasPlacementTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the space left over is
    /// halved. For 1000 × 1000 that is min(0.926, 0.5208), the canvas becomes 562.5 wide, and each
    /// bar is (1000 − 562.5) / 2 = 218.75.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]        // the default portrait window fits exactly
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(1000, 1000, 0.5208333f, 218.75f, 0f)]   // square: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)]     // taller: bars top and bottom
    public void Canvas_is_scaled_to_fit_and_centred(int w, int h, float scale, float ox, float oy)
    {
        Desktop.DesktopHost.CanvasPlacement(w, h, out var s, out var off);
        Assert.Equal(scale, s, 0.0001f);
        Assert.Equal(ox, off.X, 0.01f);
        Assert.Equal(oy, off.Y, 0.01f);
    }
}
