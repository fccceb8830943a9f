/*
 * Checks the hero's costumes: the fixed numbers of the looks, the material and paint behind each,
 * and what Wear shows and hides. Looks.MaterialFor is tested without a scene, while the Wear tests
 * build a hero in a ContentWorld. That hero carries a slim model (Crawler) with hidden extras for
 * some looks, plus two other whole models, Trotter and Fuzzle. Several tests wear one look before
 * another, because what matters is what the second change clears away or leaves alone.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests.Content;

public sealed class LooksTests : IDisposable
{
    readonly ContentWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The numbers are written out by hand, so moving or inserting an enum member fails here
    /// instead of changing which costume a saved number means.
    /// </summary>
    [Theory]
    [InlineData(SpiderSkinType.Default, 0)]
    [InlineData(SpiderSkinType.ArmorMK2, 1)]
    [InlineData(SpiderSkinType.Negativ, 2)]
    [InlineData(SpiderSkinType.Noir, 3)]
    [InlineData(SpiderSkinType.Punk, 4)]
    [InlineData(SpiderSkinType.Scarlet, 5)]
    [InlineData(SpiderSkinType.Shupals, 6)]
    [InlineData(SpiderSkinType.Undies, 7)]
    [InlineData(SpiderSkinType.WrestlerSuit, 8)]
    [InlineData(SpiderSkinType.Trotter, 9)]
    [InlineData(SpiderSkinType.Fuzzle, 10)]
    [InlineData(SpiderSkinType.DefaultRedBlack, 11)]
    [InlineData(SpiderSkinType.DefaultYellowBlue, 12)]
    public void Look_numbers_match_the_saved_ones(SpiderSkinType type, int number) => Assert.Equal(number, (int)type);

    [Fact]
    public void Every_look_has_a_material_of_its_own_and_every_costume_its_own_paint()
    {
        var materials = Looks.All.Select(Looks.MaterialFor).ToList();
        Assert.Equal(13, materials.Count);
        Assert.Equal(13, materials.Distinct().Count());
        Assert.Same(materials[0], Looks.MaterialFor(SpiderSkinType.Default));

        // Two looks could share a texture's pixels while being different objects; compare the paint itself.
        var paints = Looks.All.Select(t => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Looks.MaterialFor(t).Texture!.Pixels))).ToList();
        // Byte arrays compare by reference, which would make each one distinct; the hash as text
        // compares by content.
        Assert.Equal(13, paints.Distinct().Count());
    }

    [Fact]
    public void An_unknown_look_falls_back_to_the_default_costume()
    {
        Assert.Same(Looks.MaterialFor(SpiderSkinType.Default), Looks.MaterialFor((SpiderSkinType)42));
        var hero = Characters.BuildHero(_w.Scene);
        hero.Wear(SpiderSkinType.Noir);
        // Noir is worn first so that the fallback has something to undo: its extras must disappear
        // again.
        hero.Wear((SpiderSkinType)42);
        Assert.All(hero.NoirObjects, o => Assert.False(o.ActiveSelf));
        Assert.True(hero.Crawler.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(SpiderSkinType.Noir)]
    [InlineData(SpiderSkinType.Punk)]
    [InlineData(SpiderSkinType.Shupals)]
    [InlineData(SpiderSkinType.Undies)]
    public void Extras_are_built_hidden_on_the_slim_model_and_only_their_look_shows_them(SpiderSkinType type)
    {
        var hero = Characters.BuildHero(_w.Scene);
        var extras = hero.ExtrasFor(type);
        Assert.NotEmpty(extras);
        var all = new[] { hero.NoirObjects, hero.PunkObjects, hero.ShupalsObjects, hero.UndiesObjects };
        Assert.All(all.SelectMany(s => s), o => Assert.False(o.ActiveSelf));
        Assert.All(extras, o =>
        {
            Assert.True(o.Transform.IsChildOf(hero.Crawler.Object.Transform));
            // The extras are still switched off at this point, so a search without inactive
            // objects could miss their renderers.
            Assert.NotNull(o.GetComponentInChildren<MeshRenderer>(includeInactive: true));
        });

        hero.Wear(type);
        // Being active in the hierarchy also needs the parents to be on, which the object's own
        // flag would not show.
        Assert.All(extras, o => Assert.True(o.ActiveInHierarchy));
        // The sets are compared by reference. This relies on ExtrasFor returning the same
        // collection as the matching property; a copy would put the worn extras among those that
        // must be hidden.
        Assert.All(all.Where(s => s != extras).SelectMany(s => s), o => Assert.False(o.ActiveSelf));
        Assert.All(hero.CrawlerBody, r => Assert.Same(Looks.MaterialFor(type).Texture, r.Material.Texture));

        // Scarlet has no set among the four, so changing to it must leave all of them hidden.
        hero.Wear(SpiderSkinType.Scarlet);
        Assert.All(all.SelectMany(s => s), o => Assert.False(o.ActiveSelf));
    }

    [Theory]
    [InlineData(SpiderSkinType.Trotter)]
    [InlineData(SpiderSkinType.Fuzzle)]
    public void Another_model_hides_the_slim_one_with_its_extras_and_keeps_its_costume(SpiderSkinType type)
    {
        var hero = Characters.BuildHero(_w.Scene);
        // Punk gives the slim model both extras and a costume, so the next change can show that
        // the extras go while the costume stays.
        hero.Wear(SpiderSkinType.Punk);
        hero.Wear(type);
        var shown = new[] { hero.Crawler, hero.Trotter, hero.Fuzzle }.Where(m => m.Object.ActiveSelf).ToList();
        // Comparing whole lists proves two things at once: the right model is shown, and no other
        // is shown with it.
        Assert.Equal(new[] { hero.ModelFor(type) }, shown);
        Assert.Equal(type.ToString(), shown[0].Name);
        Assert.All(hero.PunkObjects, o => Assert.False(o.ActiveSelf));
        Assert.All(hero.CrawlerBody, r => Assert.Same(Looks.MaterialFor(SpiderSkinType.Punk).Texture, r.Material.Texture));
    }
}
