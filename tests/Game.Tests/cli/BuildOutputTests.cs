using Silkstrike.Engine;

namespace Silkstrike.Game.Tests.cli;

/// <summary>The game finds its data beside the executable, so a build (and a published folder) must carry it. The
/// test assembly references the executable's project, so its output folder is laid out the same way.</summary>
public class BuildOutputTests
{
    static string Beside(params string[] parts) => Path.Combine(AppContext.BaseDirectory, Path.Combine(parts));

    [Theory]
    [InlineData("levels", "levels.txt")]
    [InlineData("levels", "skins.json")]
    [InlineData("ads", "ads.json")]
    [InlineData("fonts", "DejaVuSans.ttf")]
    [InlineData("fonts", "DejaVuSans-Bold.ttf")]
    [InlineData("fonts", "LICENSE-DejaVu.txt")]
    public void Data_files_travel_with_the_build(string folder, string file)
    {
        var path = Beside(folder, file);
        Assert.True(File.Exists(path), $"{path} is missing from the build output");
        Assert.True(new FileInfo(path).Length > 0, $"{path} is empty");
    }

    [Fact]
    public void Every_level_file_in_the_sources_is_beside_the_build_unchanged()
    {
        var sources = SourceLevels();
        Assert.NotEmpty(sources);
        foreach (var src in sources)
        {
            var built = Beside("levels", Path.GetFileName(src));
            Assert.True(File.Exists(built), $"{Path.GetFileName(src)} is missing from the build output");
            Assert.Equal(File.ReadAllBytes(src), File.ReadAllBytes(built));
        }
    }

    [Fact]
    public void The_game_reads_its_files_from_beside_the_executable()
    {
        Assert.Equal(Beside("levels", "levels.txt"), LevelList.DefaultPath);
        Assert.Equal(Beside("levels"), WebFightLevels.DefaultFolder);
        Assert.Equal(Beside("levels", "skins.json"), SkinCatalog.DefaultPath);
        Assert.Equal(Beside("ads", "ads.json"), AdsSettings.ShippedPath);
        var log = Log.Capturing();
        Assert.False(LevelList.Load(LevelList.DefaultPath, log).IsFallback);
        Assert.Empty(log.Lines);
    }

    /// <summary>The level files of the source tree, found by walking up from the test's output folder.</summary>
    static string[] SourceLevels()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var levels = Path.Combine(dir.FullName, "src", "Game", "levels");
            if (Directory.Exists(levels))
                return Directory.GetFiles(levels).Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".txt", StringComparison.Ordinal)).ToArray();
        }
        return Array.Empty<string>();
    }
}
