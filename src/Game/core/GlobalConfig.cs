using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>A scene's meta tuning: the loading screen's durations, the skin list and how each skin unlocks, the chest
/// rewards and the switches for elemental webs and weaknesses. When created it dresses every hero rig of the scene in
/// the selected skin. Scenes override the defaults before the component is created.</summary>
public sealed class GlobalConfig : Component
{
    public float startScreenMinDuration = 3;
    public float startScreenMaxDuration = 20;
    public int skinsCollectionOpenLevel = 2;
    public bool openAllSkins;
    /// <summary>The skin list in collection order; the authored list of the game when a scene sets none.</summary>
    public Skin[] skins = Array.Empty<Skin>();
    public float skinProgressForRv = 0.2f;
    public bool openAllElements;
    public bool enableEnemiesWeakness = true;
    public bool propsAndEnemiesKillWeakEnemies;
    /// <summary>1-based, inclusive range of the chest that holds the skin while no chest skin is owned.</summary>
    public (int x, int y) firstSkinChestsNumbers = (4, 6);
    public (int x, int y) otherSkinsChestsNumbers = (7, 9);
    /// <summary>Coins per chest, drawn from x to y inclusive, for chests one to three, four to six, seven to nine.</summary>
    public (int x, int y) coinsForChests_1_3 = (10, 30);
    public (int x, int y) coinsForChests_4_6 = (20, 120);
    public (int x, int y) coinsForChests_7_9 = (50, 150);

    readonly List<SpiderSkins> _spiderSkins = new();

    /// <summary>The skin switchers found when the component was created.</summary>
    public IReadOnlyList<SpiderSkins> SkinSwitchers => _spiderSkins;

    protected override void OnCreate()
    {
        if (skins == null || skins.Length == 0) skins = SkinCatalog.Of(Runtime).ToArray();
        else SkinCatalog.WithPortraits(skins);
        // Inactive rigs too: the scene's objects come alive one after another, and a rig shown later must match.
        _spiderSkins.Clear();
        Runtime.FindAll(_spiderSkins, includeInactive: true);
        var data = SaveData.Of(Runtime);
        if (data.globalLastSelectedSpidermaterial == SaveData.NoForcedSkin) ChangeMaterial(data.globalLastSkinNumber);
        if (openAllSkins)
        {
            Array.Fill(data.globalSkinsProgress, SaveData.Owned);
            Array.Fill(data.globalSkinsRvProgress, (int)SaveData.Owned);
        }
    }

    /// <summary>Dresses every rig of the scene in the skin at this position of the list. A position outside the
    /// list (a damaged save) dresses them in the first skin.</summary>
    public void ChangeMaterial(int number)
    {
        if (skins.Length == 0) { Runtime.Log.Warn($"{this}: no skins to apply"); return; }
        if ((uint)number >= (uint)skins.Length)
        {
            Runtime.Log.Warn($"{this}: skin {number} is not in the list of {skins.Length}; wearing skin 0");
            number = 0;
        }
        var type = skins[number].skinType;
        for (int i = 0; i < _spiderSkins.Count; i++)
            if (!_spiderSkins[i].Destroyed) _spiderSkins[i].SetSkin(type);
    }
}
