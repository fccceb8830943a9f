using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The skins' pictures: the hero in each look, head and shoulders, painted from code the first time they
/// are asked for and kept for the life of the process. Safe to call from any thread.</summary>
public static class Portraits
{
    public const int Size = 256;

    /// <summary>Image colour that makes a portrait its not-yet-owned copy: dark, with the shape still readable.</summary>
    public static readonly Color LockedTint = new(0.27f, 0.23f, 0.42f, 1f);

    static readonly SpiderSkinType[] s_looks = Enum.GetValues<SpiderSkinType>();
    static readonly Lazy<Sprite>[] s_cache = MakeCache();

    static Lazy<Sprite>[] MakeCache()
    {
        var a = new Lazy<Sprite>[s_looks.Length];
        for (int i = 0; i < a.Length; i++)
        {
            var look = s_looks[i];
            a[i] = new Lazy<Sprite>(() => new Sprite(Draw(look, Size), name: "portrait-" + look), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return a;
    }

    /// <summary>The portrait of a look; an unknown look gets the default one.</summary>
    public static Sprite Get(SpiderSkinType type)
    {
        int i = Array.IndexOf(s_looks, type);
        return s_cache[i < 0 ? Array.IndexOf(s_looks, SpiderSkinType.Default) : i].Value;
    }

    /// <summary>Paints every portrait not painted yet, side by side on the thread pool, so a skin list costs one
    /// portrait's time rather than thirteen.</summary>
    public static void PaintAll() => Parallel.For(0, s_cache.Length, i => _ = s_cache[i].Value);

    /// <summary>A new square picture of a look's portrait. Sizes are clamped to 32..1024; an unknown look is painted
    /// as the default one.</summary>
    public static ImageData Draw(SpiderSkinType type, int size)
    {
        size = Math.Clamp(size, 32, 1024);
        if (!Enum.IsDefined(type)) type = SpiderSkinType.Default;
        var body = new ImageData($"portrait-{type}-{size}", size, size);
        new PortraitPainter(body, type).Render();
        var img = Framed(body);
        img.Touch();
        return img;
    }

    static readonly Color Outline = Color.Hex(0x1A1026);
    /// <summary>A thin light edge outside the outline, so dark looks stand off dark panels.</summary>
    static readonly Color Halo = new(0.86f, 0.84f, 1f, 0.6f);

    /// <summary>The figure over a dark outline of even width and a soft shadow below, both worked out from its alpha,
    /// so every part of every look gets the same outline without tracing their shapes again.</summary>
    static ImageData Framed(ImageData body)
    {
        int w = body.Width, h = body.Height;
        var src = body.Pixels;
        var alpha = new float[w * h];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = src[i * 4 + 3] / 255f;

        float radius = w * 0.018f;
        var outline = Dilate(alpha, w, h, radius);
        var halo = Dilate(outline, w, h, MathF.Max(1, w * 0.008f));
        int blur = Math.Max(1, (int)MathF.Round(w * 0.016f));
        var shadow = BoxBlur(BoxBlur(outline, w, h, blur), w, h, blur);
        int drop = (int)MathF.Round(w * 0.022f);

        var img = new ImageData(body.Name, w, h);
        var dst = img.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                int sy = y - drop;
                float sa = sy >= 0 ? shadow[sy * w + x] * 0.42f : 0;
                // Shadow, then outline, then the figure, each over the one before (straight alpha).
                float r = 0.05f, g = 0.02f, b = 0.1f, a = sa;
                Over(ref r, ref g, ref b, ref a, Halo.R, Halo.G, Halo.B, halo[i] * Halo.A);
                Over(ref r, ref g, ref b, ref a, Outline.R, Outline.G, Outline.B, outline[i]);
                Over(ref r, ref g, ref b, ref a, src[i * 4] / 255f, src[i * 4 + 1] / 255f, src[i * 4 + 2] / 255f, alpha[i]);
                dst[i * 4] = ToByte(r); dst[i * 4 + 1] = ToByte(g); dst[i * 4 + 2] = ToByte(b); dst[i * 4 + 3] = ToByte(a);
            }
        return img;
    }

    static void Over(ref float r, ref float g, ref float b, ref float a, float tr, float tg, float tb, float ta)
    {
        if (ta <= 0) return;
        float oa = ta + a * (1 - ta);
        if (oa <= 1e-6f) return;
        float keep = a * (1 - ta);
        r = (tr * ta + r * keep) / oa;
        g = (tg * ta + g * keep) / oa;
        b = (tb * ta + b * keep) / oa;
        a = oa;
    }

    static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);

    /// <summary>Alpha grown outwards by a radius in pixels, with a soft one-pixel edge.</summary>
    static float[] Dilate(float[] a, int w, int h, float radius)
    {
        int r = (int)MathF.Ceiling(radius + 1);
        var offsets = new List<(int dx, int dy, float k)>();
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                float k = Mathx.Clamp01(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy));
                if (k > 0) offsets.Add((dx, dy, k));
            }
        var o = new float[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float best = a[y * w + x];
                if (best >= 1) { o[y * w + x] = 1; continue; }
                foreach (var (dx, dy, k) in offsets)
                {
                    int sx = x + dx, sy = y + dy;
                    if ((uint)sx >= (uint)w || (uint)sy >= (uint)h) continue;
                    float v = a[sy * w + sx] * k;
                    if (v > best) { best = v; if (best >= 1) break; }
                }
                o[y * w + x] = best;
            }
        return o;
    }

    /// <summary>A separable box blur of the given radius in pixels.</summary>
    static float[] BoxBlur(float[] a, int w, int h, int r)
    {
        var t = new float[w * h];
        var o = new float[w * h];
        float n = 2 * r + 1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float s = 0;
                for (int k = -r; k <= r; k++) { int sx = x + k; if ((uint)sx < (uint)w) s += a[y * w + sx]; }
                t[y * w + x] = s / n;
            }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float s = 0;
                for (int k = -r; k <= r; k++) { int sy = y + k; if ((uint)sy < (uint)h) s += t[sy * w + x]; }
                o[y * w + x] = s / n;
            }
        return o;
    }
}
