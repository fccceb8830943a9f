using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The looks a building's walls can have.</summary>
public enum FacadeStyle { Glass, Brick, Bands }

/// <summary>Generated pictures for the city: facades of 4 × 4 window cells (one cell is one bay of one floor), the
/// street with its lane markings, and paving.</summary>
public static class EnvironmentTextures
{
    public const int CellsPerTexture = 4;
    const int Cell = 64;

    /// <summary>Where the window sits in a cell of each style, as fractions of the cell: left, right, and from the top.</summary>
    public static (float x0, float x1, float t0, float t1) WindowRect(FacadeStyle style) => style switch
    {
        FacadeStyle.Glass => (0.08f, 0.92f, 0.1f, 0.86f),
        FacadeStyle.Brick => (0.25f, 0.75f, 0.2f, 0.78f),
        _ => (0.03f, 0.97f, 0.28f, 0.8f),
    };

    public static ImageData Facade(FacadeStyle style) => PropsKit.TextureOnce("facade-" + style, () =>
    {
        const int S = Cell * CellsPerTexture;
        var img = new ImageData("facade-" + style, S, S);
        var (x0, x1, t0, t1) = WindowRect(style);
        Paint.Pixels(img, (x, y) =>
        {
            int cx = x / Cell, cy = y / Cell;
            float u = (x % Cell + 0.5f) / Cell, v = (y % Cell + 0.5f) / Cell;
            bool inWindow = u > x0 && u < x1 && v > t0 && v < t1;
            float wu = (u - x0) / (x1 - x0), wv = (v - t0) / (t1 - t0);
            return style switch
            {
                FacadeStyle.Glass => GlassCell(inWindow, u, v, wu, wv, cx, cy, x0, x1, t0, t1),
                FacadeStyle.Brick => BrickCell(inWindow, x, y, u, v, wu, wv, cx, cy, x0, x1, t0, t1),
                _ => BandsCell(inWindow, x, u, v, wu, wv, cx, cy, t0, t1),
            };
        });
        img.Touch();
        return img;
    });

    static Color Glass(float wu, float wv, int cx, int cy)
    {
        // Dark blue glass with a sky reflection across the top and a diagonal sheen.
        float sheen = MathF.Max(0, 1 - MathF.Abs(wu * 0.8f + wv - 0.7f - 0.3f * Paint.Hash(cx, cy, 3)) * 5);
        var top = Color.Hex(0x6F93C2); var bottom = Color.Hex(0x1D2F4F);
        var c = Color.Lerp(top, bottom, MathF.Pow(wv, 0.7f));
        c = Color.Lerp(c, Color.Hex(0xB9D3F0), sheen * 0.35f);
        float blind = Paint.Hash(cx, cy, 9);
        if (blind > 0.7f && wv < (blind - 0.7f) * 2.5f) c = Color.Lerp(c, Color.Hex(0xD8D2C0), 0.7f);
        return c;
    }

    static Color GlassCell(bool inWindow, float u, float v, float wu, float wv, int cx, int cy, float x0, float x1, float t0, float t1)
    {
        if (inWindow)
        {
            var g = Glass(wu, wv, cx, cy);
            // A mullion down the middle.
            if (MathF.Abs(wu - 0.5f) < 0.025f) return Color.Hex(0xC8D2DE);
            return g;
        }
        // Pale frame with a slight shade under each floor slab.
        float shade = v > t1 ? 0.82f : 1f;
        var frame = Color.Hex(0xE4E9EF) * shade;
        if (v > t1 + 0.04f && v < t1 + 0.08f) frame = Color.Hex(0xAEB7C4);
        return frame;
    }

    static Color BrickCell(bool inWindow, int x, int y, float u, float v, float wu, float wv, int cx, int cy, float x0, float x1, float t0, float t1)
    {
        if (inWindow)
        {
            if (wu < 0.07f || wu > 0.93f || wv < 0.06f || MathF.Abs(wu - 0.5f) < 0.035f || MathF.Abs(wv - 0.45f) < 0.03f) return Color.Hex(0xF0EEE8);
            return Glass(wu, wv, cx, cy);
        }
        // Sill and lintel.
        bool inSpan = u > x0 - 0.04f && u < x1 + 0.04f;
        if (inSpan && v >= t1 && v < t1 + 0.07f) return Color.Hex(0xE8E4DA);
        if (inSpan && v > t0 - 0.06f && v <= t0) return Color.Hex(0xB9A79A);
        // Running bond, 8 × 4 pixel bricks, mortar lines a pixel wide.
        int row = y / 5;
        int col = (x + (row & 1) * 4) / 9;
        bool mortar = y % 5 == 0 || (x + (row & 1) * 4) % 9 == 0;
        if (mortar) return Color.Hex(0xCDBFB4);
        float n = Paint.Hash(col, row, 17);
        var brick = Color.Lerp(Color.Hex(0xC7664A), Color.Hex(0xA24A36), n);
        return brick;
    }

    static Color BandsCell(bool inWindow, int x, float u, float v, float wu, float wv, int cx, int cy, float t0, float t1)
    {
        if (inWindow)
        {
            // Continuous ribbon windows with slim mullions every quarter cell.
            if ((x % (Cell / 4)) < 2) return Color.Hex(0x2A3344);
            return Glass(wu, wv, cx, cy);
        }
        // Concrete band with a fine line and a darker underside.
        var band = Color.Hex(0xF2EEE6);
        if (v > t1 && v < t1 + 0.05f) band = Color.Hex(0xB9B4AA);
        if (v < t0 && v > t0 - 0.04f) band = Color.Hex(0xD8D3C9);
        return band * (0.97f + 0.03f * Paint.Hash(x, cy, 2));
    }

    /// <summary>Four lanes of asphalt across u (edge lines, dashed lane lines and a double centre line), one dash
    /// cycle along v; tiles along v.</summary>
    public static ImageData Street => PropsKit.TextureOnce("street", () =>
    {
        const int W = 256, H = 128;
        var img = new ImageData("street", W, H);
        Paint.Pixels(img, (x, y) =>
        {
            float u = (x + 0.5f) / W, v = (y + 0.5f) / H;
            float n = Paint.Fractal(x / 6f, y / 6f, 31, 3, period: 0);
            float k = 0.3f + 0.06f * n + 0.03f * Paint.Hash(x, y, 5);
            var c = new Color(k, k * 1.02f, k * 1.08f);
            // Gutter darkening at the kerbs.
            float edge = MathF.Min(u, 1 - u);
            if (edge < 0.02f) c *= 0.75f;
            bool line = false; Color paint = Color.Hex(0xF2F2EC);
            if (MathF.Abs(edge - 0.045f) < 0.007f) line = true;
            if ((MathF.Abs(u - 0.25f) < 0.006f || MathF.Abs(u - 0.75f) < 0.006f) && v < 0.5f) line = true;
            if (MathF.Abs(MathF.Abs(u - 0.5f) - 0.012f) < 0.0055f) { line = true; paint = Color.Hex(0xFFC629); }
            if (line) c = Color.Lerp(c, paint, 0.85f + 0.15f * n);
            return c;
        });
        img.Touch();
        return img;
    });

    /// <summary>Square paving slabs with joints; tiles.</summary>
    public static ImageData Paving => PropsKit.TextureOnce("paving", () =>
    {
        const int S = 64;
        var img = new ImageData("paving", S, S);
        Paint.Pixels(img, (x, y) =>
        {
            bool joint = x % 32 == 0 || y % 32 == 0;
            float n = Paint.Hash(x / 32, y / 32, 8);
            float k = joint ? 0.62f : 0.84f + 0.06f * n + 0.03f * Paint.Hash(x, y, 1);
            return new Color(k, k * 0.99f, k * 0.96f);
        });
        img.Touch();
        return img;
    });
}
