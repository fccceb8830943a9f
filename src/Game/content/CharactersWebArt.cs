/*
 * Makes what a webbed-up enemy needs: two pictures computed pixel by pixel, the materials that
 * carry them, and a shell sized to the body. WrapMaterial and SplatMaterial hand their picture
 * methods to Materials under a fixed name, so callers ask for the material and not the texture.
 * CocoonMesh is separate and depends only on the Proportions it is given.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Pictures and shapes of the webs on caught enemies: the wrap's strands and the splats stuck on it.</summary>
public static class WebArt
{
    public const int TextureSize = 256;

    /// <summary>See-through white strands wound round and round, for the cocoon's wrap.</summary>
    public static ImageData WrapTexture()
    {
        var img = new ImageData("Web.Wrap", TextureSize, TextureSize);
        float px = 1f / TextureSize;
        for (int y = 0; y < TextureSize; y++)
            for (int x = 0; x < TextureSize; x++)
            {
                float u = (x + 0.5f) * px, v = (y + 0.5f) * px;
                // A thin film everywhere, about 0.42 to 0.58 opaque, so the body shows faintly
                // between the strands.
                float a = 0.42f + 0.16f * Ink.Noise(u * 16, v * 16, 2, 16);
                float wave = 0.015f * MathF.Sin(u * MathF.Tau * 3 + v * 9);
                for (int k = 0; k < 2; k++)
                {
                    float slope = k == 0 ? 0.55f : -0.45f;
                    // Whole values of f are the strands, nine down the picture, and the two slopes
                    // make the sets cross. Dividing the distance to the nearest whole number by 9
                    // brings it back to v: f = 4.3 is 0.033 away and clear of the strand, while f
                    // = 4.02 is 0.002 away and on it.
                    float f = (v * 9 + u * 9 * slope + wave * 30 + k * 0.37f);
                    float d = MathF.Abs(f - MathF.Round(f)) / 9;
                    // Taking the maximum, not the sum, keeps crossings from growing denser than a
                    // single strand.
                    a = MathF.Max(a, 0.95f * Ink.Stroke(d, 0.0055f, px));
                }
                float strand = MathF.Abs((u * 5 + 0.5f * Ink.Noise(v * 6, 1, 7)) % 1f - 0.5f) / 5;
                a = MathF.Max(a, 0.7f * Ink.Stroke(strand, 0.003f, px));
                float shade = 0.9f + 0.1f * Ink.Noise(u * 30, v * 30, 4, 30);
                img.Set(x, y, new Color(shade, shade, Math.Min(1, shade + 0.04f), a));
            }
        img.Touch();
        return img;
    }

    /// <summary>A round web splat: spokes, rings and a dense middle, fading at the rim.</summary>
    public static ImageData SplatTexture()
    {
        var img = new ImageData("Web.Splat", TextureSize, TextureSize);
        // Coordinates here run from -1 to 1, so a pixel is twice as wide as in the wrap.
        float px = 2f / TextureSize;
        for (int y = 0; y < TextureSize; y++)
            for (int x = 0; x < TextureSize; x++)
            {
                var p = new Vector2((x + 0.5f) / TextureSize * 2 - 1, (y + 0.5f) / TextureSize * 2 - 1);
                float r = p.Length();
                float wobble = 0.06f * Ink.Noise(MathF.Atan2(p.Y, p.X) * 3 + 10, 2, 9);
                float web = Ink.WebRadial(p, 11, 0.16f, 0.28f, 0.014f, px, 0.2f);
                // Opacity reaches zero at r = 0.98, before the picture's edge, so no square
                // outline shows. The wobble varies with the angle and makes the rim uneven.
                float fade = 1 - Ink.SmoothStep(0.72f + wobble, 0.98f, r);
                float core = 1 - Ink.SmoothStep(0.08f, 0.2f, r);
                float a = MathF.Max(web * 0.95f, core) * fade;
                img.Set(x, y, new Color(1, 1, 1, a));
            }
        img.Touch();
        return img;
    }

    /// <summary>
    /// Double-sided because the cocoon is open at top and bottom, where its inside can be seen.
    /// </summary>
    public static Material WrapMaterial => Materials.Shared("Web.Wrap", () =>
        new Material("Web.Wrap", Palette.WebWhite) { Texture = WrapTexture(), Transparent = true, DoubleSided = true });

    public static Material SplatMaterial => Materials.Sprite("Web.Splat", SplatTexture, Palette.WebWhite);

    /// <summary>The wrap round a humanoid of these proportions, in its chest bone's space: from the shoulders down over
    /// the thighs, wide enough to pin the arms.</summary>
    public static Mesh CocoonMesh(Proportions p)
    {
        // Heights are measured from the chest bone. For ThugProportions the top is 0.26, the hips
        // -0.28 and the lower end -0.28 - 0.05 - 0.3225 = -0.6525.
        float top = p.ShoulderHeight + 0.06f;
        float hips = -(p.ChestHeight + p.SpineHeight);
        float knees = hips - p.HipDrop - p.UpperLeg * 0.75f;
        var profile = new Vector2[]
        {
            new(0.45f, top + 0.04f), new(0.8f, top), new(1f, top - 0.12f), new(1f, p.ShoulderHeight * 0.2f),
            new(0.92f, (p.ShoulderHeight * 0.2f + hips) * 0.5f), new(0.96f, hips + 0.02f), new(0.86f, (hips + knees) * 0.5f), new(0.62f, knees),
        };
        var m = MeshBuilder.Lathe(profile, 28);
        // Profile radii are fractions of these half sizes. A thug gets 0.314 across, beyond the
        // arm's outer side at 0.215 + 0.06 = 0.275, and 0.19 deep.
        float w = p.ChestHalfSize.X + p.ArmRadius * 2.4f, d = p.ChestHalfSize.Y + 0.07f;
        return MeshBuilder.Combine("Web.Cocoon", new MeshPart[] { new(m, Matrix4x4.CreateScale(w, 1, d)) });
    }
}
