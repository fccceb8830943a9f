using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Paints one look's portrait: the figure's parts as distance shapes, each lit as a soft bulge from the
/// upper left, patterned with the look's own suit colours, edged where it overlaps another part. The outline and
/// shadow round the whole figure come afterwards (<see cref="Portraits"/>). Picture units: 1 is the width, y down.</summary>
sealed partial class PortraitPainter
{
    readonly ImageData _img;
    readonly SpiderSkinType _type;
    readonly SuitStyle _s;
    readonly float _px;
    /// <summary>Half width of the suit's web lines in picture units.</summary>
    readonly float _line;

    public PortraitPainter(ImageData img, SpiderSkinType type)
    {
        _img = img;
        _type = type;
        _px = 1f / img.Width;
        _s = type switch
        {
            // The stout model's own suit: bigger cells, bolder lines; the furry one's gloves and mask.
            SpiderSkinType.Trotter => new SuitStyle { WebScale = 1.3f, LineWidth = 0.005f },
            SpiderSkinType.Fuzzle => new SuitStyle { WebScale = 1.2f },
            _ => Looks.StyleFor(type),
        };
        // The suit's line widths are in metres on the model; a head is about 0.27 m wide and 0.37 of the picture.
        _line = MathF.Max(_s.LineWidth * 1.05f, _px * 0.55f);
    }

    public void Render()
    {
        switch (_type)
        {
            case SpiderSkinType.Trotter: PaintTrotter(); break;
            case SpiderSkinType.Fuzzle: PaintFuzzle(); break;
            default: PaintCrawler(); break;
        }
    }

    // ---- light ----

    static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.45f, -0.7f, 0.8f));
    static readonly Vector3 HalfDir = Vector3.Normalize(LightDir + Vector3.UnitZ);
    static readonly Color OutlineInk = Color.Hex(0x1A1026);

    /// <summary>A part lit as if its shape rose out of the picture with edges rounded over <paramref name="bevel"/>:
    /// bright towards the upper left, shaded and cooler towards the lower right, a highlight where the surface faces
    /// the light and a faint back light along the lower right edge. A thin dark edge of its own goes under it (seen
    /// where it overlaps what was painted before). One pass: the shape's distance is found once per pixel, and twice
    /// more for its slope only inside the rounded edge.</summary>
    void Part(PaintShape shape, Func<Vector2, Color> albedo, float bevel, Color edgeOf, float edge = 0.0055f, float shine = 0.28f)
    {
        var edgeColour = EdgeColour(edgeOf);
        int w = _img.Width;
        float px = _px, pad = edge + 2 * px;
        int x0 = Math.Max(0, (int)MathF.Floor((shape.Min.X - pad) * w)), x1 = Math.Min(w - 1, (int)MathF.Ceiling((shape.Max.X + pad) * w));
        int y0 = Math.Max(0, (int)MathF.Floor((shape.Min.Y - pad) * w)), y1 = Math.Min(_img.Height - 1, (int)MathF.Ceiling((shape.Max.Y + pad) * w));
        float e = px * 0.75f;
        var pixels = _img.Pixels;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                float d = shape.Distance(p);
                if (d >= edge + px * 0.5f) continue;
                int i = (y * w + x) * 4;
                if (edge > 0) Blend(pixels, i, edgeColour, Mathx.Clamp01(0.5f - (d - edge) / px));
                float cover = Mathx.Clamp01(0.5f - d / px);
                if (cover <= 0) continue;
                var n = Vector3.UnitZ;
                float k = 1 - Mathx.Clamp01(-d / bevel);
                if (k > 0)
                {
                    var g = new Vector2(shape.Distance(p + new Vector2(e, 0)) - d, shape.Distance(p + new Vector2(0, e)) - d);
                    float gl = g.Length();
                    g = gl > 1e-9f ? g / gl : Vector2.Zero;
                    float z = MathF.Sqrt(MathF.Max(0.05f, 1 - k * k));
                    n = Vector3.Normalize(new Vector3(g.X * k, g.Y * k, z));
                }
                Blend(pixels, i, Shaded(albedo(p), n, k, shine), cover);
            }
    }

    static Color Shaded(Color c, Vector3 n, float k, float shine)
    {
        float diffuse = Vector3.Dot(n, LightDir) / LightDir.Z;
        float light = 0.5f + 0.5f * Paint.SmoothStep(-1.2f, 1f, diffuse) + 0.08f * MathF.Max(0, diffuse - 1);
        float cool = (1 - light) * 0.22f;
        float specular = MathF.Pow(MathF.Max(0, Vector3.Dot(n, HalfDir)), 28) * shine;
        float rim = k <= 0 ? 0 : MathF.Pow(k, 4) * MathF.Max(0, 0.55f * n.X + 0.83f * n.Y) * 0.3f;
        return new Color(
            Mathx.Clamp01(c.R * light + specular + rim * 0.55f),
            Mathx.Clamp01(c.G * light + specular + rim * 0.6f),
            Mathx.Clamp01(c.B * (light + cool) + specular + rim * 0.8f), c.A);
    }

    /// <summary>Source-over blend in straight alpha, straight into the pixel bytes.</summary>
    static void Blend(byte[] px, int i, Color c, float coverage)
    {
        float a = c.A * coverage;
        if (a <= 0) return;
        float da = px[i + 3] / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 1e-6f) return;
        float keep = da * (1 - a);
        px[i] = ToByte((c.R * a + px[i] / 255f * keep) / oa);
        px[i + 1] = ToByte((c.G * a + px[i + 1] / 255f * keep) / oa);
        px[i + 2] = ToByte((c.B * a + px[i + 2] / 255f * keep) / oa);
        px[i + 3] = ToByte(oa);
    }

    static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);

    static Color EdgeColour(Color of) => Color.Lerp(OutlineInk, Palette.Shade(of, -0.6f), 0.45f);

    /// <summary>A soft shadow of one shape falling on another, before the caster is painted.</summary>
    void CastShadow(PaintShape caster, PaintShape onto, Vector2 offset, float soft, float alpha) =>
        Paint.Fill(_img, caster.Shift(offset).Intersect(onto), new Color(0.08f, 0.03f, 0.14f, alpha), soft);

    // ---- patterns ----

    /// <summary>Radial web centred on c; the suit's scale and line width apply.</summary>
    float WebAt(Vector2 p, Vector2 c, int spokes, float spacing, float start = 0, float rotation = 0) =>
        Ink.WebRadial(p - c, spokes, spacing * _s.WebScale, 0.22f, _line, _px, rotation, start);

    /// <summary>Web strands running down a limb (x0..x1 across it) and threads sagging between them.</summary>
    float LimbWebAt(Vector2 p, float x0, float x1, float y0, int strands, float spacing)
    {
        float width = MathF.Max(1e-3f, x1 - x0);
        float u = Mathx.Clamp01((p.X - x0) / width);
        return Ink.WebLimb(u, p.Y - y0, strands, spacing * _s.WebScale, 0.35f, width, 1, _line, _px);
    }

    static Color Web(Color under, Color line, float coverage) => line.A <= 0 ? under : Ink.Over(under, line, coverage);

    /// <summary>The point of a flat pattern that lands on p once wrapped round a ball of these radii: cells bunch
    /// up towards the rim as they would on a head.</summary>
    static Vector2 OnBall(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        float l = q.Length();
        if (l < 1e-4f) return p;
        float s = MathF.Asin(MathF.Min(l, 0.995f)) / l;
        return centre + (p - centre) * s;
    }

    Color Tartan(Vector2 p)
    {
        var c = Palette.Shade(_s.Secondary, 0.05f);
        const float cell = 0.055f;
        float a = MathF.Abs(((p.X / cell) % 1f + 1f) % 1f - 0.5f) * cell;
        float b = MathF.Abs(((p.Y / cell) % 1f + 1f) % 1f - 0.5f) * cell;
        c = Ink.Over(c, _s.Primary, 0.6f * Ink.Stroke(a, 0.0075f, _px));
        c = Ink.Over(c, _s.Primary, 0.6f * Ink.Stroke(b, 0.0075f, _px));
        c = Ink.Over(c, _s.Accent, 0.85f * Ink.Stroke(a - 0.019f, 0.0018f, _px));
        return Ink.Over(c, _s.Accent, 0.85f * Ink.Stroke(b - 0.019f, 0.0018f, _px));
    }

    static Color Shade(Color c, float amount) => Palette.Shade(c, amount);

    /// <summary>A gentle top-to-bottom gradient between two heights.</summary>
    static Color Body(Color c, Vector2 p, float y0, float y1, float amount = 0.1f) =>
        Palette.Shade(c, amount * (0.5f - (p.Y - y0) / (y1 - y0)));

    // ---- eyes ----

    /// <summary>The right-hand lens (on the picture) of an almond shape whose outer end lifts by tilt degrees.</summary>
    static PaintShape Lens(Vector2 centre, Vector2 radii, float tilt, float cut)
    {
        var e = Paint.Ellipse(centre, radii).Rotate(-tilt, centre);
        if (cut <= 0) return e;
        // A straighter lower inner edge gives the lens its heroic slant.
        var n = Vector2.Normalize(new Vector2(-0.55f, 1f));
        return e.Intersect(Paint.HalfPlane(centre + n * radii.Y * (1 - cut), n));
    }

    /// <summary>Both lenses, mirrored about the middle, with rims and a glint.</summary>
    void Eyes(PaintShape right, Color lens, Color rimColour, float rim, Color? glow = null)
    {
        var left = right.MirrorX(0.5f);
        foreach (var eye in new[] { left, right })
        {
            if (glow is Color gc) Paint.Fill(_img, eye.Grow(rim + 0.012f), gc.WithAlpha(0.55f), 0.022f);
            Paint.Fill(_img, eye.Grow(rim), rimColour);
            var top = Shade(lens, 0.12f);
            var bottom = Shade(lens, -0.16f);
            Paint.Fill(_img, eye, Paint.Vertical(top, bottom, eye.Min.Y, eye.Max.Y));
            // Inner shade under the rim's top edge, then a glint high on the outer side.
            Paint.Fill(_img, eye.Subtract(eye.Shift(0, 0.012f)), Shade(lens, -0.3f).WithAlpha(0.5f));
            var c = eye.Center;
            float side = c.X > 0.5f ? 1 : -1;
            var glint = Paint.Ellipse(c + new Vector2(side * eye.Size.X * 0.12f, -eye.Size.Y * 0.2f), new Vector2(eye.Size.X * 0.16f, eye.Size.Y * 0.1f))
                .Rotate(-side * 20, c);
            Paint.Fill(_img, glint.Intersect(eye), new Color(1, 1, 1, 0.75f), _px * 0.8f);
        }
    }
}
