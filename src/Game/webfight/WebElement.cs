using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The kinds of web. The numbers are stored with level data, so they never change.</summary>
public enum WebElementType
{
    Default = 0,
    Lightning = 1,
    Fire = 2,
    Frost = 3,
    BlackHole = 4,
    Water = 5,
}

/// <summary>One kind of web: its colour and when it is open. Copied by value into the hero's current web, both web
/// ends and the selector.</summary>
public record struct WebElement
{
    public WebElementType webElementType;
    /// <summary>Index into the saved per-web array of openings by video.</summary>
    public int numberInSaveData;
    /// <summary>Colour of the rope, the splat where an end lands and the web ball shot at bosses.</summary>
    public Color webColor;
    /// <summary>Open from this level number on.</summary>
    public int activateLevel;
    /// <summary>Even when open, usable only once opened by a video.</summary>
    public bool activateForRv;
    /// <summary>A closed web can be tried through a video until the next won level.</summary>
    public bool rvTry;
    /// <summary>A closed web can be had for good through a video.</summary>
    public bool rvGet;

    /// <summary>The game's webs in selector order, for scenes that author no list of their own: the plain web from the
    /// start, then one element every few levels, the later ones needing a video.</summary>
    public static WebElement[] DefaultSet() => new[]
    {
        new WebElement { webElementType = WebElementType.Default, numberInSaveData = 0, webColor = new Color(0.96f, 0.97f, 1f), activateLevel = 1 },
        new WebElement { webElementType = WebElementType.Lightning, numberInSaveData = 1, webColor = new Color(0.45f, 0.85f, 1f), activateLevel = 5 },
        new WebElement { webElementType = WebElementType.Fire, numberInSaveData = 2, webColor = new Color(1f, 0.48f, 0.12f), activateLevel = 7, rvTry = true },
        new WebElement { webElementType = WebElementType.Frost, numberInSaveData = 3, webColor = new Color(0.7f, 0.95f, 1f), activateLevel = 9, rvTry = true },
        new WebElement { webElementType = WebElementType.BlackHole, numberInSaveData = 4, webColor = new Color(0.5f, 0.22f, 0.85f), activateLevel = 12, activateForRv = true, rvTry = true, rvGet = true },
        new WebElement { webElementType = WebElementType.Water, numberInSaveData = 5, webColor = new Color(0.15f, 0.5f, 1f), activateLevel = 15, activateForRv = true, rvTry = true, rvGet = true },
    };
}

/// <summary>The effect templates that elemental webs spawn, shared by the whole game: lightning, fire and frost have an
/// effect and a death effect, black hole and water one effect each. Unset templates spawn nothing.</summary>
public sealed class ElementalWebsSettings
{
    public Template? lightningFx, lightningEnemyDieFx, fireFx, fireEnemyDieFx, frostFx, frostEnemyDieFx, blackHoleFx, waterFx;

    /// <summary>The runtime's shared settings, created empty on first use; the effects register theirs here.</summary>
    public static ElementalWebsSettings Of(Runtime runtime)
    {
        var s = runtime.Services.Get<ElementalWebsSettings>();
        if (s == null) { s = new ElementalWebsSettings(); runtime.Services.Set(s); }
        return s;
    }
}
