/*
 * Carries a colour as four floats that neither the constructor nor the operators clamp, so values
 * may leave [0, 1] until R8 to A8 force them into a byte's range.
 */
using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Linear RGBA colour with components in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0xRRGGBB (alpha 1) or 0xRRGGBBAA when hasAlpha.</summary>
    public static Color Hex(uint rgb, bool hasAlpha = false)
    {
        // Moves the colour up a byte and fills in opaque alpha, so both forms unpack alike:
        // 0x336699 becomes 0x336699FF. Anything above the low 24 bits is shifted out.
        if (!hasAlpha) rgb = (rgb << 8) | 0xFF;
        return new(((rgb >> 24) & 0xFF) / 255f, ((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
    }

    public Color WithAlpha(float a) => this with { A = a };
    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result between a and b; a t of 1.5 gives b, not a colour past it.
        t = Mathx.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales brightness alone: alpha is kept, unlike in the colour product above.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);
    public Vector4 ToVector4() => new(R, G, B, A);
    /// <summary>
    /// Adding 0.5 makes the truncating cast round to nearest: 0.5 gives 127.5 + 0.5 = 128. The
    /// clamp stops an overbright 2.0 from overflowing the byte.
    /// </summary>
    public byte R8 => (byte)Math.Clamp(R * 255f + 0.5f, 0, 255);
    public byte G8 => (byte)Math.Clamp(G * 255f + 0.5f, 0, 255);
    public byte B8 => (byte)Math.Clamp(B * 255f + 0.5f, 0, 255);
    public byte A8 => (byte)Math.Clamp(A * 255f + 0.5f, 0, 255);
}
