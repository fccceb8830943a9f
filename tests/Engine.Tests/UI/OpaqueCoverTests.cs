/*
 * Checks which parts of the canvas OpaqueCover reports as fully hidden by opaque images, and how
 * PixelBox turns such areas into whole pixels. Collect fills a span supplied by the caller and
 * returns how many rectangles it wrote. The rule throughout is caution: an area may come out
 * smaller than the image, but must not include a pixel that could show what lies behind. Picture
 * builds the sprites for the cases about slicing, stretching and cached opacity.
 */
using System.Numerics;
using Silkstrike.Engine;
using Silkstrike.Engine.Desktop;

namespace Silkstrike.Engine.Tests.UI;

public class OpaqueCoverTests
{
    // A 400 × 200 image in the middle of the canvas spans x 340..740, y 860..1060.
    static readonly Vector2 Size = new(400, 200);

    /// <summary>A 40 × 40 picture, opaque but for one pixel, sliced with 10-pixel borders.</summary>
    static Sprite Picture(bool sliced, int clearX = -1, int clearY = -1)
    {
        var img = new ImageData("card", 40, 40);
        img.Fill(Color.White);
        // A negative clearX leaves the picture fully opaque; otherwise this one pixel becomes half
        // transparent.
        if (clearX >= 0) img.Set(clearX, clearY, Color.White.WithAlpha(0.5f));
        return new Sprite(img, border: sliced ? new Vector4(10) : Vector4.Zero);
    }

    /// <summary>
    /// A corner radius of 20 takes 20 units off the left and right only, leaving the full-height
    /// strip between the corners. A sliced image loses its 10-unit border on all sides, giving 380
    /// × 180. A width of zero stands for "no cover expected".
    /// </summary>
    [Theory]
    [InlineData("plain", 340, 860, 400, 200)]
    [InlineData("translucent", 0, 0, 0, 0)]
    [InlineData("tinted translucent", 0, 0, 0, 0)]
    [InlineData("rounded", 360, 860, 360, 200)]
    [InlineData("turned", 0, 0, 0, 0)]
    [InlineData("half filled", 0, 0, 0, 0)]
    [InlineData("full radial fill", 340, 860, 400, 200)]
    [InlineData("sliced", 350, 870, 380, 180)]
    // A see-through pixel in the border's corner is never stretched over the middle.
    [InlineData("sliced, clear corner", 350, 870, 380, 180)]
    // The ring next to the middle is read by the filter at the middle's edge.
    [InlineData("sliced, clear ring", 0, 0, 0, 0)]
    [InlineData("sliced, clear middle", 0, 0, 0, 0)]
    // Stretched 10 × 5 times: half a source pixel is 5 × 2.5 canvas units.
    [InlineData("stretched", 345, 862.5f, 390, 195)]
    [InlineData("stretched, clear pixel", 0, 0, 0, 0)]
    [InlineData("inactive", 0, 0, 0, 0)]
    [InlineData("disabled", 0, 0, 0, 0)]
    [InlineData("small", 0, 0, 0, 0)]
    public void Only_surely_opaque_images_cover_the_canvas(string kind, float x, float y, float w, float h)
    {
        using var world = new TestWorld();
        var canvas = UiBuilder.CreateCanvas(world.Runtime, "Canvas");
        var img = UiBuilder.CreateImage(canvas.Transform, "Panel", Vector2.Zero, kind == "small" ? new Vector2(40, 40) : Size, Color.Hex(0x3366CC));
        switch (kind)
        {
            case "translucent": img.Color = img.Color.WithAlpha(0.97f); break;
            case "tinted translucent": img.Tint = Color.White.WithAlpha(0.5f); break;
            case "rounded": img.CornerRadius = 20; break;
            case "turned": img.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); break;
            case "half filled": img.FillMethod = FillMethod.Horizontal; img.FillAmount = 0.5f; break;
            // A radial fill at amount 1 shows the whole image, so the fill method alone must not
            // rule it out.
            case "full radial fill": img.FillMethod = FillMethod.Radial360; img.FillAmount = 1; break;
            case "sliced": img.Sprite = Picture(true); break;
            case "sliced, clear corner": img.Sprite = Picture(true, 0, 0); break;
            // The left border is columns 0 to 9, so column 9 touches the middle, which starts at
            // 10.
            case "sliced, clear ring": img.Sprite = Picture(true, 9, 20); break;
            case "sliced, clear middle": img.Sprite = Picture(true, 20, 20); break;
            case "stretched": img.Sprite = Picture(false); break;
            case "stretched, clear pixel": img.Sprite = Picture(false, 39, 0); break;
            case "inactive": img.GameObject.SetActive(false); break;
            case "disabled": img.Enabled = false; break;
        }
        world.Frames();

        Span<UiRect> rects = stackalloc UiRect[4];
        int n = OpaqueCover.Collect(world.Runtime.UI, rects);
        if (w == 0) { Assert.Equal(0, n); return; }
        Assert.Equal(1, n);
        Assert.Equal(x, rects[0].X, 3);
        Assert.Equal(y, rects[0].Y, 3);
        Assert.Equal(w, rects[0].Width, 3);
        Assert.Equal(h, rects[0].Height, 3);
    }

    /// <summary>
    /// MiddleOpaque keeps its answer until Touch announces a change. Code that edits pixels with
    /// Set has to call Touch afterwards, or the old answer stands.
    /// </summary>
    [Fact]
    public void A_sprite_whose_picture_changes_is_judged_again()
    {
        var sprite = Picture(false);
        Assert.True(sprite.MiddleOpaque);
        sprite.Image.Set(5, 5, Color.Clear);
        Assert.True(sprite.MiddleOpaque); // not told yet
        sprite.Image.Touch();
        Assert.False(sprite.MiddleOpaque);
    }

    [Fact]
    public void A_clipping_canvas_covers_only_its_own_area_and_an_inactive_canvas_nothing()
    {
        using var world = new TestWorld();
        var clipped = UiBuilder.CreateCanvas(world.Runtime, "Clipped");
        clipped.ClipToCanvas = true;
        // Spans x -100..300 beyond the canvas's left edge.
        UiBuilder.CreateImage(clipped.Transform, "Wide", new Vector2(-440, 0), Size, Color.White);
        var hidden = UiBuilder.CreateCanvas(world.Runtime, "Hidden", sortOrder: 1);
        UiBuilder.CreateImage(hidden.Transform, "Panel", Vector2.Zero, Size, Color.White);
        hidden.GameObject.SetActive(false);
        world.Frames();

        Span<UiRect> rects = stackalloc UiRect[4];
        Assert.Equal(1, OpaqueCover.Collect(world.Runtime.UI, rects));
        // The image spans -100..300 and is cut at the canvas edge, leaving 0..300. The hidden
        // canvas adds nothing, although its image alone would count.
        Assert.Equal(new UiRect(0, 860, 300, 200), rects[0]);
    }

    /// <summary>
    /// Pixels count from the top, so y is flipped. In the second row the left edge is 341 × 0.5 =
    /// 170.5, rounded up to 171, and the right is 370.5, rounded down to 370, so 199 pixels remain.
    /// The last row covers half a pixel, which leaves no whole one, and the call returns false.
    /// </summary>
    [Theory]
    // canvas rect (y up), scale, offset, view → whole pixels inside (from the top-left), or none
    [InlineData(340, 860, 400, 200, 0.5f, 0, 0, 170, 430, 200, 100)]
    // Fractions round inwards.
    [InlineData(341, 861, 400, 200, 0.5f, 0, 0, 171, 430, 199, 99)]
    // A letterboxed canvas moves by its bars.
    [InlineData(340, 860, 400, 200, 0.5f, 0, 40, 170, 470, 200, 100)]
    // Cut to the view.
    [InlineData(-100, 0, 400, 300, 0.5f, 0, 0, 0, 810, 150, 150)]
    [InlineData(340, 860, 1, 200, 0.5f, 0, 0, 0, 0, 0, 0)]
    public void Covered_canvas_rectangles_become_whole_pixels_inside_the_view(float x, float y, float w, float h, float scale, float ox, float oy,
        int bx, int by, int bw, int bh)
    {
        // The view grows by the offset at top and bottom, so the canvas with bars is centred in
        // it.
        var view = new PixelBox(0, 0, 540, 960 + (int)oy * 2);
        bool any = PixelBox.Inside(new UiRect(x, y, w, h), 1920, scale, new Vector2(ox, oy), view, out var box);
        Assert.Equal(bw > 0, any);
        if (any) Assert.Equal(new PixelBox(bx, by, bw, bh), box);
    }
}
