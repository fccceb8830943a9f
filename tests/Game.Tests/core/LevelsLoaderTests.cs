using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class LevelsLoaderTests
{
    // n, c, list length → index played, pass counter after, whether the counter had to be mended.
    public static TheoryData<int, int, int, int, int, bool> Cycle => new()
    {
        { 1, 0, 10, 0, 0, false },    // fresh save
        { 10, 0, 10, 9, 0, false },
        { 11, 0, 10, 0, 1, false },   // N = L + 1: a pass is done
        { 20, 1, 10, 9, 1, false },
        { 21, 1, 10, 0, 2, false },   // N = 2L + 1
        { 22, 2, 10, 1, 2, false },
        { 2, 0, 1, 0, 1, false },     // a list of one plays it every time
        { 3, 1, 1, 0, 2, false },
        { 57, 0, 10, 6, 5, true },    // bad save: level far beyond the list
        { int.MaxValue, 0, 10, 6, 214748364, true },
        { 3, 4, 10, 2, 0, true },     // bad save: pass counter ahead of the level
        { 5, -2, 10, 4, 0, true },
        { 0, 0, 10, 0, 0, true },     // bad save: level number below 1
        { -7, -1, 3, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(Cycle))]
    public void Next_index_walks_the_list_in_a_cycle(int n, int c, int count, int index, int cAfter, bool mended)
    {
        int passes = c;
        Assert.Equal(index, LevelsLoader.NextIndex(n, ref passes, count, out var mend));
        Assert.Equal(cAfter, passes);
        Assert.Equal(mended, mend != null);
    }

    /// <summary>A level cycle in a scene of its own, over levels "A", "B" and "C" that load in 90 frames.</summary>
    sealed class Cycler : IDisposable
    {
        public readonly GameWorld W = new();
        public LevelsLoader Loader = null!;
        public Cycler()
        {
            W.Runtime.Scenes.BackgroundLoadFrames = 90;
            foreach (var name in new[] { "A", "B", "C" }) W.Runtime.Scenes.Register(name, s => s.CreateObject("level " + name));
            W.Runtime.Scenes.Register("Menu", s =>
            {
                Loader = s.CreateObject("loader").AddComponent<LevelsLoader>();
                Loader.levels = new[] { "A", "B", "C" };
            });
            W.Start("Menu");
            W.Frames(1);
        }
        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(5, 91)]     // tap long before the load is ready: in as soon as it is
    [InlineData(80, 110)]   // tap just before: the half second after the tap decides
    [InlineData(150, 180)]  // tap after: half a second later
    public void Preloaded_level_waits_for_the_tap_and_the_load(int tapFrame, int expectedSwapFrame)
    {
        using var c = new Cycler();
        c.W.Data.globalLevelNumber = 5;
        c.W.Data.globalGameFinishedCounter = 1;
        c.Loader.LoadNext();
        Assert.Equal("B", c.W.Data.globalLastSceneName);
        int frame = 0, swappedAt = -1;
        while (frame < 300 && swappedAt < 0)
        {
            if (frame == tapFrame) c.Loader.LoadNextFinish(0.5f);
            c.W.Frames(1);
            frame++;
            if (c.W.ActiveScene != "Menu") swappedAt = frame;
        }
        Assert.Equal("B", c.W.ActiveScene);
        Assert.InRange(swappedAt, expectedSwapFrame - 1, expectedSwapFrame + 1);
        Assert.Single(c.W.Log.Lines, l => l == "Load Finished");
    }

    [Fact]
    public void Without_a_tap_the_preloaded_level_never_comes_in()
    {
        using var c = new Cycler();
        c.Loader.LoadNext();
        c.W.Frames(600);
        Assert.Equal("Menu", c.W.ActiveScene);
        Assert.Equal(0.9f, c.Loader.PendingLoad!.Progress);
        Assert.False(c.Loader.IsLoadNextFinished);
        Assert.False(c.W.Log.Contains("Load Finished"));
    }

    [Fact]
    public void Load_scene_waits_two_seconds_then_saves_then_switches()
    {
        using var c = new Cycler();
        c.W.Runtime.Scenes.BackgroundLoadFrames = 1;
        c.W.Data.globalMoneyCount = 77;
        c.Loader.LevelComplete();
        c.Loader.LoadScene("C");
        Assert.Equal("C", c.W.Data.globalLastSceneName);
        c.W.Host.RunSeconds(1.95f);
        Assert.Equal(0, ReadBack(c.W).globalMoneyCount);
        c.W.Frames(4);
        var saved = ReadBack(c.W);
        Assert.Equal((77, 2, "C"), (saved.globalMoneyCount, saved.globalLevelNumber, saved.globalLastSceneName));
        Assert.True(c.W.RunUntil(() => c.W.ActiveScene == "C", 3));
    }

    [Fact]
    public void Restart_reloads_the_active_scene_and_unknown_names_are_reported()
    {
        using var c = new Cycler();
        var first = c.Loader;
        c.Loader.RestartScene();
        c.W.Frames(1);
        Assert.Equal("Menu", c.W.ActiveScene);
        Assert.NotSame(first, c.Loader);
        Assert.True(first.Destroyed);

        c.Loader.levels = new[] { "Nowhere" };
        c.Loader.LoadNext();
        c.Loader.LoadScene("Nowhere either");
        c.W.Host.RunSeconds(2.1f);
        Assert.Equal("Menu", c.W.ActiveScene);
        Assert.Equal(2, c.W.Log.Lines.Count(l => l.Contains("level cycle: cannot load")));
    }

    static SaveData ReadBack(GameWorld w)
    {
        var s = new SaveSystem(w.Folder, Log.Capturing());
        s.Load();
        return s.Data;
    }
}
