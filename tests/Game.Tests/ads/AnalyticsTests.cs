/*
 * Checks that game events reach both the log and a file with one JSON object per line. Each test
 * works in its own GameWorld and reads the file back through Lines, so the assertions see what was
 * really written. The last two tests cover which service the boot steps leave registered and what
 * happens when the file cannot be written.
 */
using System.Text.Json;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class AnalyticsTests : IDisposable
{
    readonly GameWorld _w = new();
    public void Dispose() => _w.Dispose();

    string FilePath => _w.Folder.File(Analytics.FileName);

    /// <summary>
    /// Parses each line by itself, so an event spread over two lines would throw here. Clone
    /// detaches the element from its document, which need not be kept.
    /// </summary>
    List<JsonElement> Lines()
    {
        var list = new List<JsonElement>();
        foreach (var line in File.ReadAllLines(FilePath)) list.Add(JsonDocument.Parse(line).RootElement.Clone());
        return list;
    }

    [Fact]
    public void Level_events_go_to_the_log_and_one_json_line_each()
    {
        _w.Data.globalLevelNumber = 12;
        Analytics.LevelStarted(_w.Runtime);
        Analytics.LevelFailed(_w.Runtime);
        // The number is read when the event is sent: raised to 13 first, the completion reports 13
        // and not the 12 that was started.
        _w.Data.globalLevelNumber = 13;
        Analytics.LevelCompleted(_w.Runtime);

        Assert.Equal(new[] { "[GA EVENT] - level 12 started", "[GA EVENT] - level 12 failed", "[GA EVENT] - level 13 completed" },
            _w.Log.Lines.Where(l => l.Contains("GA EVENT")));
        var lines = Lines();
        Assert.Equal(3, lines.Count);
        string Row(JsonElement e) => $"{e.GetProperty("event").GetString()} {e.GetProperty("status").GetString()} {e.GetProperty("progression").GetString()}";
        Assert.Equal(new[] { "progression start 12", "progression fail 12", "progression complete 13" }, lines.Select(Row));
        Assert.True(DateTime.TryParse(lines[0].GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void Design_and_ad_events_carry_their_values_escaped()
    {
        var a = Analytics.Of(_w.Runtime);
        a.DesignEvent("get_skin", 4);
        // The quotes and the line break must be escaped; a raw line break would cut the record in
        // two.
        a.AdEvent(AdAction.RewardReceived, AdType.RewardedVideo, "Local \"net\"", "skins\n2");
        a.DesignEvent("odd", float.NaN);
        var lines = Lines();
        Assert.Equal(("design", "get_skin", 4f), (lines[0].GetProperty("event").GetString(), lines[0].GetProperty("id").GetString(), lines[0].GetProperty("value").GetSingle()));
        Assert.Equal("reward_received", lines[1].GetProperty("action").GetString());
        Assert.Equal("rewarded_video", lines[1].GetProperty("adType").GetString());
        Assert.Equal("Local \"net\"", lines[1].GetProperty("network").GetString());
        Assert.Equal("skins\n2", lines[1].GetProperty("placement").GetString());
        // JSON has no NaN, so the value is written as null and the line stays readable.
        Assert.Equal(JsonValueKind.Null, lines[2].GetProperty("value").ValueKind);
    }

    [Fact]
    public void Boot_step_keeps_a_service_that_is_already_registered()
    {
        var own = new RecordingAnalytics();
        _w.Runtime.Services.Set<IAnalytics>(own);
        BootSteps.Of(_w.Runtime).RunAll(_w.Runtime);
        Assert.Same(own, Analytics.Of(_w.Runtime));
        // With the service removed, the same boot steps register the local one, so the first run
        // kept the test's own because it was already there.
        _w.Runtime.Services.Remove<IAnalytics>();
        BootSteps.Of(_w.Runtime).RunAll(_w.Runtime);
        Assert.IsType<LocalAnalytics>(Analytics.Of(_w.Runtime));
    }

    [Fact]
    public void Unwritable_file_is_reported_once_and_the_game_goes_on()
    {
        Directory.CreateDirectory(FilePath);                    // a folder where the file should be
        var a = Analytics.Of(_w.Runtime);
        a.DesignEvent("x", 1);
        a.DesignEvent("y", 2);
        // Two events failed, yet there is one message: later failures stay silent.
        Assert.Single(_w.Log.Lines, l => l.Contains("analytics: cannot write"));
        // Only events that reached the file are counted.
        Assert.Equal(0, ((LocalAnalytics)a).EventsWritten);
    }
}
