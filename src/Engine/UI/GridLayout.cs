using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Places the children of its object in a grid, left to right and top to bottom, the whole grid centred on
/// the object's pivot: a row of page dots is a grid of one row. Children are placed again whenever their number
/// changes, before the frame is drawn, or at once by <see cref="Arrange"/>.</summary>
public sealed class GridLayout : Component
{
    int _arranged = -1;

    /// <summary>Cells in a row; at least 1.</summary>
    public int Columns { get; set; } = 1;
    /// <summary>Distance between the centres of neighbouring cells, in canvas units.</summary>
    public Vector2 Spacing { get; set; } = new(100, 100);
    /// <summary>Rows the grid is laid out for at least, so a grid that is not full keeps its cells where a full one has them.</summary>
    public int Rows { get; set; }
    /// <summary>A row with fewer children than columns is centred; otherwise it starts at the left like the rest.</summary>
    public bool CentrePartialRow { get; set; } = true;

    public void Arrange()
    {
        int n = Transform.ChildCount;
        _arranged = n;
        if (n == 0) return;
        int cols = Math.Max(1, Columns);
        int rows = Math.Max(Rows, (n + cols - 1) / cols);
        for (int i = 0; i < n; i++)
        {
            int r = i / cols, c = i % cols;
            int inRow = CentrePartialRow ? Math.Min(cols, n - r * cols) : cols;
            float x = (c - (inRow - 1) * 0.5f) * Spacing.X;
            float y = ((rows - 1) * 0.5f - r) * Spacing.Y;
            var child = Transform.GetChild(i);
            child.LocalPosition = new Vector3(x, y, child.LocalPosition.Z);
        }
    }

    protected internal override void OnEnabled() => Arrange();

    protected internal override void OnLateFrame()
    {
        if (Transform.ChildCount != _arranged) Arrange();
    }
}
