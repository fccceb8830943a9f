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

    /// <summary>The game's webs in selector order, the one list every level uses: the plain web from the start, then
    /// one element every few levels. Fire can be tried by video before its level, frost and the black hole had for good
    /// by video (the black hole only so, even past its level), and water tried by video.</summary>
    public static WebElement[] DefaultSet() => new[]
    {
        new WebElement { webElementType = WebElementType.Default, numberInSaveData = 0, webColor = Icons.WebTint[0], activateLevel = 1 },
        new WebElement { webElementType = WebElementType.Lightning, numberInSaveData = 1, webColor = Icons.WebTint[1], activateLevel = 5, rvTry = true },
        new WebElement { webElementType = WebElementType.Fire, numberInSaveData = 2, webColor = Icons.WebTint[2], activateLevel = 8, rvTry = true },
        new WebElement { webElementType = WebElementType.Frost, numberInSaveData = 3, webColor = Icons.WebTint[3], activateLevel = 11, rvGet = true },
        new WebElement { webElementType = WebElementType.BlackHole, numberInSaveData = 4, webColor = Icons.WebTint[4], activateLevel = 14, activateForRv = true, rvGet = true },
        new WebElement { webElementType = WebElementType.Water, numberInSaveData = 5, webColor = Icons.WebTint[5], activateLevel = 17, rvTry = true },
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
