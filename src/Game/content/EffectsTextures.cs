using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Billboard pictures for the particle effects, white so each particle's colour tints them.</summary>
public static class EffectsTextures
{
    /// <summary>A four-pointed glint with a hot centre.</summary>
    public static ImageData Spark => PropsKit.TextureOnce("fx-spark", () =>
    {
        var img = new ImageData("fx-spark", 64, 64);
        var c = new Vector2(0.5f);
        Paint.Fill(img, Paint.Circle(c, 0.04f), Paint.Radial(c, 0.3f, Color.White, Color.White.WithAlpha(0)), 0.25f);
        Paint.Fill(img, Paint.Star(c, 0.48f, 0.06f, 4), Color.White, 0.02f);
        Paint.Fill(img, Paint.Circle(c, 0.1f), Color.White, 0.05f);
        img.Touch();
        return img;
    });

    /// <summary>A small paper rectangle with a fold line.</summary>
    public static ImageData Confetti => PropsKit.TextureOnce("fx-confetti", () =>
    {
        var img = new ImageData("fx-confetti", 32, 32);
        Paint.Fill(img, Paint.Rect(0.2f, 0.08f, 0.8f, 0.92f, 0.06f), Color.White);
        Paint.Fill(img, Paint.Rect(0.2f, 0.46f, 0.8f, 0.54f), new Color(0.82f, 0.82f, 0.82f));
        img.Touch();
        return img;
    });

    /// <summary>A soft, lumpy puff of smoke that tiles nothing and fades at its edge.</summary>
    public static ImageData Smoke => PropsKit.TextureOnce("fx-smoke", () =>
    {
        const int S = 64;
        var img = new ImageData("fx-smoke", S, S);
        Paint.Pixels(img, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f) / S - new Vector2(0.5f);
            float d = p.Length() * 2;
            float n = Paint.Fractal(x / 14f, y / 14f, 5, 3);
            float a = Mathx.Clamp01((1 - d) * 1.6f) * (0.55f + 0.45f * n);
            float shade = 0.82f + 0.18f * n - 0.12f * Mathx.Clamp01(p.Y * 2 + 0.5f);
            return new Color(shade, shade, shade, a * a);
        });
        img.Touch();
        return img;
    });

    /// <summary>A soft ring for shock waves and pick-up pops.</summary>
    public static ImageData Ring => PropsKit.TextureOnce("fx-ring", () =>
    {
        var img = new ImageData("fx-ring", 64, 64);
        Paint.Fill(img, Paint.Ring(new Vector2(0.5f), 0.4f, 0.02f), Color.White, 0.06f);
        img.Touch();
        return img;
    });

    /// <summary>A bright core fading to clear: flashes and fire.</summary>
    public static ImageData Flare => PropsKit.TextureOnce("fx-flare", () =>
    {
        const int S = 64;
        var img = new ImageData("fx-flare", S, S);
        Paint.Pixels(img, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(S / 2f)) / (S / 2f);
            float a = MathF.Exp(-d * d * 4.5f) * Mathx.Clamp01((1 - d) * 4);
            return Color.White.WithAlpha(a);
        });
        img.Touch();
        return img;
    });

    /// <summary>The coin icon as a billboard, for coins that fly out of a burst.</summary>
    public static ImageData Coin => PropsKit.TextureOnce("fx-coin", () => Icons.Draw(IconKind.Coin, 64));

    /// <summary>A thin, sharp splinter of ice with a bright edge.</summary>
    public static ImageData Shard => PropsKit.TextureOnce("fx-shard", () =>
    {
        var img = new ImageData("fx-shard", 48, 48);
        Paint.Fill(img, Paint.Polygon(new Vector2(0.5f, 0.02f), new Vector2(0.68f, 0.45f), new Vector2(0.5f, 0.98f), new Vector2(0.34f, 0.5f)), Color.White.WithAlpha(0.85f), 0.03f);
        Paint.Fill(img, Paint.Polygon(new Vector2(0.5f, 0.06f), new Vector2(0.56f, 0.46f), new Vector2(0.5f, 0.9f), new Vector2(0.46f, 0.5f)), Color.White, 0.02f);
        img.Touch();
        return img;
    });

    /// <summary>A drop of water: round below, pointed above, with a glint.</summary>
    public static ImageData Drop => PropsKit.TextureOnce("fx-drop", () =>
    {
        var img = new ImageData("fx-drop", 48, 48);
        Paint.Fill(img, Paint.Circle(new Vector2(0.5f, 0.62f), 0.28f), Color.White.WithAlpha(0.9f), 0.03f);
        Paint.Fill(img, Paint.Polygon(new Vector2(0.5f, 0.08f), new Vector2(0.74f, 0.56f), new Vector2(0.26f, 0.56f)), Color.White.WithAlpha(0.9f), 0.03f);
        Paint.Fill(img, Paint.Circle(new Vector2(0.42f, 0.58f), 0.07f), Color.White, 0.02f);
        img.Touch();
        return img;
    });
}
