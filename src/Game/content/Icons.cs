/*
 * Paints the interface's icons into fresh square pictures, with no image files involved. Draw
 * makes the picture, hands it to the one routine that matches the kind, then calls Touch and
 * returns it. Each routine builds shapes with Paint in picture units (0 to 1, y down) and lays
 * them on back to front, so the order of the calls decides what covers what. Web badges share one
 * routine, which paints the disc from a colour table and then picks a glyph. The shared data are
 * colours, which the drawing code only reads.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Every picture the interface draws from code. The six web kinds keep the numbers of the game's web element
/// kinds (plain web first), so <c>IconKind.WebDefault + (int)element</c> picks an element's badge.</summary>
public enum IconKind
{
    /// <summary>
    /// These six must stay first, in a row and in this order. Draw turns them into an index by
    /// subtracting WebDefault, and that index picks both the colours in WebBadge and the glyph.
    /// </summary>
    WebDefault, WebLightning, WebFire, WebFrost, WebBlackHole, WebWater,
    Coin, Key, KeyGrey, Chest, ChestOpen, Lock,
    ArrowLeft, ArrowRight, ArrowUp, Play, Close, Check,
    Panel, Button, Star, Sunburst, Ring, Disc, Glow, Hand, Frame,
}

/// <summary>Draws the icons at any size. They are built from distance shapes, so they stay crisp from 64 to 256 pixels
/// and beyond. <see cref="Sprites"/> keeps the generated pictures.</summary>
public static class Icons
{
    /// <summary>
    /// Upper limit for the badge index, so it has to match the rows of WebBadge. A new web kind
    /// needs a row there and in WebTint, and its own case in WebBadgeIcon, where the last kind is
    /// the default branch.
    /// </summary>
    public const int WebKindCount = 6;

    // Shared colours of the icon set.
    static readonly Color GoldTop = Color.Hex(0xFFE46B), GoldBottom = Color.Hex(0xF09A16), GoldInk = Color.Hex(0x7A3B06);
    static readonly Color GoldPale = Color.Hex(0xFFF6C4), GoldDeep = Color.Hex(0xD27A0C);
    static readonly Color WoodTop = Color.Hex(0xC9773A), WoodBottom = Color.Hex(0x7E3D17), WoodInk = Color.Hex(0x3A1B0B);
    static readonly Color SteelTop = Color.Hex(0xE3EAF5), SteelBottom = Color.Hex(0x8390AD), SteelInk = Color.Hex(0x263049);
    static readonly Color Ink = Color.Hex(0x2A1838);

    /// <summary>Colour of each web kind's badge (light top, dark bottom), by element number.</summary>
    public static readonly (Color top, Color bottom)[] WebBadge =
    {
        (Color.Hex(0xFFFFFF), Color.Hex(0xC9CFDB)),
        (Color.Hex(0x8C6BFF), Color.Hex(0x3A1FB3)),
        (Color.Hex(0xFF8A3A), Color.Hex(0xC7231A)),
        (Color.Hex(0x8CEBFF), Color.Hex(0x2386D9)),
        (Color.Hex(0x6B3FB0), Color.Hex(0x1A0B38)),
        (Color.Hex(0x5FB8FF), Color.Hex(0x1B4FC9)),
    };

    /// <summary>The colour that stands for each web kind in the world (rope, splats, effects), by element number.</summary>
    public static readonly Color[] WebTint =
    {
        Color.Hex(0xF4F6FA), Color.Hex(0xB49CFF), Color.Hex(0xFF7A2A), Color.Hex(0x8FE8FF), Color.Hex(0x9B5CFF), Color.Hex(0x4FA8FF),
    };

    /// <summary>Nine-slice border (left, bottom, right, top) in pixels of a panel or button picture of this size;
    /// zero for pictures that stretch whole.</summary>
    public static Vector4 SliceBorder(IconKind kind, int size) => kind switch
    {
        IconKind.Panel or IconKind.Frame => new Vector4(MathF.Round(size * 0.36f)),
        IconKind.Button => new Vector4(MathF.Round(size * 0.4f)),
        _ => Vector4.Zero,
    };

    /// <summary>A new square picture of the icon. Sizes are clamped to 8..2048.</summary>
    public static ImageData Draw(IconKind kind, int size)
    {
        // The result can differ in size from what was asked: 4 gives an 8 pixel picture. The
        // picture's name carries the clamped size as well.
        size = Math.Clamp(size, 8, 2048);
        var img = new ImageData($"icon-{kind}-{size}", size, size);
        switch (kind)
        {
            case IconKind.Coin: Coin(img); break;
            case IconKind.Key: Key(img, GoldTop, GoldBottom, GoldInk); break;
            case IconKind.KeyGrey: Key(img, Color.Hex(0xB7BDC9), Color.Hex(0x6B7285), Color.Hex(0x2E3345)); break;
            case IconKind.Chest: Chest(img, open: false); break;
            case IconKind.ChestOpen: Chest(img, open: true); break;
            case IconKind.Lock: Lock(img); break;
            case IconKind.ArrowLeft: Arrow(img, 180); break;
            case IconKind.ArrowRight: Arrow(img, 0); break;
            // Angles turn clockwise on the picture because y points down, so -90 takes the
            // right-pointing arrow to up.
            case IconKind.ArrowUp: Arrow(img, -90); break;
            case IconKind.Play: Play(img); break;
            case IconKind.Close: Close(img); break;
            case IconKind.Check: Check(img); break;
            case IconKind.Panel: Panel(img); break;
            case IconKind.Button: ButtonBackground(img); break;
            case IconKind.Star: StarIcon(img); break;
            case IconKind.Sunburst: Sunburst(img); break;
            case IconKind.Ring: RingIcon(img); break;
            case IconKind.Disc: Paint.Fill(img, Paint.Circle(0.5f, 0.5f, 0.48f), Color.White); break;
            // Two fades multiply here. The feather of 0.4 round a 0.05 circle and the radial alpha
            // both run out at 0.45 from the centre, so the glow ends before the picture's edge at
            // 0.5. In the middle the feather alone leaves about 0.59 of the white.
            case IconKind.Glow: Paint.Fill(img, Paint.Circle(0.5f, 0.5f, 0.05f), Paint.Radial(new(0.5f), 0.45f, Color.White, Color.White.WithAlpha(0)), 0.4f); break;
            case IconKind.Hand: Hand(img); break;
            case IconKind.Frame: Frame(img); break;
            // Takes the six web kinds, and also any value with no case above. An undefined value
            // such as 27 is clamped later to 5 and comes out as the water badge.
            default: WebBadgeIcon(img, kind - IconKind.WebDefault); break;
        }
        img.Touch();
        return img;
    }

    /// <summary>
    /// Middle of the picture. Turning a shape about this point keeps it in place as a whole, and
    /// the round glyphs measure their radii from it.
    /// </summary>
    static readonly Vector2 C = new(0.5f, 0.5f);

    static void Coin(ImageData img)
    {
        var body = Paint.Circle(C, 0.4f);
        // Sizes are chosen to leave room for the shadow: radius 0.4 plus outline 0.035, dropped by
        // 0.025 and feathered by 0.0175, reaches y = 0.9775.
        Paint.Sticker(img, body, GoldTop, GoldBottom, GoldInk, 0.035f, gloss: false);
        // Inner face: a slightly sunken disc with its own rim, and a raised star.
        var face = Paint.Circle(C, 0.295f);
        // The rim covers radii 0.279 to 0.311 and the face below is shrunk to 0.279, so the two
        // meet without overlapping. Change both 0.016 values together.
        Paint.Fill(img, face.Outline(0.016f), Color.Hex(0xC46F0C).WithAlpha(0.85f));
        Paint.Fill(img, face.Grow(-0.016f), Paint.Vertical(Color.Hex(0xF7B52C), Color.Hex(0xFFD85A), 0.2f, 0.8f));
        var star = Paint.Star(C + new Vector2(0, 0.012f), 0.2f, 0.088f, 5);
        // A slightly larger copy of the star, 0.01 lower and painted first, so only its edge shows
        // as a shadow under the raised star.
        Paint.Fill(img, star.Grow(0.006f).Shift(0, 0.01f), Color.Hex(0xA65608).WithAlpha(0.5f));
        Paint.Fill(img, star, Paint.Vertical(GoldPale, Color.Hex(0xFFC933), 0.3f, 0.7f));
        // The pivot repeats the ellipse's own centre, so the highlight tilts where it stands.
        // Another pivot would also move it.
        Paint.Fill(img, Paint.Ellipse(new(0.38f, 0.24f), new(0.14f, 0.055f)).Rotate(-25, new(0.38f, 0.24f)), new Color(1, 1, 1, 0.5f), 0.012f);
        Paint.Sparkle(img, new Vector2(0.78f, 0.2f), 0.1f, Color.White);
    }

    /// <summary>
    /// Every layer that follows the key's shape repeats the same turn and shift. If one is changed
    /// alone, the groove or the highlight slides off the metal.
    /// </summary>
    static void Key(ImageData img, Color top, Color bottom, Color ink)
    {
        // Drawn lying right, then turned so it reads at a glance as a key.
        var bow = Paint.Circle(0.28f, 0.5f, 0.18f).Subtract(Paint.Circle(0.28f, 0.5f, 0.075f));
        // Starts at x = 0.4, between the hole's edge at 0.355 and the bow's outer edge at 0.46, so
        // it joins the ring without blocking the hole.
        var shaft = Paint.Rect(0.4f, 0.445f, 0.86f, 0.555f, 0.035f);
        var teeth = Paint.Rect(0.66f, 0.5f, 0.73f, 0.68f, 0.02f).Union(Paint.Rect(0.78f, 0.5f, 0.86f, 0.72f, 0.02f));
        var key = bow.Union(shaft).Union(teeth).Rotate(-40, C).Shift(0.02f, 0.02f);
        Paint.Sticker(img, key, top, bottom, ink, 0.035f, gloss: false);
        // A groove at radius 0.115, between the hole (0.075) and the outer edge (0.18) of the bow.
        Paint.Fill(img, Paint.Circle(0.28f, 0.5f, 0.115f).Rotate(-40, C).Shift(0.02f, 0.02f).Outline(0.012f), Paint.Shade(bottom, 0.75f).WithAlpha(0.6f));
        Paint.Fill(img, Paint.Capsule(new(0.47f, 0.48f), new(0.82f, 0.48f), 0.014f).Rotate(-40, C).Shift(0.02f, 0.02f), new Color(1, 1, 1, 0.55f));
        // Tells the gold key from the grey one by colour: gold has far more red than blue (0xFF
        // against 0x6B), grey has less (0xB7 against 0xC9), so only the gold key twinkles.
        if (top.R > top.B + 0.1f) Paint.Sparkle(img, new Vector2(0.22f, 0.2f), 0.085f, Color.White);
    }

    /// <summary>
    /// The open chest is stacked as light, lid, body, coins, then bands and lock plate. The body
    /// has to come after the light and before the coins, since it hides the lower part of the glow
    /// and the coins lie over its upper edge.
    /// </summary>
    static void Chest(ImageData img, bool open)
    {
        var bodyShape = Paint.Rect(0.13f, 0.5f, 0.87f, 0.86f, 0.05f);
        if (open)
        {
            // Light pouring out behind everything.
            var rays = Paint.Polygon(new(0.5f, 0.52f), new(0.05f, 0.02f), new(0.33f, 0.0f), new(0.5f, 0.5f), new(0.67f, 0.0f), new(0.95f, 0.02f));
            // The polygon dips back to (0.5, 0.5) between its upper corners, so one shape gives
            // two beams. Alpha climbs from 0 at the top of the picture to 0.85 at y = 0.5, which
            // makes the light fade as it rises.
            Paint.Fill(img, rays, Paint.Vertical(new Color(1, 0.95f, 0.6f, 0), new Color(1, 0.92f, 0.5f, 0.85f), 0.0f, 0.5f), 0.02f);
            Paint.Fill(img, Paint.Ellipse(new(0.5f, 0.46f), new(0.38f, 0.2f)), new Color(1, 0.93f, 0.55f, 0.7f), 0.12f);
            // Lid thrown back.
            var lid = Paint.Rect(0.16f, 0.17f, 0.84f, 0.36f, 0.09f);
            Paint.Sticker(img, lid, Paint.Shade(WoodBottom, 0.9f), Paint.Shade(WoodBottom, 0.6f), WoodInk, 0.03f, shadow: 0, gloss: false, rim: 0.04f);
            Paint.Fill(img, Paint.Rect(0.2f, 0.3f, 0.8f, 0.36f, 0.02f), Color.Hex(0x3A1B0B).WithAlpha(0.6f));
            Band(img, Paint.Rect(0.27f, 0.17f, 0.35f, 0.36f, 0.01f));
            Band(img, Paint.Rect(0.65f, 0.17f, 0.73f, 0.36f, 0.01f));
        }
        Paint.Sticker(img, bodyShape, WoodTop, WoodBottom, WoodInk, 0.035f, gloss: false);
        // Planks.
        Paint.Fill(img, Paint.Rect(0.15f, 0.665f, 0.85f, 0.68f), WoodInk.WithAlpha(0.45f));
        if (open)
        {
            // Inside dark, heaped with coins.
            Paint.Fill(img, Paint.Rect(0.16f, 0.44f, 0.84f, 0.56f, 0.03f), Color.Hex(0x2A1206));
            for (int i = 0; i < 7; i++)
            {
                // Since 37 leaves 1 when divided by 3, the height steps through 0.46, 0.478 and
                // 0.496 and repeats, giving an uneven row that is the same on every run. Coins
                // stand 0.095 apart but are 0.124 wide, so each overlaps the one before.
                float x = 0.22f + i * 0.095f, y = 0.46f + ((i * 37) % 3) * 0.018f;
                Paint.Detail(img, Paint.Circle(x, y, 0.062f), GoldTop, GoldBottom, GoldInk, 0.012f);
            }
            // These two sit higher and are painted after the row, so they lie on top of the heap.
            Paint.Detail(img, Paint.Circle(0.4f, 0.41f, 0.06f), GoldTop, GoldBottom, GoldInk, 0.012f);
            Paint.Detail(img, Paint.Circle(0.58f, 0.4f, 0.06f), GoldTop, GoldBottom, GoldInk, 0.012f);
            Paint.Sparkle(img, new(0.34f, 0.31f), 0.07f, Color.White);
            Paint.Sparkle(img, new(0.7f, 0.28f), 0.055f, Color.White);
        }
        else
        {
            // Cuts the lid flat at y = 0.5. The strip joined on in the next call has nearly square
            // corners, so only the upper corners keep the 0.1 rounding.
            var lid = Paint.Rect(0.13f, 0.22f, 0.87f, 0.52f, 0.1f).Subtract(Paint.Rect(0, 0.5f, 1, 1));
            Paint.Sticker(img, lid.Union(Paint.Rect(0.13f, 0.4f, 0.87f, 0.52f, 0.02f)), Paint.Tint(WoodTop, 0.12f), Color.Hex(0x9A4E22), WoodInk, 0.035f, shadow: 0, gloss: true);
            Paint.Fill(img, Paint.Rect(0.15f, 0.5f, 0.85f, 0.53f), WoodInk.WithAlpha(0.7f));
        }
        // Metal bands and the lock plate.
        float top = open ? 0.57f : 0.22f;
        Band(img, Paint.Rect(0.24f, top, 0.33f, 0.86f, 0.015f));
        Band(img, Paint.Rect(0.67f, top, 0.76f, 0.86f, 0.015f));
        // Closed, the plate spans the seam between lid and body (0.5 to 0.53). Open, it sits
        // lower, on the body alone.
        var plate = Paint.Rect(0.42f, open ? 0.57f : 0.44f, 0.58f, open ? 0.69f : 0.62f, 0.03f);
        Paint.Detail(img, plate, GoldTop, GoldBottom, GoldInk, 0.018f);
        if (!open)
        {
            var hole = Paint.Circle(0.5f, 0.51f, 0.022f).Union(Paint.Polygon(new(0.49f, 0.52f), new(0.51f, 0.52f), new(0.525f, 0.585f), new(0.475f, 0.585f)));
            Paint.Fill(img, hole, GoldInk);
        }
    }

    /// <summary>
    /// Reads the rivet positions from the shape's box, so it expects an upright band. Rivets sit
    /// 0.04 in from each end: a band from 0.17 to 0.36 gets them at 0.21 and 0.32.
    /// </summary>
    static void Band(ImageData img, PaintShape band)
    {
        Paint.Detail(img, band, GoldTop, GoldDeep, GoldInk, 0.014f);
        // Rivets.
        float x = band.Center.X;
        Paint.Fill(img, Paint.Circle(x, band.Min.Y + 0.04f, 0.013f), GoldPale);
        Paint.Fill(img, Paint.Circle(x, band.Max.Y - 0.04f, 0.013f), GoldPale);
    }

    static void Lock(ImageData img)
    {
        // The ring keeps its upper half, and straight legs carry on from it. Their sides follow
        // from the ring: 0.5 - 0.165 gives 0.335, and 0.052 either way gives 0.283 to 0.387. They
        // start at 0.37, above the cut at 0.4, so no gap opens, and end behind the body, which
        // must be painted later.
        var shackle = Paint.Ring(new(0.5f, 0.38f), 0.165f, 0.052f).Subtract(Paint.Rect(0, 0.4f, 1, 1))
            .Union(Paint.Rect(0.283f, 0.37f, 0.387f, 0.58f)).Union(Paint.Rect(0.613f, 0.37f, 0.717f, 0.58f));
        Paint.Sticker(img, shackle, SteelTop, SteelBottom, SteelInk, 0.032f, shadow: 0.02f, gloss: false, rim: 0.03f);
        var body = Paint.Rect(0.2f, 0.46f, 0.8f, 0.88f, 0.09f);
        Paint.Sticker(img, body, GoldTop, GoldBottom, GoldInk, 0.035f);
        var hole = Paint.Circle(0.5f, 0.63f, 0.055f).Union(Paint.Polygon(new(0.475f, 0.64f), new(0.525f, 0.64f), new(0.55f, 0.77f), new(0.45f, 0.77f)));
        // The pale copy lies 0.012 lower, and the dark hole then covers all but its bottom edge,
        // which reads as a lit lip.
        Paint.Fill(img, hole.Shift(0, 0.012f), new Color(1, 1, 1, 0.35f));
        Paint.Fill(img, hole, GoldInk);
    }

    /// <summary>
    /// Growing the polygon by its true distance rounds the outer corners, so the points given here
    /// lie 0.035 inside the final outline.
    /// </summary>
    static PaintShape ArrowShape()
    {
        // Pointing right.
        return Paint.Polygon(new(0.15f, 0.4f), new(0.5f, 0.4f), new(0.5f, 0.2f), new(0.87f, 0.5f), new(0.5f, 0.8f), new(0.5f, 0.6f), new(0.15f, 0.6f)).Grow(0.035f);
    }

    static void Arrow(ImageData img, float degrees)
    {
        // The grown arrow spans x 0.115 to 0.905, and the small shift centres it at 0.5, so it
        // stays centred at each angle. Turning comes before Sticker, so the gradient, rim and
        // shadow still run from top to bottom whichever way the arrow points.
        var s = ArrowShape().Shift(-0.01f, 0).Rotate(degrees, C);
        Paint.Sticker(img, s, Color.White, Color.Hex(0xD5DCEA), Ink.WithAlpha(0.85f), 0.04f, gloss: false, rim: 0.05f);
    }

    static void Play(ImageData img)
    {
        var tri = Paint.Polygon(new(0.3f, 0.2f), new(0.82f, 0.5f), new(0.3f, 0.8f)).Grow(0.06f);
        // A triangle's weight lies towards its flat side: the corners average x = 0.473. The shift
        // brings that to 0.493, so the sign looks centred.
        Paint.Sticker(img, tri.Shift(0.02f, 0), Color.White, Color.Hex(0xD5DCEA), Ink.WithAlpha(0.85f), 0.04f, gloss: false, rim: 0.05f);
    }

    static void Close(ImageData img)
    {
        var disc = Paint.Circle(C, 0.4f);
        Paint.Sticker(img, disc, Color.Hex(0xFF6A6A), Color.Hex(0xC8142C), Color.Hex(0x5A0514), 0.035f);
        // Half the side of the square the cross spans. Each arm reaches 0.17 × √2 + 0.062, about
        // 0.30 from the centre, well within the disc's 0.4.
        float a = 0.17f;
        var cross = Paint.Capsule(new(0.5f - a, 0.5f - a), new(0.5f + a, 0.5f + a), 0.062f)
            .Union(Paint.Capsule(new(0.5f + a, 0.5f - a), new(0.5f - a, 0.5f + a), 0.062f));
        // The arms are joined into one shape first. Painted one by one, this translucent shadow
        // would come out darker where they cross.
        Paint.Fill(img, cross.Shift(0, 0.02f), Color.Hex(0x7A0A1C).WithAlpha(0.6f));
        Paint.Fill(img, cross, Paint.Vertical(Color.White, Color.Hex(0xFFE1E4), 0.3f, 0.7f));
    }

    static void Check(ImageData img)
    {
        var disc = Paint.Circle(C, 0.4f);
        Paint.Sticker(img, disc, Color.Hex(0x8CF06A), Color.Hex(0x1FA33A), Color.Hex(0x0B4A1C), 0.035f);
        var tick = Paint.Polyline(new Vector2[] { new(0.3f, 0.52f), new(0.44f, 0.66f), new(0.71f, 0.36f) }, 0.058f);
        Paint.Fill(img, tick.Shift(0, 0.02f), Color.Hex(0x0B4A1C).WithAlpha(0.5f));
        Paint.Fill(img, tick, Color.White);
    }

    /// <summary>White so that an image's colour tints it; the shading survives tinting.</summary>
    static void Panel(ImageData img)
    {
        // The corner radius is tied to SliceBorder. Corners and shadow end within 0.32 of the
        // sides, inside the 0.36 border, so stretching the middle doesn't distort them. Check that
        // border when changing the radius or the insets.
        var outer = Paint.Rect(0.04f, 0.03f, 0.96f, 0.94f, 0.26f);
        Paint.Fill(img, outer.Shift(0, 0.025f), new Color(0, 0, 0, 0.3f), 0.02f);
        Paint.Fill(img, outer, Color.Hex(0xB9C0D4));
        var inner = outer.Grow(-0.045f);
        // Growing by a negative amount leaves the shape's box as it was, so this gradient runs
        // over the outer panel's 0.03 to 0.94 although the face covers only 0.075 to 0.895.
        Paint.Fill(img, inner, Paint.Vertical(Color.White, Color.Hex(0xEEF1F8), inner.Min.Y, inner.Max.Y));
        // Taking away a copy moved down by 0.03 leaves a thin strip along the top edge, the
        // panel's highlight.
        Paint.Fill(img, inner.Subtract(inner.Shift(0, 0.03f)), new Color(1, 1, 1, 0.9f));
    }

    /// <summary>The outline of a panel, for a frame round a chosen tile; white so that an image's colour tints it.</summary>
    static void Frame(ImageData img)
    {
        // The band covers 0.035 on both sides of this edge, so it starts 0.015 from the picture's
        // side. The corners end at 0.30, inside the 0.36 slice border, and the middle is left
        // unpainted.
        var edge = Paint.Rect(0.05f, 0.05f, 0.95f, 0.95f, 0.25f);
        Paint.Fill(img, edge.Outline(0.035f), Color.White, 0.01f);
    }

    /// <summary>A chunky button: light face, darker lip under it, a gloss band; white so its colour tints it.</summary>
    static void ButtonBackground(ImageData img)
    {
        var lip = Paint.Rect(0.03f, 0.08f, 0.97f, 0.95f, 0.3f);
        Paint.Fill(img, lip.Shift(0, 0.02f), new Color(0, 0, 0, 0.28f), 0.02f);
        Paint.Fill(img, lip, Color.Hex(0x8B92A3));
        // Starts above the lip (0.05 against 0.08) and ends before it (0.84 against 0.95), so the
        // darker lip shows only at the bottom.
        var face = Paint.Rect(0.03f, 0.05f, 0.97f, 0.84f, 0.3f);
        Paint.Fill(img, face, Paint.Vertical(Color.White, Color.Hex(0xDCE1EC), 0.05f, 0.84f));
        // The radius asked for is more than half the height, so it is cut to 0.13 and the band
        // gets fully round ends.
        var gloss = Paint.Rect(0.1f, 0.1f, 0.9f, 0.36f, 0.16f);
        Paint.Fill(img, gloss, Paint.Vertical(new Color(1, 1, 1, 0.9f), new Color(1, 1, 1, 0.2f), 0.1f, 0.36f));
    }

    static void StarIcon(ImageData img)
    {
        // A five-pointed star reaches 0.42 up but only about 0.34 down. Setting its centre at 0.53
        // evens that out, with points from 0.11 to 0.87.
        var s = Paint.Star(new(0.5f, 0.53f), 0.42f, 0.2f, 5).Grow(0.02f);
        Paint.Sticker(img, s, Color.Hex(0xFFEA70), Color.Hex(0xF59A12), GoldInk, 0.035f, gloss: false);
        Paint.Fill(img, Paint.Star(new(0.5f, 0.53f), 0.2f, 0.1f, 5), new Color(1, 1, 1, 0.35f));
    }

    /// <summary>Soft rays fading out from the centre, for a reward shown off.</summary>
    static void Sunburst(ImageData img)
    {
        const int rays = 12;
        for (int i = 0; i < rays; i++)
        {
            // Rays are 30 degrees apart and w is a half width of 8.25 degrees, so each fills 16.5
            // degrees and leaves a 13.5 degree gap. The tips lie 0.7 out, but the fill has faded
            // to nothing by 0.5, so their flat ends don't show.
            float a = i * MathF.Tau / rays, w = MathF.PI / rays * 0.55f;
            var tip1 = C + new Vector2(MathF.Cos(a - w), MathF.Sin(a - w)) * 0.7f;
            var tip2 = C + new Vector2(MathF.Cos(a + w), MathF.Sin(a + w)) * 0.7f;
            var ray = Paint.Polygon(C, tip1, tip2);
            Paint.Fill(img, ray, Paint.Radial(C, 0.5f, new Color(1, 1, 1, 0.95f), new Color(1, 1, 1, 0)), 0.006f);
        }
        // Painted last to cover the point where the rays meet; feather and radial fade both end at
        // 0.3.
        Paint.Fill(img, Paint.Circle(C, 0.05f), Paint.Radial(C, 0.3f, Color.White, Color.White.WithAlpha(0)), 0.25f);
    }

    static void RingIcon(ImageData img)
    {
        Paint.Fill(img, Paint.Ring(C, 0.4f, 0.07f), Color.White);
    }

    /// <summary>A pointing hand for tips: white glove with a dark outline, finger up-left.</summary>
    static void Hand(ImageData img)
    {
        var palm = Paint.Rect(0.34f, 0.46f, 0.74f, 0.84f, 0.12f);
        var finger = Paint.Capsule(new(0.42f, 0.5f), new(0.42f, 0.14f), 0.065f);
        var knuckles = Paint.Capsule(new(0.54f, 0.5f), new(0.54f, 0.44f), 0.06f)
            .Union(Paint.Capsule(new(0.645f, 0.52f), new(0.645f, 0.47f), 0.055f))
            .Union(Paint.Capsule(new(0.73f, 0.56f), new(0.73f, 0.52f), 0.05f));
        var thumb = Paint.Capsule(new(0.36f, 0.62f), new(0.24f, 0.5f), 0.06f);
        // The finger and thumb melt into the palm with a rounded seam, while the knuckles use a
        // plain union and keep a sharp crease between them. The turn tips the upright finger to
        // the left.
        var hand = palm.SmoothUnion(finger, 0.03f).Union(knuckles).SmoothUnion(thumb, 0.03f).Rotate(-12, C);
        Paint.Sticker(img, hand, Color.White, Color.Hex(0xDDE3EF), Ink, 0.035f, gloss: false, rim: 0.03f);
        // Needs the same turn as the hand to stay on the wrist. It overlaps the palm by 0.02 and
        // is painted later, so the join is hidden.
        var cuff = Paint.Rect(0.36f, 0.82f, 0.74f, 0.94f, 0.03f).Rotate(-12, C);
        Paint.Detail(img, cuff, Color.Hex(0xFF5A5A), Color.Hex(0xC81E2E), Ink, 0.03f);
    }

    // Web kind badges: a round badge in the kind's colours with a white glyph.

    static void WebBadgeIcon(ImageData img, int kind)
    {
        // Keeps the index within WebBadge, and lets the default branch of the switch below stand
        // for kind 5 alone.
        kind = Math.Clamp(kind, 0, WebKindCount - 1);
        var (top, bottom) = WebBadge[kind];
        var disc = Paint.Circle(C, 0.4f);
        // The outline is normally the badge's bottom colour at 45 percent, so a channel of 199
        // becomes about 90. On the pale plain badge that would give only a mid grey, so it gets a
        // fixed dark ink, the same as its glyph.
        var ink = kind == 0 ? Color.Hex(0x2C3142) : Paint.Shade(bottom, 0.45f);
        Paint.Sticker(img, disc, top, bottom, ink, 0.035f, gloss: kind != 0);
        switch (kind)
        {
            case 0: WebGlyph(img, Color.Hex(0x2C3142)); break;
            case 1: Bolt(img); break;
            case 2: Flame(img); break;
            case 3: Snowflake(img); break;
            case 4: Vortex(img); break;
            default: Drop(img); break;
        }
    }

    static void WebGlyph(ImageData img, Color ink)
    {
        const int spokes = 8;
        float w = 0.014f;
        var lines = new List<PaintShape>();
        for (int i = 0; i < spokes; i++)
        {
            float a = i * MathF.Tau / spokes;
            lines.Add(Paint.Capsule(C, C + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.3f, w));
        }
        // Rings sag between the spokes like a real web.
        foreach (float r in new[] { 0.1f, 0.18f, 0.26f })
        {
            // Four steps for each gap between spokes, plus one point that repeats the first: 33 in
            // all. Polyline doesn't join its ends, so without the extra point the ring would stay
            // open.
            var pts = new Vector2[spokes * 4 + 1];
            for (int i = 0; i < pts.Length; i++)
            {
                float t = i / 4f;
                float a = t * MathF.Tau / spokes;
                // The whole part of t counts spokes and the rest is the way to the next one. On a
                // spoke the factor is 1, and halfway it is 0.86, so the ring at 0.26 dips to about
                // 0.224.
                float sag = 1 - 0.14f * MathF.Sin((t - MathF.Floor(t)) * MathF.PI);
                pts[i] = C + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * sag;
            }
            lines.Add(Paint.Polyline(pts, w));
        }
        // Each strand on its own: a union of them all would be tested at every pixel of the badge.
        foreach (var line in lines) Paint.Fill(img, line, ink);
    }

    static void Bolt(ImageData img)
    {
        var bolt = Paint.Polygon(new(0.56f, 0.16f), new(0.33f, 0.54f), new(0.48f, 0.54f), new(0.41f, 0.85f), new(0.69f, 0.43f), new(0.53f, 0.43f), new(0.62f, 0.16f)).Grow(0.012f);
        // The halo reaches further than the 0.022 outline painted over it; a smaller growth would
        // hide most of it.
        Paint.Fill(img, bolt.Grow(0.03f), Color.Hex(0xFFF4A0).WithAlpha(0.35f), 0.04f);
        Paint.Detail(img, bolt, Color.Hex(0xFFFBD0), Color.Hex(0xFFC61A), Color.Hex(0x2A0E70), 0.022f);
    }

    static void Flame(ImageData img)
    {
        var outer = Paint.Circle(0.5f, 0.6f, 0.2f)
            .SmoothUnion(Paint.Polygon(new(0.5f, 0.14f), new(0.66f, 0.5f), new(0.34f, 0.5f)), 0.08f)
            .SmoothUnion(Paint.Polygon(new(0.68f, 0.3f), new(0.7f, 0.58f), new(0.56f, 0.5f)), 0.05f)
            .SmoothUnion(Paint.Polygon(new(0.3f, 0.36f), new(0.44f, 0.52f), new(0.3f, 0.6f)), 0.05f);
        // Each SmoothUnion widens the box by its seam width, so the box runs from y = -0.04 to
        // 0.98 while the flame itself is shorter. Detail stretches its gradient over that box, so
        // the flame shows only the middle part of the two colours.
        Paint.Detail(img, outer, Color.Hex(0xFFE24A), Color.Hex(0xFF8A1E), Color.Hex(0x6A0A0A), 0.022f);
        var inner = Paint.Circle(0.5f, 0.66f, 0.1f).SmoothUnion(Paint.Polygon(new(0.5f, 0.38f), new(0.58f, 0.62f), new(0.42f, 0.62f)), 0.05f);
        // Gives the range by hand, from the inner flame's tip to its base, so the padded box
        // doesn't flatten this gradient.
        Paint.Fill(img, inner, Paint.Vertical(Color.Hex(0xFFFFFF), Color.Hex(0xFFF3A0), 0.38f, 0.76f));
    }

    static void Snowflake(ImageData img)
    {
        PaintShape? flake = null;
        for (int i = 0; i < 6; i++)
        {
            // The quarter turn taken off makes the first arm point straight up; the others follow
            // at 60 degrees.
            float a = i * MathF.Tau / 6 - MathF.PI / 2;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var arm = Paint.Capsule(C, C + dir * 0.29f, 0.028f)
                .Union(Paint.Capsule(C + dir * 0.17f, C + dir * 0.24f + side * 0.07f, 0.022f))
                .Union(Paint.Capsule(C + dir * 0.17f, C + dir * 0.24f - side * 0.07f, 0.022f));
            flake = flake == null ? arm : flake.Union(arm);
        }
        flake = flake!.Union(Paint.RegularPolygon(C, 0.07f, 6));
        // The arms are merged before painting so that one dark edge lies under the whole flake.
        // Outlining them one at a time would draw dark lines across arms already painted.
        Paint.Fill(img, flake.Grow(0.022f), Color.Hex(0x0D3A78));
        Paint.Fill(img, flake, Paint.Vertical(Color.White, Color.Hex(0xCDF3FF), 0.2f, 0.8f));
    }

    static void Vortex(ImageData img)
    {
        // Three arms winding into a dark core with a bright rim.
        for (int arm = 0; arm < 3; arm++)
        {
            var pts = new Vector2[24];
            for (int i = 0; i < pts.Length; i++)
            {
                // Runs from 0 to exactly 1. The cast matters: whole-number division would give 0
                // for all points but the last. Over that range an arm turns 2.6 radians, about 149
                // degrees, and its radius shrinks from 0.31 to 0.11.
                float t = i / (float)(pts.Length - 1);
                float a = arm * MathF.Tau / 3 + t * 2.6f;
                float r = 0.31f - t * 0.2f;
                pts[i] = C + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            var s = Paint.Polyline(pts, 0.04f);
            Paint.Fill(img, s.Grow(0.02f), Color.Hex(0xD08CFF).WithAlpha(0.35f), 0.03f);
            Paint.Fill(img, s, Paint.Radial(C, 0.33f, Color.Hex(0xFFE0FF), Color.Hex(0xC07CFF).WithAlpha(0.55f)));
        }
        Paint.Fill(img, Paint.Circle(C, 0.13f), Color.Hex(0xE9B8FF).WithAlpha(0.8f), 0.04f);
        // Has to follow the arms, whose inner ends reach in to about 0.07 and would otherwise show
        // inside the core. The bright ring comes last and straddles the core's edge, from 0.088 to
        // 0.112.
        Paint.Fill(img, Paint.Circle(C, 0.095f), Color.Hex(0x07020F));
        Paint.Fill(img, Paint.Ring(C, 0.1f, 0.012f), Color.Hex(0xFFE6FF));
    }

    static void Drop(ImageData img)
    {
        // The triangle's base lies inside the circle, so only its tip sticks out, and the rounded
        // seam turns the join into smooth shoulders.
        var drop = Paint.Circle(0.5f, 0.6f, 0.2f).SmoothUnion(Paint.Polygon(new(0.5f, 0.14f), new(0.67f, 0.5f), new(0.33f, 0.5f)), 0.06f);
        Paint.Detail(img, drop, Color.White, Color.Hex(0xBFE4FF), Color.Hex(0x0B2A78), 0.024f);
        Paint.Fill(img, Paint.Capsule(new(0.4f, 0.55f), new(0.42f, 0.68f), 0.03f), Color.Hex(0x5FB8FF).WithAlpha(0.7f));
    }
}
