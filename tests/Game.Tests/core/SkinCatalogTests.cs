/*
 * Checks how a skin list is read from JSON and what happens when it can't be used. Parse works on
 * text and hands back either the skins or null with an error, while Load works on a path and falls
 * back to a built-in list, with one log line naming the file. The shipped list is read through
 * Load, the refused lists go through Parse, and the fallback is reached through a missing or
 * incomplete file in a temporary directory.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class SkinCatalogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each case its own directory
    /// and the missing-file case can't find a file written by another.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "silkstrike-skins-" + Guid.NewGuid().ToString("N"));
    public SkinCatalogTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// A failed delete with an IOException is swallowed so that clean-up can't fail a test; other
    /// exceptions still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Shipped_list_has_every_look_once_with_a_mix_of_unlocks()
    {
        var log = Log.Capturing();
        var catalog = SkinCatalog.Load(SkinCatalog.DefaultPath, log);
        // The fallback list also has SkinCount skins, so the count alone would not show that the
        // shipped file was read; the empty log and the flag do.
        Assert.Empty(log.Lines);
        Assert.False(catalog.IsFallback);
        var skins = catalog.Skins;
        Assert.Equal(SaveData.SkinCount, skins.Count);
        var looks = new HashSet<SpiderSkinType>();
        var slots = new HashSet<int>();
        int levels = 0, videos = 0, coins = 0, chests = 0;
        for (int i = 0; i < skins.Count; i++)
        {
            var s = skins[i];
            Assert.Equal(i, s.numberInCollection);
            // Add returns false for a value already in the set, so a repeated look, or a repeated
            // save slot below, fails and prints the skin.
            Assert.True(looks.Add(s.skinType), s.ToString());
            Assert.True(slots.Add(s.numberInSaveData), s.ToString());
            Assert.Same(Portraits.Get(s.skinType), s.skinSprite);
            Assert.Equal(i == 0, s.IsFree);
            // A skin with both the level and the video flag counts under levels alone, while coins
            // and chests are counted independently, so one skin can add to several totals.
            if (s.claimForLevelsComplete) levels++;
            else if (s.claimForRv) videos++;
            if (s.claimForCoins) coins++;
            if (s.claimFromChest) chests++;
        }
        // The first skin is the one a fresh save owns.
        Assert.Equal(SaveData.Owned, SaveData.DefaultSkinsProgress()[skins[0].numberInSaveData]);
        Assert.All(new[] { levels, videos, coins, chests }, n => Assert.InRange(n, 2, 6));
    }

    [Theory]
    [InlineData("{ \"skins\": [ { \"skinType\": \"Default\", \"numberInSaveData\": 0, \"colour\": 1 } ] }", "record 0: unknown field 'colour'")]
    [InlineData("{ \"skins\": [ { \"skinType\": \"Plaid\", \"numberInSaveData\": 0 } ] }", "record 0: 'skinType' 'Plaid' is not a look")]
    [InlineData("{ \"skins\": [ { \"skinType\": 13, \"numberInSaveData\": 0 } ] }", "record 0: 'skinType' must be")]
    [InlineData("{ \"skins\": [ { \"skinType\": \"Noir\" } ] }", "record 0 ('Noir'): 'numberInSaveData' is missing")]
    [InlineData("{ \"skins\": [ { \"skinType\": 0, \"numberInSaveData\": 0 }, { \"skinType\": 1, \"name\": \"Mk\", \"numberInSaveData\": 0 } ] }", "record 1 ('Mk'): 'numberInSaveData' 0 is already used")]
    [InlineData("{ \"skins\": [ { \"skinType\": 0, \"numberInSaveData\": 13 } ] }", "'numberInSaveData' is 13; expected 0 to 12")]
    [InlineData("{ \"skins\": [ { \"skinType\": 0, \"numberInSaveData\": 0, \"claimForLevelsComplete\": true } ] }", "'levelsCompleteToUnlock' must be at least 1")]
    [InlineData("{ \"skins\": [ { \"skinType\": 0, \"numberInSaveData\": 0, \"claimForCoins\": \"yes\" } ] }", "'claimForCoins' must be true or false")]
    [InlineData("{ \"skins\": [ { \"skinType\": 0, \"numberInSaveData\": 0, \"numberInCollection\": 4 } ] }", "'numberInCollection' is 4 but the record is at position 0")]
    [InlineData("{ \"skins\": [] }", "\"skins\" is empty")]
    [InlineData("[ 1, 2 ]", "expected an object")]
    [InlineData("{ \"skins\": [ { \"skinType\": 0,, } ] }", "not valid JSON at line 1")]
    public void Unusable_list_is_refused_with_the_place_of_the_fault(string json, string reason)
    {
        // The reason is matched as a fragment, so text around it may change. Record positions
        // count from 0: when two records both use slot 0, the second is blamed, as record 1.
        Assert.Null(SkinCatalog.Parse(json, out var error));
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"skins\": [ { \"skinType\": \"Default\" } ] }")]
    public void Unusable_file_is_reported_and_the_built_in_list_used(string? content)
    {
        // With null content the file is never written; the other case is well-formed JSON whose
        // record lacks numberInSaveData.
        var path = Path.Combine(_dir, "skins.json");
        if (content != null) File.WriteAllText(path, content);
        var log = Log.Capturing();
        var catalog = SkinCatalog.Load(path, log);
        Assert.True(catalog.IsFallback);
        Assert.Contains(path, Assert.Single(log.Lines));
        Assert.Equal(SaveData.SkinCount, catalog.Skins.Count);
        for (int i = 0; i < catalog.Skins.Count; i++)
        {
            var s = catalog.Skins[i];
            // In the built-in list the position, the look's number and the save slot are the same,
            // so skin 4 has look 4 and slot 4.
            Assert.Equal(((SpiderSkinType)i, i, i), (s.skinType, s.numberInSaveData, s.numberInCollection));
            Assert.Same(Portraits.Get(s.skinType), s.skinSprite);
            Assert.Equal(i == 0, s.IsFree);
        }
    }

    [Fact]
    public void Names_default_to_the_look_and_comments_are_allowed()
    {
        // A leading comment and one trailing comma are accepted, unlike the doubled comma refused
        // above. With no name given, look 9 supplies its own, "Trotter".
        var skins = SkinCatalog.Parse("// list\n{ \"skins\": [ { \"skinType\": 9, \"numberInSaveData\": 4, \"claimForRv\": true, \"rvCountToUnlock\": 2 }, ] }", out var error);
        Assert.Null(error);
        var s = Assert.Single(skins!);
        Assert.Equal(("Trotter", true, 2), (s.name, s.claimForRv, s.rvCountToUnlock));
    }
}
