/*
 * Builds a small hero by hand so that skin switching can be tested without the real hero art. The
 * constructor makes three model objects under one root, puts the body parts on the crawler, and
 * fills the fields of a SpiderSkins component with fresh materials. Tests call SetSkin on Skins
 * and then read the outcome as plain strings through Shown, BodyMaterial and ExtrasShown. Each
 * material carries its own name, so comparing names is enough to tell which costume is worn.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>A bare hero rig for the skin switcher: three model objects, two body parts, one material per costume and
/// one extra object for each look that wears extras.</summary>
sealed class SkinRig
{
    public readonly SpiderSkins Skins;
    public readonly GameObject Crawler, Trotter, Fuzzle;
    public readonly MeshRenderer[] Body;
    public readonly Dictionary<SpiderSkinType, GameObject> Extras = new();

    public SkinRig(Scene scene, string name = "Hero")
    {
        var root = scene.CreateObject(name);
        Crawler = scene.CreateObject("Crawler", root.Transform);
        Trotter = scene.CreateObject("Trotter", root.Transform);
        Fuzzle = scene.CreateObject("Fuzzle", root.Transform);
        // Hiding these two leaves the crawler as the one model shown, so Shown has a valid answer
        // before the first SetSkin.
        Trotter.SetActive(false);
        Fuzzle.SetActive(false);
        Body = new[]
        {
            MeshRenderer.Create(scene.CreateObject("Torso", Crawler.Transform), PrimitiveKind.Cube),
            MeshRenderer.Create(scene.CreateObject("Head", Crawler.Transform), PrimitiveKind.Sphere),
        };
        Skins = root.AddComponent<SpiderSkins>();
        Skins._crawler = Crawler;
        Skins._trotter = Trotter;
        Skins._fuzzle = Fuzzle;
        Skins._spiderRenderers = Body;
        Skins._defaultMaterial = new Material("Default");
        Skins._armorMK2Material = new Material("ArmorMK2");
        Skins._negativMaterial = new Material("Negativ");
        Skins._noirMaterial = new Material("Noir");
        Skins._punkMaterial = new Material("Punk");
        Skins._scarletMaterial = new Material("Scarlet");
        Skins._shupalsMaterial = new Material("Shupals");
        Skins._undiesMaterial = new Material("Undies");
        Skins._wrestlerSuitMaterial = new Material("WrestlerSuit");
        Skins._defaultRedBlackMaterial = new Material("DefaultRedBlack");
        Skins._defaultYellowBlueMaterial = new Material("DefaultYellowBlue");
        Skins._noirObjects = new[] { Extra(scene, SpiderSkinType.Noir) };
        Skins._punkObjects = new[] { Extra(scene, SpiderSkinType.Punk) };
        Skins._shupalsObjects = new[] { Extra(scene, SpiderSkinType.Shupals) };
        Skins._undiesObjects = new[] { Extra(scene, SpiderSkinType.Undies) };
    }

    /// <summary>
    /// The extra starts hidden and is filed under its look, which lets ExtrasShown report a look by
    /// name instead of by object.
    /// </summary>
    GameObject Extra(Scene scene, SpiderSkinType look)
    {
        var go = scene.CreateObject(look + " extra", Crawler.Transform);
        go.SetActive(false);
        Extras[look] = go;
        return go;
    }

    /// <summary>The model shown, or "none"/"several" when the rig is in a broken state.</summary>
    public string Shown
    {
        get
        {
            // Two models left on at once, say Crawler and Trotter, give n = 2 and so "several".
            int n = (Crawler.ActiveSelf ? 1 : 0) + (Trotter.ActiveSelf ? 1 : 0) + (Fuzzle.ActiveSelf ? 1 : 0);
            if (n != 1) return n == 0 ? "none" : "several";
            return Crawler.ActiveSelf ? "Crawler" : Trotter.ActiveSelf ? "Trotter" : "Fuzzle";
        }
    }

    public string BodyMaterial => Body[0].Material.Name;

    public string ExtrasShown
    {
        get
        {
            var shown = new List<string>();
            // ActiveSelf ignores the parent, so an extra left on is still reported while the
            // crawler above it is hidden.
            foreach (var (look, go) in Extras) if (go.ActiveSelf) shown.Add(look.ToString());
            return string.Join(",", shown);
        }
    }
}
