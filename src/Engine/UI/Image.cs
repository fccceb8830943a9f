using System.Numerics;

namespace Silkstrike.Engine;

public enum FillMethod : byte { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: horizontal fills read Left/Right, vertical Bottom/Top, radial fills start
/// from the named edge's midpoint.</summary>
public enum FillOrigin : byte { Bottom, Left, Top, Right }

/// <summary>A sprite or a plain (optionally rounded) rectangle, tinted, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    float _fill = 1;
    float _corner;

    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; }
    public FillOrigin FillOrigin { get; set; }
    /// <summary>Radial fills sweep clockwise on screen when set.</summary>
    public bool FillClockwise { get; set; } = true;
    /// <summary>0 to 1; only drawn partly when a fill method is set.</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? _fill : Mathx.Clamp01(value); }
    /// <summary>Keeps the sprite's shape, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Corner radius in canvas units for plain rectangles; half the short side makes a pill or a circle.</summary>
    public float CornerRadius { get => _corner; set => _corner = float.IsFinite(value) && value > 0 ? value : 0; }

    /// <summary>The rectangle the picture covers inside the given layout rectangle.</summary>
    public UiRect DrawRect(in UiRect rect)
    {
        if (!PreserveAspect || Sprite == null || rect.Width <= 0 || rect.Height <= 0) return rect;
        float aspect = Sprite.Aspect;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new UiRect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new UiRect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    /// <summary>For a horizontal or vertical fill, the part of the rectangle that shows, as normalised
    /// (min, max) within it; the whole rectangle otherwise.</summary>
    public (Vector2 min, Vector2 max) LinearFillSpan()
    {
        float f = _fill;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == FillOrigin.Right ? (new(1 - f, 0), Vector2.One) : (Vector2.Zero, new(f, 1)),
            FillMethod.Vertical => FillOrigin == FillOrigin.Top ? (new(0, 1 - f), Vector2.One) : (Vector2.Zero, new(1, f)),
            _ => (Vector2.Zero, Vector2.One),
        };
    }

    /// <summary>Outline of a radial fill as a fan around the centre, in normalised rectangle coordinates
    /// (0..1). The first point is the centre. Returns the point count (0 when nothing shows); needs 8 slots.</summary>
    public int RadialFillPolygon(Span<Vector2> points) => RadialPolygon(_fill, FillOrigin, FillClockwise, points);

    internal static int RadialPolygon(float fill, FillOrigin origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < 8) throw new ArgumentException("needs 8 points", nameof(points));
        fill = Mathx.Clamp01(fill);
        if (fill <= 0) return 0;
        // Angles in a unit square centred on 0 (so 1/8 of a turn reaches a corner whatever the aspect).
        float start = origin switch { FillOrigin.Right => 0, FillOrigin.Top => MathF.PI / 2, FillOrigin.Left => MathF.PI, _ => -MathF.PI / 2 };
        float dir = clockwise ? -1 : 1;
        float sweep = fill * MathF.Tau;
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = Edge(start);
        // Corners sit at 45° + k·90°; add those strictly inside the sweep, in sweep order.
        Span<float> rel = stackalloc float[4];
        for (int k = 0; k < 4; k++) rel[k] = Wrap((MathF.PI / 4 + k * MathF.PI / 2 - start) * dir);
        rel.Sort();
        for (int k = 0; k < 4; k++)
            if (rel[k] > 1e-6f && rel[k] < sweep - 1e-6f) points[n++] = Edge(start + dir * rel[k]);
        points[n++] = Edge(start + dir * sweep);
        return n;
    }

    static float Wrap(float a)
    {
        a %= MathF.Tau;
        return a < 0 ? a + MathF.Tau : a;
    }

    /// <summary>Where a ray from the centre at this angle leaves the unit square, in 0..1 coordinates.</summary>
    static Vector2 Edge(float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float t = 0.5f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(0.5f + c * t, 0.5f + s * t);
    }
}
