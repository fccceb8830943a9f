using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Drawing helpers for generated textures: smooth-edged strokes and fills, web patterns, an emblem, noise.
/// Distances are in the caller's units; <c>px</c> is one texel in the same units.</summary>
public static class Ink
{
    /// <summary>How much of a texel a line of the given half width covers at distance d from its centre.</summary>
    public static float Stroke(float d, float halfWidth, float px) => Mathx.Clamp01((halfWidth - MathF.Abs(d)) / MathF.Max(px, 1e-6f) + 0.5f);

    /// <summary>How much of a texel lies inside a shape whose signed distance (negative inside) is sdf.</summary>
    public static float Inside(float sdf, float px) => Mathx.Clamp01(0.5f - sdf / MathF.Max(px, 1e-6f));

    public static float SmoothStep(float e0, float e1, float x)
    {
        float t = Mathx.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3 - 2 * t);
    }

    /// <summary>Paints top over under with the given coverage; the result stays opaque when under is.</summary>
    public static Color Over(Color under, Color top, float coverage)
    {
        float a = Mathx.Clamp01(coverage) * top.A;
        return new Color(under.R + (top.R - under.R) * a, under.G + (top.G - under.G) * a, under.B + (top.B - under.B) * a, under.A);
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-12f ? 0 : Mathx.Clamp01(Vector2.Dot(p - a, ab) / len2);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Approximate signed distance to an axis-aligned ellipse.</summary>
    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        float k = q.Length();
        return (k - 1) * MathF.Min(radii.X, radii.Y);
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>Signed distance to a rounded rectangle centred at c with half size h and corner radius r.</summary>
    public static float RoundRect(Vector2 p, Vector2 c, Vector2 h, float r)
    {
        var q = Vector2.Abs(p - c) - h + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    /// <summary>A web on a limb-like part: strands running along it and threads sagging between them. around and along
    /// are the part's girth and length; width is the line's half width; all in the same physical units.</summary>
    public static float WebLimb(float u, float v, int strands, float threadSpacing, float sag, float around, float along, float width, float px, float phase = 0)
    {
        strands = Math.Max(1, strands);
        float U = u * around, V = v * along, cell = around / strands;
        float pU = px * around, pV = px * along;
        float f = (u * strands + phase) - MathF.Floor(u * strands + phase);
        float strand = Stroke(MathF.Min(f, 1 - f) * cell, width, pU);
        float bend = sag * threadSpacing * MathF.Sin(MathF.PI * f);
        float k = (V - bend) / threadSpacing;
        float d = (k - MathF.Round(k)) * threadSpacing;
        float slope = sag * threadSpacing * MathF.PI * MathF.Cos(MathF.PI * f) / cell;
        float thread = Stroke(d / MathF.Sqrt(1 + slope * slope), width, MathF.Max(pV, pU * 0.5f));
        return MathF.Max(strand, thread);
    }

    /// <summary>A radial web around the origin: spokes and threads that dip towards the centre between spokes. p is in
    /// physical units (x right, y down); rotation turns the spokes (radians).</summary>
    public static float WebRadial(Vector2 p, int spokes, float spacing, float sag, float width, float px, float rotation = 0, float start = 0)
    {
        float r = p.Length();
        if (r < 1e-6f) return 1;
        spokes = Math.Max(3, spokes);
        float step = 2 * MathF.PI / spokes;
        float a = MathF.Atan2(p.Y, p.X) - rotation;
        float s = a / step;
        float f = s - MathF.Floor(s);
        float toSpoke = MathF.Min(f, 1 - f) * step;
        float spoke = Stroke(r * MathF.Sin(MathF.Min(toSpoke, MathF.PI / 2)), width, px);
        float dip = 1 - sag * MathF.Sin(MathF.PI * f);
        float k = r / (spacing * dip);
        float ring = 0;
        if (r > start * spacing)
        {
            float j = MathF.Max(1, MathF.Round(k));
            ring = Stroke(r - j * spacing * dip, width, px);
        }
        return MathF.Max(spoke, ring);
    }

    /// <summary>Silkstrike's mark, centred on the origin and about 2 × size tall (x right, y down): a tall diamond
    /// split by a slanting strand that strikes through it and runs on past two of its corners.</summary>
    public static float Emblem(Vector2 p, float size, float px)
    {
        var q = p / size;
        float ppx = px / size;
        // The diamond: |x| / 0.56 + |y| / 0.9 = 1, as a distance.
        const float w = 0.56f, h = 0.9f;
        float diamond = (MathF.Abs(q.X) * h + MathF.Abs(q.Y) * w - w * h) / MathF.Sqrt(w * w + h * h);
        float fill = Inside(diamond, ppx);
        // The strand runs from low left to high right; inside the diamond it is a cut, outside a thread.
        float strand = Segment(q, new Vector2(-0.95f, 0.62f), new Vector2(0.95f, -0.62f));
        float cut = Inside(strand - 0.085f, ppx);
        float thread = Stroke(strand, 0.05f, ppx) * (1 - Inside(diamond + 0.02f, ppx));
        // A small notch at the top corner, so the mark reads upright even at a glance.
        float notch = Inside(Circle(q, new Vector2(0, -0.9f), 0.12f), ppx);
        return MathF.Max(fill * (1 - cut) * (1 - notch), thread);
    }

    /// <summary>Deterministic hash of integer coordinates into [0, 1).</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Smooth value noise in [0, 1); wraps every <paramref name="period"/> cells in x when period > 0.</summary>
    public static float Noise(float x, float y, int seed, int period = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        int x1 = x0 + 1;
        if (period > 0) { x0 = ((x0 % period) + period) % period; x1 = ((x1 % period) + period) % period; }
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y0 + 1, seed), d = Hash(x1, y0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Distance round the part from u to a target u, wrapping at the back (in u units, 0 to 0.5).</summary>
    public static float AroundDistance(float u, float target)
    {
        float d = MathF.Abs(u - target);
        return MathF.Min(d, 1 - d);
    }

    /// <summary>A gentle light-to-dark gradient from top to bottom that gives flat colours some body.</summary>
    public static Color Body(Color c, float v, float amount = 0.08f) => Palette.Shade(c, amount * (0.5f - v));
}
