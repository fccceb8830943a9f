using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Switches one hero rig between its three models and the slim model's costumes, and tells the scene's
/// hero controller which model is shown. All references are authored by the scene that builds the rig.</summary>
public sealed class SpiderSkins : Component
{
    internal GameObject? _crawler, _trotter, _fuzzle;
    /// <summary>The slim model's body parts whose material a costume replaces.</summary>
    internal MeshRenderer[] _spiderRenderers = Array.Empty<MeshRenderer>();
    internal Material? _defaultMaterial, _defaultRedBlackMaterial, _defaultYellowBlueMaterial, _armorMK2Material, _negativMaterial,
        _noirMaterial, _punkMaterial, _scarletMaterial, _shupalsMaterial, _undiesMaterial, _wrestlerSuitMaterial;
    /// <summary>Where a costume comes from when its material field is not set.</summary>
    internal Func<SpiderSkinType, Material>? _lookMaterials;
    internal GameObject[] _noirObjects = Array.Empty<GameObject>();
    internal GameObject[] _punkObjects = Array.Empty<GameObject>();
    internal GameObject[] _shupalsObjects = Array.Empty<GameObject>();
    internal GameObject[] _undiesObjects = Array.Empty<GameObject>();

    readonly List<IHeroModels> _controllers = new();

    /// <summary>The look the last <see cref="SetSkin"/> applied, if it was one of the known looks.</summary>
    public SpiderSkinType? CurrentSkin { get; private set; }

    /// <summary>Adds a switcher to a hero built by the art kit, wired to its three models, the slim body, the looks'
    /// costumes and their extra objects. It starts in whatever the rig wears; a scene's configuration dresses it.</summary>
    public static SpiderSkins AddTo(HeroRig rig)
    {
        var s = rig.Root.AddComponent<SpiderSkins>();
        s._crawler = rig.Crawler.Object;
        s._trotter = rig.Trotter.Object;
        s._fuzzle = rig.Fuzzle.Object;
        var body = new MeshRenderer[rig.CrawlerBody.Count];
        for (int i = 0; i < body.Length; i++) body[i] = rig.CrawlerBody[i];
        s._spiderRenderers = body;
        // Painted when first worn: a costume's texture takes a while, and most scenes show one look.
        s._lookMaterials = Looks.MaterialFor;
        s._noirObjects = rig.NoirObjects;
        s._punkObjects = rig.PunkObjects;
        s._shupalsObjects = rig.ShupalsObjects;
        s._undiesObjects = rig.UndiesObjects;
        return s;
    }

    public void SetSkin(SpiderSkinType skinType)
    {
        SetAll(_noirObjects, false);
        SetAll(_punkObjects, false);
        SetAll(_shupalsObjects, false);
        SetAll(_undiesObjects, false);
        switch (skinType)
        {
            case SpiderSkinType.Default: Costume(skinType, _defaultMaterial, null); break;
            case SpiderSkinType.ArmorMK2: Costume(skinType, _armorMK2Material, null); break;
            case SpiderSkinType.Negativ: Costume(skinType, _negativMaterial, null); break;
            case SpiderSkinType.Noir: Costume(skinType, _noirMaterial, _noirObjects); break;
            case SpiderSkinType.Punk: Costume(skinType, _punkMaterial, _punkObjects); break;
            case SpiderSkinType.Scarlet: Costume(skinType, _scarletMaterial, null); break;
            case SpiderSkinType.Shupals: Costume(skinType, _shupalsMaterial, _shupalsObjects); break;
            case SpiderSkinType.Undies: Costume(skinType, _undiesMaterial, _undiesObjects); break;
            case SpiderSkinType.WrestlerSuit: Costume(skinType, _wrestlerSuitMaterial, null); break;
            case SpiderSkinType.Trotter: EnableTrotter(); break;
            case SpiderSkinType.Fuzzle: EnableFuzzle(); break;
            case SpiderSkinType.DefaultRedBlack: Costume(skinType, _defaultRedBlackMaterial, null); break;
            case SpiderSkinType.DefaultYellowBlue: Costume(skinType, _defaultYellowBlueMaterial, null); break;
            default:
                Runtime.Log.Warn($"{this}: look {(int)skinType} is not one of the 13; only the extra objects were hidden");
                return;
        }
        CurrentSkin = skinType;
    }

    void Costume(SpiderSkinType look, Material? material, GameObject[]? extras)
    {
        EnableCrawler();
        material ??= _lookMaterials?.Invoke(look);
        if (material != null)
            for (int i = 0; i < _spiderRenderers.Length; i++)
                if (_spiderRenderers[i] != null) _spiderRenderers[i].Material = material;
        if (extras != null) SetAll(extras, true);
    }

    void EnableCrawler()
    {
        Show(_crawler, _trotter, _fuzzle);
        Controller()?.EnableCrawler();
    }

    void EnableTrotter()
    {
        Show(_trotter, _crawler, _fuzzle);
        Controller()?.EnableTrotter();
    }

    void EnableFuzzle()
    {
        Show(_fuzzle, _crawler, _trotter);
        Controller()?.EnableFuzzle();
    }

    static void Show(GameObject? shown, GameObject? hidden1, GameObject? hidden2)
    {
        shown?.SetActive(true);
        hidden1?.SetActive(false);
        hidden2?.SetActive(false);
    }

    /// <summary>The controller to inform: the lobby's before the flying one, before the climbing one, before the
    /// web-fighting one; the first found of a kind. Inactive ones count, so the order in which a scene's objects come
    /// alive does not matter.</summary>
    IHeroModels? Controller()
    {
        _controllers.Clear();
        Runtime.FindAll(_controllers, includeInactive: true);
        IHeroModels? best = null;
        for (int i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            if (best == null || c.ControllerKind < best.ControllerKind) best = c;
        }
        _controllers.Clear();
        return best;
    }

    static void SetAll(GameObject[] objects, bool active)
    {
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(active);
    }
}
