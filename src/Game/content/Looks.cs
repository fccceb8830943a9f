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
            Primary = Palette.Gunmetal, Secondary = Palette.Steel, Lines = Color.Clear, Emblem = Palette.Glow,
            Accent = Palette.Glow, Lens = Palette.Shade(Palette.Glow, 0.55f), LensRim = Palette.Ink, Sole = Palette.Ink, Cut = SuitCut.Armor,
        },
        SpiderSkinType.Negativ => new SuitStyle
        {
            Primary = Palette.Ink, Secondary = Palette.Paper, Lines = Palette.Paper, LinesOnSecondary = Palette.Ink,
            Emblem = Palette.Paper, Lens = Palette.Ink, LensRim = Palette.Paper, Sole = Palette.Paper,
        },
        SpiderSkinType.Noir => new SuitStyle
        {
            Primary = Palette.Charcoal, Secondary = Palette.Shade(Palette.Ink, 0.06f), Lines = Palette.Ash,
            Emblem = Palette.Ink, Lens = Palette.Fog, LensRim = Palette.Ink, Sole = Palette.Ink, LineWidth = 0.0032f,
        },
        SpiderSkinType.Punk => new SuitStyle
        {
            Primary = Palette.Crimson, Secondary = Palette.Ink, Lines = Palette.Ink, Emblem = Palette.Ink,
            Accent = Palette.Magenta, Sole = Palette.Ink, Cut = SuitCut.Tartan,
        },
        SpiderSkinType.Scarlet => new SuitStyle
        {
            Primary = Palette.Crimson, Secondary = Palette.Wine, Lines = Palette.Shade(Palette.Wine, -0.5f),
            Emblem = Palette.Paper, Sole = Palette.Wine, Cut = SuitCut.Hood,
        },
        SpiderSkinType.Shupals => new SuitStyle
        {
            Primary = Palette.Orange, Secondary = Palette.Charcoal, Lines = Palette.Shade(Palette.Orange, -0.7f),
            Emblem = Palette.Ink, Sole = Palette.Ink, WebScale = 1.25f,
        },
        SpiderSkinType.Undies => new SuitStyle
        {
            Primary = Palette.Shade(Palette.SuitRed, 0.12f), Secondary = Palette.Shade(Palette.SuitBlue, 0.15f),
            Lines = Palette.Shade(Palette.WebLine, 0.2f), Emblem = Palette.Shade(Palette.Ink, 0.15f), WebScale = 1.4f, LineWidth = 0.0036f,
        },
        SpiderSkinType.WrestlerSuit => new SuitStyle
        {
            Primary = Palette.Magenta, Secondary = Palette.Ink, Lines = Color.Clear, Emblem = Palette.Gold,
            Accent = Palette.Gold, Sole = Palette.Ink, Cut = SuitCut.Wrestler,
        },
        SpiderSkinType.DefaultRedBlack => new SuitStyle
        {
            Primary = Palette.SuitRed, Secondary = Palette.SuitBlack, LinesOnSecondary = Palette.Shade(Palette.SuitBlack, 0.12f),
        },
        SpiderSkinType.DefaultYellowBlue => new SuitStyle
        {
            Primary = Palette.SuitYellow, Secondary = Palette.SuitBlue, Lines = Palette.Shade(Palette.Orange, -0.6f),
            Emblem = Palette.SuitBlueDark,
        },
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
