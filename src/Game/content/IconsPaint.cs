using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>A 2D shape as a signed distance (negative inside) in picture units: 1 is the picture's width, x grows right
/// and y down. It carries a box that holds it, so drawing only visits the pixels it can touch.</summary>
public sealed class PaintShape
{
    readonly Func<Vector2, float> _d;

    public PaintShape(Func<Vector2, float> distance, Vector2 min, Vector2 max)
    {
        _d = distance;
        Min = min;
        Max = max;
    }

    public Vector2 Min { get; }
    public Vector2 Max { get; }
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;

    public float Distance(Vector2 p) => _d(p);

    public PaintShape Union(PaintShape other)
    {
        var a = _d; var b = other._d;
        return new(p => MathF.Min(a(p), b(p)), Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));
    }

    /// <summary>Union with the seam rounded over a width of k.</summary>
    public PaintShape SmoothUnion(PaintShape other, float k)
    {
        var a = _d; var b = other._d;
        return new(p =>
        {
            float d1 = a(p), d2 = b(p);
            float h = Mathx.Clamp01(0.5f + 0.5f * (d2 - d1) / k);
            return d2 + (d1 - d2) * h - k * h * (1 - h);
        }, Vector2.Min(Min, other.Min) - new Vector2(k), Vector2.Max(Max, other.Max) + new Vector2(k));
    }

    public PaintShape Subtract(PaintShape other)
    {
        var a = _d; var b = other._d;
        return new(p => MathF.Max(a(p), -b(p)), Min, Max);
    }

    public PaintShape Intersect(PaintShape other)
    {
        var a = _d; var b = other._d;
        return new(p => MathF.Max(a(p), b(p)), Vector2.Max(Min, other.Min), Vector2.Min(Max, other.Max));
    }

    /// <summary>Grown outwards by r (shrunk when r is negative).</summary>
    public PaintShape Grow(float r)
    {
        var a = _d;
        var pad = new Vector2(MathF.Max(0, r));
        return new(p => a(p) - r, Min - pad, Max + pad);
    }

    /// <summary>A band of the given half width along the edge.</summary>
    public PaintShape Outline(float halfWidth)
    {
        var a = _d;
        return new(p => MathF.Abs(a(p)) - halfWidth, Min - new Vector2(halfWidth), Max + new Vector2(halfWidth));
    }

    public PaintShape Shift(Vector2 by)
    {
        var a = _d;
        return new(p => a(p - by), Min + by, Max + by);
    }

    public PaintShape Shift(float x, float y) => Shift(new Vector2(x, y));

    /// <summary>Turned clockwise on the picture by the given degrees about a pivot.</summary>
    public PaintShape Rotate(float degrees, Vector2 pivot)
    {
        var a = _d;
        float r = degrees * Mathx.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        Vector2 Turn(Vector2 v, float sin) => new(v.X * c - v.Y * sin, v.X * sin + v.Y * c);
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        Span<Vector2> corners = stackalloc Vector2[] { Min, new(Max.X, Min.Y), Max, new(Min.X, Max.Y) };
        foreach (var k in corners)
        {
            var q = pivot + Turn(k - pivot, s);
            lo = Vector2.Min(lo, q); hi = Vector2.Max(hi, q);
        }
        return new(p => a(pivot + Turn(p - pivot, -s)), lo, hi);
    }

    /// <summary>Scaled about a pivot (distances scale with it).</summary>
    public PaintShape Scale(float k, Vector2 pivot)
    {
        var a = _d;
        return new(p => a(pivot + (p - pivot) / k) * k, pivot + (Min - pivot) * k, pivot + (Max - pivot) * k);
    }

    /// <summary>Mirrored left to right about x = axis.</summary>
    public PaintShape MirrorX(float axis)
    {
        var a = _d;
        return new(p => a(new Vector2(2 * axis - p.X, p.Y)), new Vector2(2 * axis - Max.X, Min.Y), new Vector2(2 * axis - Min.X, Max.Y));
    }
}

/// <summary>Drawing into pictures with anti-aliased distance shapes, gradients and the bold "sticker" style the icons
/// share (drop shadow, dark outline, gradient body, top highlight, bottom shade). Meant for generating pictures once,
/// not for per-frame work.</summary>
public static class Paint
{
    // Shapes.

    public static PaintShape Circle(Vector2 c, float r) =>
        new(p => Vector2.Distance(p, c) - r, c - new Vector2(r), c + new Vector2(r));

    public static PaintShape Circle(float x, float y, float r) => Circle(new Vector2(x, y), r);

    /// <summary>An ellipse (a close approximation of the true distance, exact on the axes).</summary>
    public static PaintShape Ellipse(Vector2 c, Vector2 radii) =>
        new(p =>
        {
            var q = (p - c) / radii;
            float k0 = q.Length();
            if (k0 < 1e-6f) return -MathF.Min(radii.X, radii.Y);
            float k1 = ((p - c) / (radii * radii)).Length();
            return k0 * (k0 - 1) / k1;
        }, c - radii, c + radii);

    /// <summary>A rectangle of the given half size with rounded corners.</summary>
    public static PaintShape RoundRect(Vector2 c, Vector2 half, float radius)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        return new(p =>
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
        }, c - half, c + half);
    }

    public static PaintShape Rect(float x0, float y0, float x1, float y1, float radius = 0) =>
        RoundRect(new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f), new Vector2(MathF.Abs(x1 - x0) * 0.5f, MathF.Abs(y1 - y0) * 0.5f), radius);

    /// <summary>A segment with round ends, r thick on each side.</summary>
    public static PaintShape Capsule(Vector2 a, Vector2 b, float r) =>
        new(p => SegmentDistance(p, a, b) - r, Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r));

    /// <summary>A chain of round-ended segments through the points.</summary>
    public static PaintShape Polyline(Vector2[] pts, float r)
    {
        if (pts.Length == 1) return Circle(pts[0], r);
        var lo = pts[0]; var hi = pts[0];
        foreach (var q in pts) { lo = Vector2.Min(lo, q); hi = Vector2.Max(hi, q); }
        return new(p =>
        {
            float d = float.MaxValue;
            for (int i = 0; i + 1 < pts.Length; i++) d = MathF.Min(d, SegmentDistance(p, pts[i], pts[i + 1]));
            return d - r;
        }, lo - new Vector2(r), hi + new Vector2(r));
    }

    /// <summary>A closed polygon (either winding, may be concave) with its exact distance.</summary>
    public static PaintShape Polygon(params Vector2[] v)
    {
        var lo = v[0]; var hi = v[0];
        foreach (var q in v) { lo = Vector2.Min(lo, q); hi = Vector2.Max(hi, q); }
        return new(p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }, lo, hi);
    }

    /// <summary>A star with n points; the first points straight up when rotation is 0.</summary>
    public static PaintShape Star(Vector2 c, float outer, float inner, int points, float rotationDegrees = 0)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = (rotationDegrees - 90) * Mathx.Deg2Rad + i * MathF.PI / points;
            float r = (i & 1) == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(v);
    }

    /// <summary>A regular polygon with n corners, the first straight up when rotation is 0.</summary>
    public static PaintShape RegularPolygon(Vector2 c, float r, int corners, float rotationDegrees = 0)
    {
        var v = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = (rotationDegrees - 90) * Mathx.Deg2Rad + i * MathF.Tau / corners;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(v);
    }

    public static PaintShape Ring(Vector2 c, float r, float halfWidth) => Circle(c, r).Outline(halfWidth);

    /// <summary>Everything on one side of a line through the point: the side the normal points away from is inside.</summary>
    public static PaintShape HalfPlane(Vector2 point, Vector2 normal)
    {
        var n = Vector2.Normalize(normal);
        return new(p => Vector2.Dot(p - point, n), new Vector2(-4), new Vector2(4));
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float l2 = Vector2.Dot(ba, ba);
        float h = l2 < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / l2, 0, 1);
        return (pa - ba * h).Length();
    }

    // Fills: the colour at a point of the picture.

    public static Func<Vector2, Color> Solid(Color c) => _ => c;

    /// <summary>Top colour at y0 blending to the bottom colour at y1.</summary>
    public static Func<Vector2, Color> Vertical(Color top, Color bottom, float y0, float y1) =>
        p => Color.Lerp(top, bottom, (p.Y - y0) / MathF.Max(1e-6f, y1 - y0));

    public static Func<Vector2, Color> Linear(Vector2 a, Vector2 b, Color ca, Color cb)
    {
        var ab = b - a;
        float l2 = MathF.Max(1e-9f, ab.LengthSquared());
        return p => Color.Lerp(ca, cb, Vector2.Dot(p - a, ab) / l2);
    }

    public static Func<Vector2, Color> Radial(Vector2 c, float r, Color inner, Color outer) =>
        p => Color.Lerp(inner, outer, Vector2.Distance(p, c) / MathF.Max(1e-6f, r));

    // Drawing.

    /// <summary>Blends the shape onto the picture. A feather (picture units) softens the edge for glows and shadows;
    /// without one the edge is anti-aliased over one pixel.</summary>
    public static void Fill(ImageData img, PaintShape shape, Func<Vector2, Color> fill, float feather = 0)
    {
        float w = img.Width;
        float px = 1f / w;
        float soft = MathF.Max(px * 0.5f, feather);
        int x0 = Math.Max(0, (int)MathF.Floor((shape.Min.X - soft) * w) - 1), x1 = Math.Min(img.Width - 1, (int)MathF.Ceiling((shape.Max.X + soft) * w) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor((shape.Min.Y - soft) * w) - 1), y1 = Math.Min(img.Height - 1, (int)MathF.Ceiling((shape.Max.Y + soft) * w) + 1);
        var pixels = img.Pixels;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                float d = shape.Distance(p);
                if (d >= soft) continue;
                float cov = feather > 0 ? 1 - SmoothStep(-soft, soft, d) : Mathx.Clamp01(0.5f - d / px);
                if (cov <= 0) continue;
                var c = fill(p);
                BlendInto(pixels, (y * img.Width + x) * 4, c.R, c.G, c.B, c.A * cov);
            }
    }

    public static void Fill(ImageData img, PaintShape shape, Color color, float feather = 0) => Fill(img, shape, Solid(color), feather);

    /// <summary>Source-over blend in straight alpha, straight into the pixel bytes.</summary>
    static void BlendInto(byte[] px, int i, float r, float g, float b, float a)
    {
        if (a <= 0) return;
        float da = px[i + 3] / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 1e-6f) return;
        float keep = da * (1 - a);
        px[i] = ToByte((r * a + px[i] / 255f * keep) / oa);
        px[i + 1] = ToByte((g * a + px[i + 1] / 255f * keep) / oa);
        px[i + 2] = ToByte((b * a + px[i + 2] / 255f * keep) / oa);
        px[i + 3] = ToByte(oa);
    }

    static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);

    public static float SmoothStep(float e0, float e1, float x)
    {
        float t = Mathx.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3 - 2 * t);
    }

    /// <summary>The bold look every icon shares: a soft drop shadow, a dark outline, a top-to-bottom gradient body, a
    /// darker band along the bottom, a bright rim along the top and an optional gloss spot.</summary>
    public static void Sticker(ImageData img, PaintShape body, Color top, Color bottom, Color outline, float outlineWidth,
        float shadow = 0.025f, bool gloss = true, float rim = 0.06f)
    {
        var outer = body.Grow(outlineWidth);
        if (shadow > 0) Fill(img, outer.Shift(0, shadow), new Color(0.05f, 0.02f, 0.1f, 0.32f), shadow * 0.7f);
        Fill(img, outer, outline);
        Fill(img, body, Vertical(top, bottom, body.Min.Y, body.Max.Y));
        float h = body.Size.Y;
        if (rim > 0)
        {
            Fill(img, body.Subtract(body.Shift(0, -h * rim)), Shade(bottom, 0.72f).WithAlpha(0.55f));
            Fill(img, body.Grow(-outlineWidth * 0.2f).Subtract(body.Shift(0, h * rim * 0.9f)), new Color(1, 1, 1, 0.5f));
        }
        if (gloss)
        {
            var spot = Ellipse(new Vector2(body.Min.X + body.Size.X * 0.36f, body.Min.Y + h * 0.24f), new Vector2(body.Size.X * 0.2f, h * 0.09f));
            Fill(img, spot.Intersect(body.Grow(-outlineWidth * 0.6f)), new Color(1, 1, 1, 0.42f), px(img) * 1.5f);
        }
    }

    /// <summary>A flat shape with an outline and a top-to-bottom gradient, for details drawn over a sticker.</summary>
    public static void Detail(ImageData img, PaintShape shape, Color top, Color bottom, Color outline, float outlineWidth)
    {
        if (outlineWidth > 0) Fill(img, shape.Grow(outlineWidth), outline);
        Fill(img, shape, Vertical(top, bottom, shape.Min.Y, shape.Max.Y));
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(ImageData img, Vector2 c, float r, Color color)
    {
        var s = Star(c, r, r * 0.22f, 4);
        Fill(img, Circle(c, r * 0.55f), color.WithAlpha(color.A * 0.35f), r * 0.5f);
        Fill(img, s, color);
    }

    static float px(ImageData img) => 1f / img.Width;

    /// <summary>Darker (k below 1) or lighter (k above 1) in each channel, keeping alpha.</summary>
    public static Color Shade(Color c, float k) => new(Mathx.Clamp01(c.R * k), Mathx.Clamp01(c.G * k), Mathx.Clamp01(c.B * k), c.A);

    /// <summary>Towards white by t.</summary>
    public static Color Tint(Color c, float t) => Color.Lerp(c, Color.White.WithAlpha(c.A), t);

    // Per-pixel pictures (textures).

    /// <summary>Fills every pixel from a function of its coordinates.</summary>
    public static void Pixels(ImageData img, Func<int, int, Color> colour)
    {
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                img.Set(x, y, colour(x, y));
    }

    /// <summary>Hash of a lattice point to [0, 1).</summary>
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 13; h *= 0x85EBCA6Bu; h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth value noise in [0, 1); with a period it tiles seamlessly every period lattice cells.</summary>
    public static float Noise(float x, float y, int seed, int period = 0)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float u = fx * fx * (3 - 2 * fx), v = fy * fy * (3 - 2 * fy);
        int Wrap(int a) => period > 0 ? ((a % period) + period) % period : a;
        float a00 = Hash(Wrap(xi), Wrap(yi), seed), a10 = Hash(Wrap(xi + 1), Wrap(yi), seed);
        float a01 = Hash(Wrap(xi), Wrap(yi + 1), seed), a11 = Hash(Wrap(xi + 1), Wrap(yi + 1), seed);
        return Mathx.LerpUnclamped(Mathx.LerpUnclamped(a00, a10, u), Mathx.LerpUnclamped(a01, a11, u), v);
    }

    /// <summary>A few octaves of <see cref="Noise"/>, still in [0, 1) and still tiling when a period is given.</summary>
    public static float Fractal(float x, float y, int seed, int octaves = 4, int period = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Noise(x, y, seed + o * 131, period) * amp;
            norm += amp;
            x *= 2; y *= 2; period *= 2; amp *= 0.5f;
        }
        return sum / norm;
    }
}
