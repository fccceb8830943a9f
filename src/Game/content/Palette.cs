/*
 * Holds fixed colours, written as red, green and blue hex values and built once when the class is
 * first used, plus Shade for deriving lighter and darker tones. SuitStyle takes its defaults from
 * the Silk group, and HeroSuitPainter uses a few other entries directly, so an edit here can
 * recolour suits that never name the colour. Shade blends towards white or black by the given
 * share and keeps alpha: -0.35 leaves 65 percent of the colour, and 0 returns it unchanged.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The game's named colours, so suits, thugs and props share one coherent set of hues.</summary>
public static class Palette
{
    // Silkstrike's own suit: night indigo, teal flanks, amber mark and piping, mint lenses.
    public static readonly Color SilkIndigo = Color.Hex(0x33369A);
    /// <summary>
    /// The default Sole, so it also colours the wrist bands of a suit that sets none.
    /// </summary>
    public static readonly Color SilkIndigoDark = Color.Hex(0x15164A);
    public static readonly Color SilkTeal = Color.Hex(0x13AE9F);
    /// <summary>
    /// Default for Emblem, Accent and Piping at once; changing it shifts all three on each suit
    /// that leaves them unset.
    /// </summary>
    public static readonly Color SilkAmber = Color.Hex(0xFFB42E);
    public static readonly Color SilkLens = Color.Hex(0x8CF7E4);
    /// <summary>
    /// Default LensRim, the ring left visible around the lens.
    /// </summary>
    public static readonly Color SilkLensRim = Color.Hex(0x0E0F34);

    // Other suit colours.
    public static readonly Color SuitRed = Color.Hex(0xD9262E);
    public static readonly Color SuitRedDark = Color.Hex(0x8E1420);
    public static readonly Color SuitBlue = Color.Hex(0x2152C4);
    public static readonly Color SuitBlueDark = Color.Hex(0x142E78);
    public static readonly Color SuitBlack = Color.Hex(0x1B1C22);
    public static readonly Color SuitYellow = Color.Hex(0xF4C21B);
    public static readonly Color WebLine = Color.Hex(0x2A0C12);
    public static readonly Color LensWhite = Color.Hex(0xF4F7FB);
    public static readonly Color LensRim = Color.Hex(0x121317);

    // Armour.
    public static readonly Color Gunmetal = Color.Hex(0x343A48);
    public static readonly Color Steel = Color.Hex(0x8C97AC);
    public static readonly Color SteelLight = Color.Hex(0xC9D2E0);
    public static readonly Color Glow = Color.Hex(0x3DE6FF);
    public static readonly Color Gold = Color.Hex(0xF2B233);
    /// <summary>
    /// Outlines the wrestler's belt and its plate whatever the style's Accent is, so it has to stay
    /// readable against accents other than gold.
    /// </summary>
    public static readonly Color GoldDark = Color.Hex(0xA86F12);

    // Greys.
    public static readonly Color Ink = Color.Hex(0x14151A);
    public static readonly Color Charcoal = Color.Hex(0x2C2E36);
    public static readonly Color Slate = Color.Hex(0x4A4E5A);
    public static readonly Color Ash = Color.Hex(0x8A8E98);
    public static readonly Color Fog = Color.Hex(0xC8CBD2);
    public static readonly Color Paper = Color.Hex(0xF2F0EA);

    // Accents.
    public static readonly Color Magenta = Color.Hex(0xFF2E88);
    public static readonly Color Teal = Color.Hex(0x17B5A8);
    public static readonly Color Orange = Color.Hex(0xF27A1A);
    public static readonly Color Crimson = Color.Hex(0xB0142E);
    public static readonly Color Wine = Color.Hex(0x6E0A1E);
    public static readonly Color Denim = Color.Hex(0x3A5F9E);
    public static readonly Color DenimDark = Color.Hex(0x263F6B);
    public static readonly Color Leather = Color.Hex(0x5B3A29);
    public static readonly Color LeatherDark = Color.Hex(0x3A241A);
    public static readonly Color Olive = Color.Hex(0x5E6B3A);
    public static readonly Color Khaki = Color.Hex(0xB59B6A);
    public static readonly Color Plum = Color.Hex(0x4E3A70);
    public static readonly Color PlumDark = Color.Hex(0x33264D);

    // Skin, fur and snouts.
    public static readonly Color SkinLight = Color.Hex(0xF1C3A0);
    /// <summary>
    /// Shows through the mouth opening of the wrestler's mask. SuitStyle has no skin setting, so
    /// this one tone serves every suit with that cut.
    /// </summary>
    public static readonly Color SkinMid = Color.Hex(0xD49A72);
    public static readonly Color SkinDark = Color.Hex(0x8D5B3D);
    public static readonly Color Pink = Color.Hex(0xF5A3B8);
    public static readonly Color PinkDeep = Color.Hex(0xE07693);
    public static readonly Color Fur = Color.Hex(0xC98A45);
    public static readonly Color FurDark = Color.Hex(0x8E5A27);
    public static readonly Color FurCream = Color.Hex(0xEBCFA4);

    // Webs.
    public static readonly Color WebWhite = Color.Hex(0xF3F6FA);
    public static readonly Color WebShade = Color.Hex(0xC9D3E0);

    /// <summary>A colour moved towards white (amount > 0) or black (amount < 0).</summary>
    public static Color Shade(Color c, float amount) =>
        amount >= 0 ? Color.Lerp(c, Color.White with { A = c.A }, amount) : Color.Lerp(c, Color.Black with { A = c.A }, -amount);
}
