/*
 * Checks how the level list is parsed, loaded and fitted to the scenes that exist. Parse and Load
 * are tried directly on text and files, where an unusable list gives way to the built-in one. The
 * tests with a GameWorld go further: entries without a scene are dropped once the game is
 * installed, and LevelList.Of gives the list that is then in use.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class LevelListTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "silkstrike-levels-" + Guid.NewGuid().ToString("N"));
    public LevelListTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Shipped_list_is_beside_the_game_and_every_name_is_a_scene()
    {
        var log = Log.Capturing();
        var list = LevelList.Load(LevelList.DefaultPath, log);
        Assert.False(list.IsFallback);
        Assert.Empty(log.Lines);
        // A second look at the list, now as the installed game holds it, since scenes exist only
        // in a runtime.
        using var w = new GameWorld();
        foreach (var name in LevelList.Of(w.Runtime).Names) Assert.True(w.Runtime.Scenes.Has(name), name);
    }

    [Fact]
    public void Comments_blank_lines_and_windows_line_ends_are_skipped()
    {
        var names = LevelList.Parse("# cycle\r\n\r\n  WebFight_01  \r\nFlying_01\r\n# end\r\n", out var error);
        Assert.Null(error);
        Assert.Equal(new[] { "WebFight_01", "Flying_01" }, names);
    }

    [Theory]
    [InlineData(null, "cannot be read")]
    [InlineData("", "names no level")]
    [InlineData("# nothing but a comment\n\n", "names no level")]
    [InlineData("WebFight_01\nFlying 01\n", "line 2: 'Flying 01' has the character ' '")]
    [InlineData("Lobby\n", "line 1: 'Lobby' is not a level scene")]
    [InlineData("A\nB\n\u0001\n", "line 3")]
    public void Unusable_list_is_reported_and_the_built_in_one_played(string? content, string reason)
    {
        // Null content writes no file, which makes the read itself fail, whereas an empty string
        // gives a readable file without names. Either way one log line must carry the path, the
        // reason and the fallback.
        var path = Path.Combine(_dir, "levels.txt");
        if (content != null) File.WriteAllText(path, content);
        var log = Log.Capturing();
        var list = LevelList.Load(path, log);
        Assert.True(list.IsFallback);
        Assert.Equal(LevelList.Fallback, list.Names);
        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line);
        Assert.Contains(reason, line);
        Assert.Contains("built-in list", line);
    }

    [Fact]
    public void The_built_in_list_is_the_shipped_one()
    {
        // Parsed from the shipped file itself, so a change to either list without the other fails
        // here, order included.
        var names = LevelList.Parse(File.ReadAllText(LevelList.DefaultPath), out var error);
        Assert.Null(error);
        Assert.Equal(LevelList.Fallback, names);
    }

    [Fact]
    public void A_listed_level_that_cannot_be_played_is_logged_with_its_line_and_skipped_and_play_goes_on_to_the_next()
    {
        var path = Path.Combine(_dir, "levels.txt");
        File.WriteAllText(path, "# a broken cycle\nWebFight_01\n\nNoSuchLevel\nWebFight_02\nAlso_Missing\n");
        // The list must be registered before the game is installed, which is why it goes through
        // beforeInstall. Loading it with the runtime's log puts its messages in w.Log.
        using var w = new GameWorld(autoplay: true, beforeInstall: rt => rt.Services.Set(LevelList.Load(path, rt.Log)));
        Assert.Contains(w.Log.Lines, l => l.Contains($"level list '{path}' line 4: 'NoSuchLevel'") && l.EndsWith("skipped", StringComparison.Ordinal));
        Assert.Contains(w.Log.Lines, l => l.Contains($"level list '{path}' line 6: 'Also_Missing'"));
        var list = LevelList.Of(w.Runtime);
        Assert.Equal(new[] { "WebFight_01", "WebFight_02" }, list.Names);
        Assert.Equal(new[] { 2, 5 }, list.Lines);
        // Nothing stands in for the missing level: it has no scene at all.
        Assert.False(w.Runtime.Scenes.Has("NoSuchLevel"));

        // Level 1 won, the cycle's next level is the entry after the missing one.
        w.Start("AppInit");
        // The limits are in frames, 60 to the second: 30 seconds to reach the first level, then
        // 150 for autoplay to win it and move on. On failure the log becomes the message.
        Assert.True(w.RunUntil(() => w.ActiveScene == "WebFight_01", 60 * 30), string.Join("\n", w.Log.Lines));
        Assert.True(w.RunUntil(() => w.ActiveScene == "WebFight_02", 60 * 150), string.Join("\n", w.Log.Lines));
        Assert.Equal(2, w.Data.globalLevelNumber);
    }

    [Fact]
    public void A_list_of_which_nothing_can_be_played_falls_back_to_the_playable_built_in_levels()
    {
        var path = Path.Combine(_dir, "levels.txt");
        // Both names are accepted when the list is loaded; they fail only because no such scenes
        // exist, so the fallback tested here comes later than the one for an unusable file.
        File.WriteAllText(path, "Gone_1\nGone_2\n");
        using var w = new GameWorld(beforeInstall: rt => rt.Services.Set(LevelList.Load(path, rt.Log)));
        var names = LevelList.Of(w.Runtime).Names;
        Assert.NotEmpty(names);
        foreach (var n in names) Assert.True(w.Runtime.Scenes.Has(n), n);
        Assert.Contains(w.Log.Lines, l => l.Contains($"level list '{path}': no listed level can be played; playing"));
    }
}
