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
