using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Icons of the end-of-level screens that the shared icon set does not have, painted in its sticker style.</summary>
public static class ScreenIcons
{
    static readonly Lazy<Sprite> s_retry = new(() => new Sprite(Retry(Sprites.Size), name: "retry"));

    /// <summary>A white arrow going round anticlockwise, its head at the top.</summary>
    public static Sprite RetrySprite => s_retry.Value;

    public static ImageData Retry(int size)
    {
        var img = new ImageData("icon-retry-" + size, size, size);
        var c = new Vector2(0.5f, 0.52f);
        const float r = 0.27f, half = 0.072f, from = -10f, sweep = 280f;
        // Angles turn clockwise on the picture (its y grows downwards); the gap sits at the upper right.
        var arc = Arc(c, r, half, from, sweep);
        float endAngle = from + sweep;
        var end = c + Dir(endAngle) * r;
        var n = Dir(endAngle);
        var tangent = Perp(n);
        var head = Paint.Polygon(end + n * 0.155f - tangent * 0.02f, end + tangent * 0.17f, end - n * 0.155f - tangent * 0.02f);
        Paint.Sticker(img, arc.Union(head), Color.White, Color.Hex(0xD5DCEA), Color.Hex(0x2A1838).WithAlpha(0.9f), 0.035f, gloss: false, rim: 0.04f);
        img.Touch();
        return img;
    }

    /// <summary>A band along a circle from one angle through a clockwise sweep, with round ends.</summary>
    static PaintShape Arc(Vector2 c, float r, float half, float fromDegrees, float sweepDegrees)
    {
        var a = c + Dir(fromDegrees) * r;
        var b = c + Dir(fromDegrees + sweepDegrees) * r;
        return new PaintShape(p =>
        {
            var v = p - c;
            float angle = MathF.Atan2(v.Y, v.X) * Mathx.Rad2Deg - fromDegrees;
            angle %= 360f;
            if (angle < 0) angle += 360f;
            if (angle <= sweepDegrees) return MathF.Abs(v.Length() - r) - half;
            return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - half;
        }, c - new Vector2(r + half), c + new Vector2(r + half));
    }

    /// <summary>Unit direction at an angle in degrees, counted from +x towards +y (down the picture).</summary>
    static Vector2 Dir(float degrees)
    {
        float a = degrees * Mathx.Deg2Rad;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);
}
