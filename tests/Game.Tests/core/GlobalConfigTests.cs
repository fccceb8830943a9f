/*
 * Checks how a scene's GlobalConfig dresses the skin rigs and tells the controller which model
 * they show. A test first writes the selection it needs into the save data, then calls Level,
 * which builds the scene and runs it, and at the end reads the rigs, the fake controller, the log
 * or the save. Save data has to be set before Level, because the selection is already worn when
 * its usual one frame is over. The test framework creates a new instance for each test case, so
 * worlds and save folders are not shared.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class GlobalConfigTests : IDisposable
{
    readonly GameWorld _w = new();
    /// <summary>
    /// The scene builder in Level fills these, so they are null until a test has called it.
    /// </summary>
    SkinRig _rig = null!, _second = null!;
    FakeHero _hero = null!;
    GlobalConfig _config = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>A level whose configuration comes alive before the rigs and the controller it must reach.</summary>
    void Level(Action<GlobalConfig>? tune = null, int frames = 1)
    {
        _w.Runtime.Scenes.Register("Level", s =>
        {
            var cfg = s.CreateObject("Config");
            // Kept inactive while tune sets its fields, so that the values are in place when
            // SetActive(true) brings the component alive.
            cfg.SetActive(false);
            _config = cfg.AddComponent<GlobalConfig>();
            tune?.Invoke(_config);
            cfg.SetActive(true);
            _rig = new SkinRig(s, "Hero");
            _second = new SkinRig(s, "Reflection");
            _hero = s.CreateObject("Controller").AddComponent<FakeHero>();
        });
        _w.Start("Level");
        _w.Frames(frames);
    }

    /// <summary>
    /// Turns a look into its index in the list, which is what the save stores. A missing look
    /// throws, so a bad test case can't slip through as a selection of -1.
    /// </summary>
    static int Position(IReadOnlyList<Skin> skins, SpiderSkinType look)
    {
        for (int i = 0; i < skins.Count; i++) if (skins[i].skinType == look) return i;
        throw new InvalidOperationException(look + " is not in the list");
    }

    [Fact]
    public void Fresh_save_dresses_every_rig_in_the_first_skin()
    {
        Level();
        Assert.Equal(SaveData.SkinCount, _config.skins.Length);
        Assert.Equal(2, _config.SkinSwitchers.Count);
        Assert.Equal(SpiderSkinType.Default, _rig.Skins.CurrentSkin);
        Assert.Equal(SpiderSkinType.Default, _second.Skins.CurrentSkin);
        Assert.Equal("Crawler", _hero.Model);
    }

    [Theory]
    [InlineData(SpiderSkinType.Trotter, "Trotter")]
    [InlineData(SpiderSkinType.Noir, "Crawler")]
    public void Saved_selection_is_worn_by_every_rig_and_reported_to_the_controller(SpiderSkinType look, string model)
    {
        _w.Data.globalLastSkinNumber = Position(SkinCatalog.Of(_w.Runtime).Skins, look);
        Level();
        Assert.Equal((look, look), (_rig.Skins.CurrentSkin, _second.Skins.CurrentSkin));
        Assert.Equal((model, model), (_rig.Shown, _second.Shown));
        Assert.Equal(model, _hero.Model);
        Assert.Equal(2, _hero.ModelCalls);                      // once per rig, both to the same controller
    }

    [Fact]
    public void Look_forced_from_the_developer_menu_is_left_alone()
    {
        _w.Data.globalLastSelectedSpidermaterial = (int)SpiderSkinType.Punk;
        // A valid selection besides the forced look: were it applied, CurrentSkin would not be
        // null below.
        _w.Data.globalLastSkinNumber = 3;
        // Looked at before the first frame, when the developer menu puts the forced look on again.
        Level(frames: 0);
        Assert.Null(_rig.Skins.CurrentSkin);
        Assert.Equal(0, _hero.ModelCalls);
    }

    [Fact]
    public void Selection_outside_the_list_wears_the_first_skin()
    {
        _w.Data.globalLastSkinNumber = 40;
        Level();
        Assert.Equal(SpiderSkinType.Default, _rig.Skins.CurrentSkin);
        Assert.Contains(_w.Log.Lines, l => l.Contains("skin 40 is not in the list"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Open_all_skins_owns_every_skin_in_memory_only(bool open)
    {
        Level(c => c.openAllSkins = open);
        for (int i = 0; i < SaveData.SkinCount; i++)
        {
            // The conditional binds looser than ||, so this reads (open || i == 0) ? Owned : 0.
            // With open false, skin 0 is still owned and the others stay at 0, while the second
            // counter is 0 for skin 0 too.
            Assert.Equal(open || i == 0 ? SaveData.Owned : 0f, _w.Data.globalSkinsProgress[i]);
            Assert.Equal(open ? 10 : 0, _w.Data.globalSkinsRvProgress[i]);
        }
        Assert.False(File.Exists(_w.SavePath));
    }

    [Fact]
    public void Scene_list_replaces_the_authored_one_and_change_material_follows_it()
    {
        var own = Sprites.Star;
        var list = new[]
        {
            new Skin { skinType = SpiderSkinType.Fuzzle, name = "A" },
            new Skin { skinType = SpiderSkinType.Scarlet, name = "B", numberInCollection = 1, skinSprite = own },
        };
        Level(c => c.skins = list);
        Assert.Equal("Fuzzle", _rig.Shown);
        // The index counts in the scene's own list, where 1 is Scarlet, shown as the Crawler model
        // with the Scarlet material.
        _config.ChangeMaterial(1);
        Assert.Equal(("Crawler", "Scarlet"), (_second.Shown, _second.BodyMaterial));
        // A record without a picture gets its look's portrait; one that brings its own keeps it.
        Assert.Same(Portraits.Get(SpiderSkinType.Fuzzle), _config.skins[0].skinSprite);
        Assert.Same(own, _config.skins[1].skinSprite);
    }
}
