using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The hero's costumes: one material per look for the slim model's body, made on first use and shared.</summary>
public static class Looks
{
    /// <summary>Every look, in the order of their numbers.</summary>
    public static readonly IReadOnlyList<SpiderSkinType> All = (SpiderSkinType[])Enum.GetValues(typeof(SpiderSkinType));

    /// <summary>True for the looks that are a costume on the slim model (all but the two other models).</summary>
    public static bool IsCostume(SpiderSkinType type) => type is not (SpiderSkinType.Trotter or SpiderSkinType.Fuzzle) && Enum.IsDefined(type);

    /// <summary>The suit of a costume look. The two other models have no suit of their own here and get the default one,
    /// which their model hides anyway; an unknown value gets the default too.</summary>
    public static SuitStyle StyleFor(SpiderSkinType type) => type switch
    {
        SpiderSkinType.ArmorMK2 => new SuitStyle
        {
            Primary = Palette.Gunmetal, Secondary = Palette.Steel, Emblem = Palette.Glow, Piping = Palette.Glow,
            Accent = Palette.Glow, Lens = Palette.Shade(Palette.Glow, 0.55f), LensRim = Palette.Ink, Sole = Palette.Ink, Cut = SuitCut.Armor,
        },
        // The house colours turned inside out: a pale suit with ink flanks and an ink mark.
        SpiderSkinType.Negativ => new SuitStyle
        {
            Primary = Palette.Paper, Secondary = Palette.Ink, Emblem = Palette.Ink, Piping = Palette.SilkTeal,
            Lens = Palette.SilkIndigoDark, LensRim = Palette.Ink, Sole = Palette.Ink,
        },
        SpiderSkinType.Noir => new SuitStyle
        {
            Primary = Palette.Charcoal, Secondary = Palette.Shade(Palette.Ink, 0.06f), Piping = Palette.Gold,
            Emblem = Palette.Gold, Lens = Palette.Fog, LensRim = Palette.Ink, Sole = Palette.Ink, Crest = false,
        },
        SpiderSkinType.Punk => new SuitStyle
        {
            Primary = Palette.Magenta, Secondary = Palette.Ink, Emblem = Palette.Ink, Piping = Palette.Teal,
            Accent = Palette.Teal, Sole = Palette.Ink, Cut = SuitCut.Tartan, Crest = false,
        },
        SpiderSkinType.Scarlet => new SuitStyle
        {
            Primary = Palette.Crimson, Secondary = Palette.Charcoal, Emblem = Palette.Paper, Piping = Palette.Paper,
            Sole = Palette.Ink, Cut = SuitCut.Hood,
        },
        SpiderSkinType.Shupals => new SuitStyle
        {
            Primary = Palette.Orange, Secondary = Palette.Charcoal, Piping = Palette.Paper,
            Emblem = Palette.Ink, Sole = Palette.Ink, Crest = false,
        },
        // Sky-blue training kit under a white vest.
        SpiderSkinType.Undies => new SuitStyle
        {
            Primary = Color.Hex(0x7FBDEB), Secondary = Palette.Paper, Piping = Palette.Magenta,
            Emblem = Palette.Magenta, Lens = Palette.Paper, LensRim = Palette.DenimDark, Sole = Palette.DenimDark,
        },
        SpiderSkinType.WrestlerSuit => new SuitStyle
        {
            Primary = Palette.Magenta, Secondary = Palette.Ink, Emblem = Palette.Gold,
            Accent = Palette.Gold, Sole = Palette.Ink, Cut = SuitCut.Wrestler,
        },
        SpiderSkinType.DefaultRedBlack => new SuitStyle
        {
            Primary = Palette.SuitBlack, Secondary = Palette.SuitRed, Emblem = Palette.SuitRed, Piping = Palette.Shade(Palette.SuitRed, 0.3f),
            Lens = Palette.Shade(Palette.SuitRed, 0.75f), LensRim = Palette.Ink, Sole = Palette.Ink,
        },
        SpiderSkinType.DefaultYellowBlue => new SuitStyle
        {
            Primary = Palette.SuitBlueDark, Secondary = Palette.SuitYellow, Emblem = Palette.SuitYellow, Piping = Palette.Paper,
            Lens = Palette.Shade(Palette.SuitYellow, 0.7f), Sole = Palette.Ink,
        },
        // Silkstrike's own suit: the defaults of every style.
        _ => new SuitStyle(),
    };

    /// <summary>The shared material of a look: a costume for the slim model, or the other model's own material. Its
    /// texture is painted the first time the look is asked for; an unknown look gets the default costume.</summary>
    public static Material MaterialFor(SpiderSkinType type)
    {
        if (type == SpiderSkinType.Trotter) return HeroKits.TrotterMaterial;
        if (type == SpiderSkinType.Fuzzle) return HeroKits.FuzzleMaterial;
        if (!Enum.IsDefined(type)) type = SpiderSkinType.Default;
        string name = "Look." + type;
        return Materials.Shared(name, () =>
        {
            var style = StyleFor(type);
            var painter = new HeroSuitPainter(style);
            var m = new Material(name) { Texture = SuitAtlas.Render(name, painter.Paint) };
            // The armour's lines glow faintly even in shade.
            if (type == SpiderSkinType.ArmorMK2) m.Emission = new Color(0.03f, 0.07f, 0.09f);
            return m;
        });
    }
}
