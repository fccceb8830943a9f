using System.Formats.Nrbf;

namespace Silkstrike.Game.Tests;

/// <summary>The loop of play closes: from a fresh data folder the autoplayer wins level 1, passes both reward screens
/// and starts level 2, and the save shows it.</summary>
public sealed class LoopTests
{
    [Fact]
    public void Autoplay_wins_level_1_passes_both_screens_and_starts_level_2()
    {
        using var w = new GameWorld(autoplay: true);
        w.Start("AppInit");
        Assert.True(w.RunUntil(() => w.Log.Contains("[GA EVENT] - level 2 started"), 60 * 120));
        Assert.Contains("autoplay: No thanks", w.Log.Lines);
        Assert.DoesNotContain(w.Log.Lines, l => l.Contains("ShowRewardedVideo"));
        Assert.Equal(2, w.Data.globalLevelNumber);
        Assert.True(w.Data.globalMoneyCount >= 100);

        using var fs = File.OpenRead(w.SavePath);
        var r = NrbfDecoder.DecodeClassRecord(fs);
        Assert.Equal(2, r.GetInt32("levelNumber"));
        Assert.True(r.GetInt32("moneyCount") >= 100, $"saved money {r.GetInt32("moneyCount")}");
    }
}

/// <summary>From a fresh data folder the autoplayer takes a key in each of the first levels, and the third win opens
/// the chests; what they pay reaches the save with the keys spent.</summary>
public sealed class ChestsLoopTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Autoplay_takes_three_keys_opens_all_nine_chests_and_goes_on_to_the_coins_screen(bool videos)
    {
        using var w = new GameWorld(autoplay: true, autoplayVideos: videos);
        w.Start("AppInit");
        ChestsScreen? chests = null;
        Assert.True(w.RunUntil(() => (chests = w.Find<ChestsScreen>()) != null, 60 * 400), "no chests screen");
        w.Frames(2);
        Assert.Equal(3, w.Log.Lines.Count(l => l == "autoplay: take key"));
        Assert.Equal(3, w.Data.globalLevelNumber);
        Assert.Equal(0, w.Data.globalKeysForChestsCount);
        int before = w.Data.globalMoneyCount;

        Assert.True(w.RunUntil(() => w.Find<WinScreenCoins>() != null, 60 * 120), "no coins screen after the chests");
        var opened = chests!._chests.Where(c => c.IsOpened).ToArray();
        Assert.Equal(9, opened.Length);
        Assert.Equal(2, chests.KeysResetedCount);
        // All nine reach the skin's chest (fourth to sixth).
        var chestSkin = SkinCatalog.Of(w.Runtime).Skins.First(s => s.claimFromChest);
        Assert.True(w.Data.globalSkinsProgress[chestSkin.numberInSaveData] >= SaveData.Owned);
        Assert.Equal(before + opened.Sum(c => c.CoinsCount), w.Data.globalMoneyCount);

        Assert.True(w.RunUntil(() => w.Data.globalLevelNumber == 4 && w.ActiveScene == "Lobby", 60 * 120));
        w.Frames(2);
        using var fs = File.OpenRead(w.SavePath);
        var r = NrbfDecoder.DecodeClassRecord(fs);
        Assert.Equal(0, r.GetInt32("keysForChestsCount"));
        Assert.Equal(w.Data.globalMoneyCount, r.GetInt32("moneyCount"));
    }
}
