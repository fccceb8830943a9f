/*
 * Checks where GridLayout puts its children, and whether a canvas that clips still takes hits in
 * the bars beside it. Both tests build a small UI with UiBuilder and run a frame before reading
 * the result. The grid test reads local positions, while the clipping test sends screen points
 * through Raycast.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.UI;

public class GridLayoutTests
{
    /// <summary>
    /// With 5 children in 2 columns and 3 rows, the last takes column 0 of row 2: x = (0 - 0.5) ×
    /// 100 = -50, y = (1 - 2) × 100 = -100. Zero rows means as many as the children need.
    /// </summary>
    [Theory]
    // children, columns, rows, centre partial row → expected (x, y) of the last child
    [InlineData(1, 2, 3, false, -50, 100)]
    [InlineData(6, 2, 3, false, 50, -100)]
    [InlineData(5, 2, 3, false, -50, -100)]
    [InlineData(3, 16, 0, true, 100, 0)]
    [InlineData(1, 16, 0, true, 0, 0)]
    [InlineData(3, 2, 0, true, 0, -50)]
    public void Children_take_their_cells_around_the_pivot(int children, int columns, int rows, bool centre, float x, float y)
    {
        using var w = new TestWorld();
        var canvas = UiBuilder.CreateCanvas(w.Runtime, "Canvas");
        var holder = UiBuilder.CreateRect(canvas.Transform, "Grid", Vector2.Zero, new Vector2(400, 400));
        var grid = holder.GameObject.AddComponent<GridLayout>();
        grid.Columns = columns;
        grid.Rows = rows;
        grid.CentrePartialRow = centre;
        grid.Spacing = new Vector2(100, 100);
        // 999 is a position no cell has, so a child the layout missed stands out.
        for (int i = 0; i < children; i++) UiBuilder.CreateRect(holder.Transform, "Cell " + i, new Vector2(999, 999), new Vector2(10, 10));
        w.Frames(1);
        var last = holder.Transform.GetChild(children - 1).LocalPosition;
        Assert.Equal(new Vector3(x, y, 0), last);
        // One more child is placed before the next picture.
        UiBuilder.CreateRect(holder.Transform, "Extra", new Vector2(999, 999), new Vector2(10, 10));
        w.Frames(1);
        Assert.NotEqual(999, holder.Transform.GetChild(children).LocalPosition.X);
    }
}

public class ClipToCanvasTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_clipped_canvas_is_not_hit_in_the_bars_beside_it(bool clip, bool hit)
    {
        using var w = new TestWorld();
        // A square window: the canvas stands in the middle with bars left and right.
        w.Runtime.Screen.Resize(1000, 1000);
        var canvas = UiBuilder.CreateCanvas(w.Runtime, "Canvas");
        canvas.ClipToCanvas = clip;
        // Wider than the canvas, reaching into the bars.
        var wide = UiBuilder.CreateImage(canvas.Transform, "Wide", Vector2.Zero, new Vector2(3000, 400), Color.White);
        w.Frames(1);
        // The scale is 1000 / 1920 and the left bar 218.75 pixels, so x = 980 maps to about 1462
        // on a canvas 1080 wide. The image reaches to 2040.
        var inBar = new Vector2(980, 500);
        Assert.True(w.Runtime.UI.ScreenToCanvas(inBar).X > Canvas.ReferenceResolution.X);
        Assert.Equal(hit ? wide : null, w.Runtime.UI.Raycast(inBar));
        Assert.Equal(wide, w.Runtime.UI.Raycast(new Vector2(500, 500)));
    }
}
