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
}
