/*
 * Tests how SpiderSkins switches a hero between looks. SpiderSkinsTests works on the hand-made
 * SkinRig: it sets a look and checks the model, the body material, the extras and which controller
 * was told about a new model. SpiderSkinsOnHeroTests builds the game's own hero in a registered
 * scene, where the look comes from the skin number in the save and later from GlobalConfig.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class SpiderSkinsTests : IDisposable
{
    readonly GameWorld _w = new();
    public void Dispose() => _w.Dispose();

    Scene Scene => _w.Runtime.Scenes.Active;

    /// <summary>
    /// The controller sits on an object of its own outside the rig, so SpiderSkins has to look for
    /// it in the running scene.
    /// </summary>
    FakeHero Controller(HeroControllerKind kind)
    {
        var c = _w.Runtime.CreateObject(kind + " controller").AddComponent<FakeHero>();
        c.Kind = kind;
        return c;
    }

    /// <summary>
    /// Each row starts from Punk, so leftovers show up: Punk's extra must go away even for looks
    /// without extras. Trotter and Fuzzle expect "Punk" as the body material because they swap the
    /// model and leave the crawler's costume alone.
    /// </summary>
    [Theory]
    [InlineData(SpiderSkinType.Default, "Crawler", "Default", "")]
    [InlineData(SpiderSkinType.Scarlet, "Crawler", "Scarlet", "")]
    [InlineData(SpiderSkinType.Noir, "Crawler", "Noir", "Noir")]
    [InlineData(SpiderSkinType.Undies, "Crawler", "Undies", "Undies")]
    [InlineData(SpiderSkinType.DefaultYellowBlue, "Crawler", "DefaultYellowBlue", "")]
    [InlineData(SpiderSkinType.Trotter, "Trotter", "Punk", "")]
    [InlineData(SpiderSkinType.Fuzzle, "Fuzzle", "Punk", "")]
    public void Each_look_shows_its_model_costume_and_extras(SpiderSkinType look, string model, string material, string extras)
    {
        var rig = new SkinRig(Scene);
        rig.Skins.SetSkin(SpiderSkinType.Punk);
        Assert.Equal("Punk", rig.ExtrasShown);
        rig.Skins.SetSkin(look);
        Assert.Equal(model, rig.Shown);
        Assert.Equal(material, rig.BodyMaterial);              // the other models leave the hidden body as it was
        Assert.Equal(extras, rig.ExtrasShown);
        Assert.Equal(look, rig.Skins.CurrentSkin);
    }

    [Fact]
    public void Costume_is_the_renderer_own_copy()
    {
        var rig = new SkinRig(Scene);
        rig.Skins.SetSkin(SpiderSkinType.Noir);
        Assert.True(rig.Body[1].HasOwnMaterial);
        Assert.NotSame(rig.Skins._noirMaterial, rig.Body[1].Material);
        // Painting the worn copy must not reach the shared material, or a tint on one hero would
        // colour whatever else uses that costume.
        rig.Body[1].Material.Color = Color.Red;
        Assert.Equal(Color.White, rig.Skins._noirMaterial!.Color);
    }

    [Fact]
    public void Model_change_informs_the_highest_priority_controller_only()
    {
        var rig = new SkinRig(Scene);
        var fighting = Controller(HeroControllerKind.WebFighting);
        // Created after the fighting controller and then switched off, so being chosen shows that
        // neither creation order nor being active decides, but the kind.
        var climbing = Controller(HeroControllerKind.Climbing);
        climbing.GameObject.SetActive(false);                  // found all the same
        rig.Skins.SetSkin(SpiderSkinType.Trotter);
        Assert.Equal("Trotter", rig.Shown);
        Assert.Equal("Trotter", climbing.Model);
        Assert.Null(fighting.Model);

        var lobby = Controller(HeroControllerKind.Lobby);
        rig.Skins.SetSkin(SpiderSkinType.Fuzzle);
        Assert.Equal("Fuzzle", lobby.Model);
        // Once a lobby controller exists it outranks both others, so climbing keeps its single
        // call from the first switch and fighting still has none.
        Assert.Equal((1, 0), (climbing.ModelCalls, fighting.ModelCalls));
    }

    /// <summary>
    /// The looks run from 0 to 12, so 13 and -1 are the nearest values outside on either side.
    /// </summary>
    [Theory]
    [InlineData(13)]
    [InlineData(-1)]
    public void Unknown_look_hides_the_extras_and_changes_nothing_else(int value)
    {
        var rig = new SkinRig(Scene);
        var hero = Controller(HeroControllerKind.WebFighting);
        rig.Skins.SetSkin(SpiderSkinType.Shupals);
        // Counted after the valid switch, so that the comparison below covers the unknown look
        // alone.
        int calls = hero.ModelCalls;
        rig.Skins.SetSkin((SpiderSkinType)value);
        Assert.Equal("", rig.ExtrasShown);
        Assert.Equal("Crawler", rig.Shown);
        Assert.Equal("Shupals", rig.BodyMaterial);
        Assert.Equal(calls, hero.ModelCalls);
        Assert.Equal(SpiderSkinType.Shupals, rig.Skins.CurrentSkin);
        Assert.Contains(_w.Log.Lines, l => l.Contains($"look {value} is not one of the 13"));
    }

    /// <summary>
    /// Going through Trotter first means the crawler has to be brought back, even though Scarlet
    /// has no material to put on it and no controller is there to be told.
    /// </summary>
    [Fact]
    public void Without_controller_or_costume_the_switch_still_works()
    {
        var rig = new SkinRig(Scene);
        rig.Skins._scarletMaterial = null;
        rig.Skins.SetSkin(SpiderSkinType.Trotter);
        rig.Skins.SetSkin(SpiderSkinType.Scarlet);
        Assert.Equal("Crawler", rig.Shown);
        Assert.Equal("Default", rig.BodyMaterial);             // the body keeps what it wore
    }
}

public sealed class SpiderSkinsOnHeroTests : IDisposable
{
    readonly GameWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Saved_skin_dresses_the_art_kit_hero()
    {
        HeroRig rig = null!;
        // This is an index into the config's skins and not a SpiderSkinType value; the first
        // assertion after the start guards that pairing.
        _w.Data.globalLastSkinNumber = 4;                      // Noir in the shipped list
        _w.Runtime.Scenes.Register("Level", s =>
        {
            s.CreateObject("Config").AddComponent<GlobalConfig>();
            rig = Characters.BuildHero(s);
            SpiderSkins.AddTo(rig);
        });
        // Nothing in this test calls SetSkin, so starting the scene must dress the hero from the
        // saved number.
        _w.Start("Level");
        Assert.Equal(SpiderSkinType.Noir, _w.Find<GlobalConfig>()!.skins[4].skinType);
        Assert.All(rig.NoirObjects, o => Assert.True(o.ActiveSelf));
        Assert.All(rig.PunkObjects, o => Assert.False(o.ActiveSelf));
        // Textures are compared because a renderer wears its own copy of the material, so the
        // material objects themselves would differ.
        Assert.All(rig.CrawlerBody, r => Assert.Equal(Looks.MaterialFor(SpiderSkinType.Noir).Texture, r.Material.Texture));
        Assert.True(rig.Crawler.Object.ActiveSelf);

        // Also an index into the skins list. Fuzzle is a separate model, so the crawler and Noir's
        // extras must both disappear.
        _w.Find<GlobalConfig>()!.ChangeMaterial(12);            // Fuzzle
        Assert.False(rig.Crawler.Object.ActiveSelf);
        Assert.True(rig.Fuzzle.Object.ActiveSelf);
        Assert.All(rig.NoirObjects, o => Assert.False(o.ActiveSelf));
    }
}
