/*
 * Checks how RectTransform turns anchors, pivot and size into a canvas rectangle, and how the
 * canvas itself is fitted to the window. The rectangle tests start from World, which supplies a
 * panel of known position, and read CanvasRect straight after setting properties, without running
 * a frame. The window tests resize the screen and map points between canvas and screen. Canvas
 * units are 1080 × 1920 with y pointing up, so the canvas centre is (540, 960).
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it, which the tests do with "using var
    /// _ = w".
    /// </summary>
    static (TestWorld w, RectTransform parent) World()
    {
        var w = new TestWorld();
        var canvas = UiBuilder.CreateCanvas(w.Runtime, "Canvas");
        // 1000 × 500 panel in the middle of the canvas: spans x 40..1040, y 710..1210.
        var parent = UiBuilder.CreateRect(canvas.Transform, "Panel", Vector2.Zero, new Vector2(1000, 500));
        return (w, parent);
    }

    /// <summary>
    /// In the second row the anchors span the whole panel and the size delta of -20 is added to its
    /// size: 1000 - 20 = 980 wide and 480 high, centred, so the corner moves in by 10 to (50, 720).
    /// With both anchors on one point, as in the first row, the size delta is the size itself.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta → canvas rect
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 490, 935, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -20, 50, 720, 980, 480)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 100, 100, 50, 730, 100, 100)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -10, 100, 100, 930, 1100, 100, 100)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 40, 40, 940, 1000, 40)]
    [InlineData(0.25f, 0f, 0.75f, 0f, 0.5f, 0f, 0, 30, 0, 60, 290, 740, 500, 60)]
    public void Anchors_pivot_and_size_place_the_rect_inside_its_parent(float minX, float minY, float maxX, float maxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY, float ex, float ey, float ew, float eh)
    {
        var (w, parent) = World();
        using var _ = w;
        var child = w.Create("Child", parent.Transform).AddComponent<RectTransform>();
        // Position first, anchors after: the anchored position must survive the anchor change.
        child.AnchoredPosition = new Vector2(posX, posY);
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivX, pivY);
        child.SizeDelta = new Vector2(sizeX, sizeY);

        var r = child.CanvasRect;
        Assert.Equal(ex, r.X, 3);
        Assert.Equal(ey, r.Y, 3);
        Assert.Equal(ew, r.Width, 3);
        Assert.Equal(eh, r.Height, 3);
        // The anchored position is stored exactly as set, whatever order the properties were
        // written in.
        Assert.Equal(new Vector2(posX, posY), child.AnchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_moves_the_rect_and_the_anchored_position_follows()
    {
        var (w, parent) = World();
        using var _ = w;
        var child = w.Create("Child", parent.Transform).AddComponent<RectTransform>();
        child.AnchorMin = child.AnchorMax = new Vector2(0, 0); // bottom-left corner of the panel: (40, 710)
        child.SizeDelta = new Vector2(100, 100);
        child.AnchoredPosition = new Vector2(60, 40);
        Assert.Equal(new Vector2(100, 750), child.CanvasCenter);

        // What a tween does: write the local position (pivot relative to the parent's pivot).
        child.Transform.LocalPosition = new Vector3(0, 0, 0);
        // The local position counts from the parent's pivot, here the panel's centre, while the
        // anchored position counts from the anchor at its corner. The same spot therefore reads
        // (0, 0) in one and (500, 250) in the other.
        Assert.Equal(new Vector2(540, 960), child.CanvasCenter);
        Assert.Equal(new Vector2(500, 250), child.AnchoredPosition);

        // Resizing the parent keeps the child on its anchor.
        parent.SizeDelta = new Vector2(800, 500);
        // The panel shrinks about its centre, so its left edge moves from 40 to 140. The child
        // keeps its offset of 500 from that edge, not its place on the canvas.
        Assert.Equal(new Vector2(140 + 500, 710 + 250), child.CanvasCenter);
    }

    [Fact]
    public void Scale_and_z_rotation_apply_about_the_pivot_and_through_parents()
    {
        var (w, parent) = World();
        using var _ = w;
        var child = UiBuilder.CreateRect(parent.Transform, "Needle", new Vector2(100, 0), new Vector2(200, 20));
        // Scaling the parent doubles the child's offset as well as its size: 100 from the pivot
        // becomes 200, and 200 × 20 becomes 400 × 40.
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var r = child.CanvasRect;
        Assert.Equal(new Vector2(540 + 200, 960), r.Center);
        Assert.Equal(new Vector2(400, 40), r.Size);

        parent.Transform.LocalScale = Vector3.One;
        // After a quarter turn CanvasRect is the upright box around the turned shape, so width and
        // height swap. The centre stays, because the child turns about its own pivot.
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        r = child.CanvasRect;
        Assert.Equal(640, r.Center.X, 3);
        Assert.Equal(960, r.Center.Y, 3);
        Assert.Equal(20, r.Width, 3);
        Assert.Equal(200, r.Height, 3);
        // A point along the needle's length (which now points up) hits; the same point sideways does not.
        Assert.True(child.ContainsCanvasPoint(new Vector2(640, 1050)));
        Assert.False(child.ContainsCanvasPoint(new Vector2(730, 960)));
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the rest is split into two
    /// equal bars. For 1000 × 1000 that is 1000 / 1920, leaving (1000 - 562.5) / 2 = 218.75 on each
    /// side.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1000, 1000, 1000f / 1920f, 218.75f, 0f)]
    [InlineData(1080, 2400, 1f, 0f, 240f)]
    public void Canvas_fits_the_window_uniformly_and_centres_with_bars(int w, int h, float scale, float offX, float offY)
    {
        using var world = new TestWorld();
        world.Runtime.Screen.Resize(w, h);
        var ui = world.Runtime.UI;
        Assert.Equal(scale, ui.ScaleFactor, 4);
        Assert.Equal(offX, ui.CanvasOffset.X, 3);
        Assert.Equal(offY, ui.CanvasOffset.Y, 3);
        // Corners and centre map both ways.
        var origin = ui.CanvasToScreen(Vector2.Zero);
        Assert.Equal(offX, origin.X, 2);
        Assert.Equal(offY, origin.Y, 2);
        var centre = ui.ScreenToCanvas(new Vector2(w / 2f, h / 2f));
        Assert.Equal(540, centre.X, 2);
        Assert.Equal(960, centre.Y, 2);
        var top = ui.CanvasToScreen(new Vector2(1080, 1920));
        Assert.Equal(w - offX, top.X, 2);
        Assert.Equal(h - offY, top.Y, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 1000)]
    public void Hit_testing_follows_the_scaled_canvas(int w, int h)
    {
        using var world = new TestWorld();
        world.Runtime.Screen.Resize(w, h);
        var canvas = UiBuilder.CreateCanvas(world.Runtime, "Canvas");
        // A button-sized image in the bottom-left corner of the canvas.
        var img = UiBuilder.CreateImage(canvas.Transform, "Corner", new Vector2(-540 + 100, -960 + 100), new Vector2(200, 200), Color.White);
        var ui = world.Runtime.UI;
        var inside = ui.CanvasToScreen(new Vector2(100, 100));
        Assert.Same(img, ui.Raycast(inside));
        // Just left of the canvas (in a bar, if there is one) or just past the image.
        Assert.Null(ui.Raycast(ui.CanvasToScreen(new Vector2(-5, 100))));
        Assert.Null(ui.Raycast(ui.CanvasToScreen(new Vector2(205, 100))));
    }
}
