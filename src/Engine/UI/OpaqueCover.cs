using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>The parts of the canvas the UI paints over with fully opaque pixels. The 3D picture under them is never
/// seen, so a renderer can keep it from being shaded; on a software rasteriser a full-width panel is a fifth of the
/// frame. Only what is certain counts: axis-aligned plain rectangles (less their rounded corners) and sprites (the
/// middle of a nine-slice, or a whole stretched picture less half a source pixel of filtering at its edge) drawn at
/// full opacity and not partly filled. The walk follows the painter's: active canvases, active objects, enabled
/// images.</summary>
public static class OpaqueCover
{
    /// <summary>Rectangles smaller than this on either side (canvas units) save too little to be worth a draw.</summary>
    public const float MinSide = 48;

    /// <summary>Fills <paramref name="rects"/> with covered rectangles in canvas units (y up) and returns how many;
    /// stops when the span is full.</summary>
    public static int Collect(UiSystem ui, Span<UiRect> rects)
    {
        int n = 0;
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count && n < rects.Length; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            RectTransform.CanvasRoot(out var frame, out var rect);
            Walk(canvas.Transform, frame, rect, canvas.ClipToCanvas, rects, ref n);
        }
        return n;
    }

    static void Walk(Transform t, in Matrix3x2 frame, in UiRect rect, bool clip, Span<UiRect> rects, ref int n)
    {
        var cs = t.GameObject.Components;
        for (int i = 0; i < cs.Count && n < rects.Length; i++)
            if (cs[i] is Image { IsActiveAndEnabled: true } img && Covered(img, frame, rect, out var r))
            {
                if (clip) r = Intersect(r, Canvas.FullRect);
                if (r.Width >= MinSide && r.Height >= MinSide) rects[n++] = r;
            }
        for (int i = 0; i < t.ChildCount && n < rects.Length; i++)
        {
            var child = t.GetChild(i);
            var go = child.GameObject;
            if (!go.ActiveInHierarchy || go.GetComponent<Canvas>() != null) continue;
            RectTransform.Node(child, frame, rect, out var cf, out var cr);
            Walk(child, cf, cr, clip, rects, ref n);
        }
    }

    /// <summary>The canvas rectangle an image surely paints opaque, if any.</summary>
    internal static bool Covered(Image img, in Matrix3x2 frame, in UiRect layoutRect, out UiRect covered)
    {
        covered = default;
        if (img.DrawColor.A8 != 255) return false;
        bool whole = img.FillMethod == FillMethod.None || (img.FillMethod == FillMethod.Radial360 && img.FillAmount >= 0.9999f);
        if (!whole) return false;
        // Turned or skewed frames are left out: their bounds are more than they paint.
        if (MathF.Abs(frame.M12) > 1e-4f || MathF.Abs(frame.M21) > 1e-4f) return false;
        var local = img.DrawRect(layoutRect);
        if (!(local.Width > 0 && local.Height > 0)) return false;
        var b = RectTransform.Bounds(local, frame);
        var sprite = img.Sprite;
        if (sprite == null)
        {
            float sx = MathF.Abs(frame.M11), sy = MathF.Abs(frame.M22);
            float radius = MathF.Min(img.CornerRadius * MathF.Min(sx, sy), MathF.Min(b.Width, b.Height) * 0.5f);
            if (radius > 0)
            {
                // A rounded rectangle holds a full-width band and a full-height band; the larger one counts.
                var wide = new UiRect(b.X, b.Y + radius, b.Width, b.Height - 2 * radius);
                var tall = new UiRect(b.X + radius, b.Y, b.Width - 2 * radius, b.Height);
                b = wide.Width * wide.Height >= tall.Width * tall.Height ? wide : tall;
            }
        }
        else
        {
            if (!sprite.MiddleOpaque) return false;
            if (sprite.IsSliced)
            {
                // Borders are drawn at their own size in canvas units; the middle fills what is left.
                var e = sprite.Border;
                b = new UiRect(b.X + e.X, b.Y + e.Y, b.Width - e.X - e.Z, b.Height - e.Y - e.W);
            }
            else
            {
                float hx = 0.5f * b.Width / sprite.Width, hy = 0.5f * b.Height / sprite.Height;
                b = new UiRect(b.X + hx, b.Y + hy, b.Width - 2 * hx, b.Height - 2 * hy);
            }
        }
        if (!(b.Width > 0 && b.Height > 0)) return false;
        covered = b;
        return true;
    }

    static UiRect Intersect(in UiRect a, in UiRect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return max.X > min.X && max.Y > min.Y ? UiRect.FromMinMax(min, max) : default;
    }
}
