/*
 * Draws the pictures the props wear in code, so no image assets are loaded here. Each property
 * hands PropsKit.TextureOnce a key of its own and a function that creates a square ImageData,
 * draws into it, calls Touch once the drawing is done and returns it. Paint.Pixels callbacks work
 * in whole pixels, while the shapes given to Paint.Fill use fractions of the picture, with 0.5,
 * 0.5 as the centre. Later fills cover earlier ones, so their order matters. Irregular details
 * come from Paint.Hash with fixed arguments, not from a random generator.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Generated pictures the props wear. Each is made once and shared.</summary>
public static class PropsTextures
{
    /// <summary>Four planks of light wood with grain, knots and dark gaps; tiles left to right and top to bottom.</summary>
    public static ImageData Wood => PropsKit.TextureOnce("wood", () =>
    {
        const int S = 256, planks = 4;
        var img = new ImageData("wood", S, S);
        int ph = S / planks;
        Paint.Pixels(img, (x, y) =>
        {
            int plank = y / ph;
            float v = (y % ph) / (float)ph;
            float tone = 0.9f + 0.12f * Paint.Hash(plank, 7, 3);
            // Noise runs much faster over y than over x, which stretches it into fibres along the
            // plank. The plank number shifts both the position and the seed, so neighbours differ.
            float grain = Paint.Fractal(x / 64f + plank * 3.1f, y / 5f, 11 + plank, 4, period: 0);
            // The x term makes three whole waves over 256 pixels, and the grain bends them.
            float streak = 0.5f + 0.5f * MathF.Sin((x / 256f * 6 + grain * 5) * MathF.Tau / 2);
            float k = tone * (0.86f + 0.1f * streak + 0.08f * grain);
            // Knot on some planks.
            var kc = new Vector2(40 + 150 * Paint.Hash(plank, 1, 9), ph * 0.5f + plank * ph);
            // Scaling y by 2.2 flattens the knot into an ellipse: the limit of 14 reaches 14
            // pixels along the plank but only about 6 across it. The sine below repeats about
            // every 7 pixels, giving two rings.
            float kd = Vector2.Distance(new Vector2(x, y) * new Vector2(1, 2.2f), kc * new Vector2(1, 2.2f));
            if (Paint.Hash(plank, 2, 4) > 0.4f && kd < 14) k *= 0.78f + 0.18f * MathF.Sin(kd * 0.9f) * 0.5f;
            // Bevelled edges and a dark gap between planks.
            float edge = MathF.Min(v, 1 - v) * ph;
            // With 64-pixel planks, rows 0 to 2 and 62 to 63 fall under 2.5, so two neighbours
            // share a gap five pixels wide.
            if (edge < 2.5f) k *= 0.42f;
            else if (edge < 6) k *= 0.8f + 0.2f * (edge - 2.5f) / 3.5f;
            // Rows 3 to 7 are lightened, on one side of the plank only, so the edge looks lit.
            if (v < 0.12f && edge >= 2.5f) k *= 1.06f;
            return new Color(Mathx.Clamp01(0.84f * k), Mathx.Clamp01(0.6f * k), Mathx.Clamp01(0.36f * k));
        });
        img.Touch();
        return img;
    });

    /// <summary>Warning label: yellow and black stripes round a bursting mark.</summary>
    public static ImageData Hazard => PropsKit.TextureOnce("hazard", () =>
    {
        const int S = 128;
        var img = new ImageData("hazard", S, S);
        var yellow = Color.Hex(0xFFC81E); var black = Color.Hex(0x1A1A1F);
        Paint.Pixels(img, (x, y) =>
        {
            float border = MathF.Min(MathF.Min(x, y), MathF.Min(S - 1 - x, S - 1 - y));
            // Integer division groups x + y into diagonal bands 14 pixels wide: sums 0 to 13 are
            // yellow, 14 to 27 black.
            if (border < 18) return ((x + y) / 14 & 1) == 0 ? yellow : black;
            return yellow;
        });
        var c = new Vector2(0.5f, 0.5f);
        var burst = Paint.Star(c, 0.3f, 0.17f, 9, 10);
        // The grown black star goes down first; the star painted over it leaves only a 0.03
        // outline showing.
        Paint.Fill(img, burst.Grow(0.03f), black);
        Paint.Fill(img, burst, Paint.Radial(c, 0.3f, Color.Hex(0xFFF08A), Color.Hex(0xFF4A1A)));
        Paint.Fill(img, Paint.Star(c, 0.13f, 0.07f, 9, 30), Color.Hex(0xFFFBE0));
        img.Touch();
        return img;
    });

    /// <summary>A web splat: a sticky blob with strands and sagging rings, white on clear (tinted per web kind).</summary>
    public static ImageData WebSplat => PropsKit.TextureOnce("web-splat", () =>
    {
        const int S = 256, spokes = 11;
        var img = new ImageData("web-splat", S, S);
        var c = new Vector2(0.5f, 0.5f);
        var white = Color.White;
        var ends = new Vector2[spokes];
        for (int i = 0; i < spokes; i++)
        {
            float a = (i + 0.35f * (Paint.Hash(i, 0, 5) - 0.5f)) * MathF.Tau / spokes;
            float len = 0.36f + 0.11f * Paint.Hash(i, 1, 5);
            ends[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * len;
            Paint.Fill(img, Paint.Capsule(c, ends[i], 0.011f), white.WithAlpha(0.95f));
            Paint.Fill(img, Paint.Circle(ends[i], 0.018f + 0.01f * Paint.Hash(i, 2, 5)), white);
        }
        foreach (float ring in new[] { 0.14f, 0.24f, 0.33f })
            for (int i = 0; i < spokes; i++)
            {
                // The modulo joins the last spoke to the first, closing the ring.
                var a = ends[i]; var b = ends[(i + 1) % spokes];
                var pa = c + Vector2.Normalize(a - c) * ring; var pb = c + Vector2.Normalize(b - c) * ring;
                // Pulling the midpoint inward makes the strand sag: on the 0.33 ring with even
                // spokes it sits about 0.285 from the centre.
                var mid = (pa + pb) * 0.5f; mid = c + (mid - c) * 0.9f;
                Paint.Fill(img, Paint.Polyline(new[] { pa, mid, pb }, 0.0065f), white.WithAlpha(0.85f));
            }
        var blob = Paint.Circle(c, 0.085f).SmoothUnion(Paint.Circle(c + new Vector2(0.05f, 0.03f), 0.06f), 0.04f)
            .SmoothUnion(Paint.Circle(c + new Vector2(-0.04f, 0.05f), 0.05f), 0.04f);
        Paint.Fill(img, blob, white);
        img.Touch();
        return img;
    });

    /// <summary>Criss-crossing strands on white, for the web ball and cocoons; tiles.</summary>
    public static ImageData WebStrands => PropsKit.TextureOnce("web-strands", () =>
    {
        const int S = 128;
        var img = new ImageData("web-strands", S, S);
        img.Fill(Color.Hex(0xF2F4F8));
        var line = Color.Hex(0xB9C1D0);
        for (int i = 0; i < 22; i++)
        {
            float y0 = Paint.Hash(i, 0, 21), y1 = Paint.Hash(i, 1, 21);
            // Each strand drawn three times across the seam so the picture tiles.
            for (int k = -1; k <= 1; k++)
            {
                // Ends at -0.1 and 1.1 keep the rounded tips outside the picture.
                var a = new Vector2(-0.1f, y0 + k); var b = new Vector2(1.1f, y1 + k);
                Paint.Fill(img, Paint.Capsule(a, b, 0.006f), line.WithAlpha(0.8f));
            }
        }
        img.Touch();
        return img;
    });

    /// <summary>A target marker: red ring, four ticks and a dot, edged in white so it shows on any wall.</summary>
    public static ImageData Crosshair => PropsKit.TextureOnce("crosshair", () =>
    {
        const int S = 256;
        var img = new ImageData("crosshair", S, S);
        var c = new Vector2(0.5f, 0.5f);
        var red = Color.Hex(0xFF2D3D);
        var ring = Paint.Ring(c, 0.3f, 0.035f);
        var ticks = Paint.Capsule(new(0.5f, 0.06f), new(0.5f, 0.24f), 0.03f)
            .Union(Paint.Capsule(new(0.5f, 0.76f), new(0.5f, 0.94f), 0.03f))
            .Union(Paint.Capsule(new(0.06f, 0.5f), new(0.24f, 0.5f), 0.03f))
            .Union(Paint.Capsule(new(0.76f, 0.5f), new(0.94f, 0.5f), 0.03f));
        // The ticks cross the ring, so all parts are merged before filling; outlined one by one, a
        // later part's white would cut through earlier red.
        var shape = ring.Union(ticks).Union(Paint.Circle(c, 0.055f));
        Paint.Fill(img, Paint.Circle(c, 0.33f), red.WithAlpha(0.18f), 0.05f);
        Paint.Fill(img, shape.Grow(0.025f), Color.White);
        Paint.Fill(img, shape, red);
        img.Touch();
        return img;
    });

    /// <summary>A soft round glow, white to clear.</summary>
    public static ImageData SoftGlow => PropsKit.TextureOnce("soft-glow", () =>
    {
        const int S = 64;
        var img = new ImageData("soft-glow", S, S);
        Paint.Pixels(img, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(S / 2f)) / (S / 2f);
            float a = Mathx.Clamp01(1 - d);
            // Squaring softens the fall-off: halfway out, alpha is 0.25. Corners lie beyond
            // distance 1 and clamp to clear.
            return Color.White.WithAlpha(a * a);
        });
        img.Touch();
        return img;
    });
}
