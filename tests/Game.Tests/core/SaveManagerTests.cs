/*
 * Checks when the SaveManager component reads and writes the save as scenes change and the
 * application pauses or quits. Each test starts a GameWorld in a scene, changes the live data,
 * raises an event and compares memory with the file. The first scene decides the behaviour:
 * started in AppInit, the manager only loads; started elsewhere, it also saves on unload, pause
 * and quit.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class SaveManagerTests : IDisposable
{
    readonly GameWorld _w = new();

    public SaveManagerTests()
    {
        // Every scene carries a save manager, as a scene built in the editor would.
        foreach (var name in new[] { "AppInit", "Menu", "Level", "Other" })
            _w.Runtime.Scenes.Register(name, s => s.CreateObject("SaveManager").AddComponent<SaveManager>());
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Reads through a separate SaveSystem, so the result comes from the file and not from the
    /// game's live data.
    /// </summary>
    SaveData OnDisk()
    {
        var s = new SaveSystem(_w.Folder, Log.Capturing());
        Assert.True(s.Load());
        return s.Data;
    }

    /// <summary>Writes a file with the given coins behind the game's back.</summary>
    void PutOnDisk(int coins)
    {
        // This system starts from default data, so the file's other fields go back to their
        // defaults too.
        var s = new SaveSystem(_w.Folder, Log.Capturing());
        s.Data.globalMoneyCount = coins;
        s.Save();
    }

    void Go(string scene) { _w.Runtime.Scenes.Load(scene); _w.Frames(1); }

    [Fact]
    public void Created_outside_the_boot_scene_it_loads_after_loads_and_saves_after_unloads()
    {
        PutOnDisk(40);
        _w.Start("Menu");
        Assert.Equal(40, _w.Data.globalMoneyCount);           // loaded when created
        var state = SaveManager.State.Of(_w.Runtime);
        Assert.Equal("Menu", state.currentScene);

        _w.Data.globalMoneyCount = 41;
        // Memory holds 41 and the file 0, so the order shows: loading before the unload save would
        // leave 0 in both.
        PutOnDisk(0);
        Go("Level");                                          // unload saves 41, then load reads it back
        Assert.Equal(41, OnDisk().globalMoneyCount);
        Assert.Equal(41, _w.Data.globalMoneyCount);
        Assert.Equal("Menu", state.currentScene);              // loads do not refresh the remembered name

        // The level's copy removes itself at the end of the frame; one manager survives.
        _w.Frames(1);
        var all = new List<SaveManager>();
        _w.Runtime.FindAll(all);
        var only = Assert.Single(all);
        Assert.True(only.IsPrimary);
        // The survivor lives outside the scene that made it, so unloading that scene does not take
        // it away.
        Assert.Equal("KeptAcrossLoads", only.GameObject.Scene.Name);
    }

    [Fact]
    public void Pause_saves_the_active_scene_resume_saves_nothing_and_quit_keeps_the_remembered_name()
    {
        _w.Start("Menu");
        Go("Level");
        _w.Data.globalMoneyCount = 7;
        _w.Runtime.RaisePause(true);
        var saved = OnDisk();
        Assert.Equal((7, "Level"), (saved.globalMoneyCount, saved.globalLastSceneName));
        Assert.Equal("Level", SaveManager.State.Of(_w.Runtime).currentScene);

        _w.Data.globalMoneyCount = 8;
        _w.Runtime.RaisePause(false);
        Assert.Equal(7, OnDisk().globalMoneyCount);

        _w.Runtime.RaisePause(true);
        _w.Runtime.RaisePause(false);
        Go("Other");                                          // save on unload, then load: nothing lost
        _w.Data.globalMoneyCount = 9;
        // Quit writes the remembered name. The last pause set it to Level, and entering Other did
        // not change it.
        _w.Runtime.RaiseQuit();
        saved = OnDisk();
        Assert.Equal((9, "Level"), (saved.globalMoneyCount, saved.globalLastSceneName));
    }

    [Fact]
    public void First_created_in_the_boot_scene_it_stays_passive_for_good()
    {
        PutOnDisk(5);
        _w.Start("AppInit");
        Assert.Equal(5, _w.Data.globalMoneyCount);            // creation still loads
        _w.Data.globalMoneyCount = 6;
        Go("Menu");
        _w.Runtime.RaisePause(true);
        _w.Runtime.RaiseQuit();
        // The file still has 5, so unload, pause and quit wrote nothing; memory still has 6, so
        // the scene change read nothing back either.
        Assert.Equal(5, OnDisk().globalMoneyCount);
        Assert.Equal(6, _w.Data.globalMoneyCount);
        Assert.Equal("AppInit", SaveManager.State.Of(_w.Runtime).currentScene);
    }

    [Fact]
    public void Each_runtime_has_its_own_single_instance()
    {
        _w.Start("Menu");
        // With one instance per process, the manager of this second world would find the place
        // taken and not be primary.
        using var other = new GameWorld();
        other.Runtime.Scenes.Register("Menu", s => s.CreateObject("SaveManager").AddComponent<SaveManager>());
        other.Start("Menu");
        Assert.True(other.Find<SaveManager>()!.IsPrimary);
        Assert.True(_w.Find<SaveManager>()!.IsPrimary);
    }
}
