/*
 * Drives the boot from AppInit through the lobby into a level and checks what the save file holds
 * before and after. A save to be tested is planted as raw bytes before Start; the first two tests
 * then shut the host down and read the file with the platform's own NRBF decoder, so an error
 * shared by the game's reader and writer cannot hide. The autoplay tests instead watch the active
 * scene, the log and the list of level names.
 */
using System.Formats.Nrbf;
using Silkstrike.Engine;
using static Silkstrike.Game.Tests.NrbfBytes;

namespace Silkstrike.Game.Tests;

/// <summary>The whole boot: "AppInit" → "Lobby" → tap → level, in a headless runtime over a data folder.</summary>
public sealed class BootTests
{
    /// <summary>The save file's root record read straight with the format's decoder, not through the game.</summary>
    static ClassRecord ReadRaw(string path)
    {
        using var fs = File.OpenRead(path);
        return NrbfDecoder.DecodeClassRecord(fs);
    }

    /// <summary>
    /// The cast demands the exact element type, so an int array stored where floats belong throws
    /// here instead of being converted.
    /// </summary>
    static T[] Arr<T>(ClassRecord r, string name) where T : unmanaged => ((SZArrayRecord<T>)r.GetSerializationRecord(name)!).GetArray();

    [Fact]
    public void Fresh_start_leaves_the_default_save_after_a_normal_quit()
    {
        using var w = new GameWorld();
        w.Start("AppInit");
        w.Frames(300);
        Assert.Equal("Lobby", w.ActiveScene);                   // nobody tapped
        Assert.NotNull(w.Find<LevelsLoader>()!.PendingLoad);
        // Has to come before the read below: quitting is what stores the state that the assertions
        // expect.
        w.Host.Shutdown();

        var r = ReadRaw(w.SavePath);
        Assert.Equal("SaveData", r.TypeName.FullName);
        Assert.Equal((1, 0, 0, 0f, 0, 0), (r.GetInt32("levelNumber"), r.GetInt32("moneyCount"), r.GetInt32("keysForChestsCount"),
            r.GetSingle("enemiesDopSpeed"), r.GetInt32("gameFinishedCounter"), r.GetInt32("lastSkinNumber")));
        Assert.Equal(new float[] { 10, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, Arr<float>(r, "skinsProgress"));
        // Comparing with a new array checks the length as well as the zeros: 13 skins here, 6
        // elements in the next line.
        Assert.Equal(new int[13], Arr<int>(r, "skinsRvProgress"));
        Assert.Equal(new bool[6], Arr<bool>(r, "elementsForRvOpened"));
        Assert.Equal("Lobby", r.GetString("lastSceneName"));     // quit stores the scene the save manager remembers
    }

    [Fact]
    public void Another_writers_save_is_shown_and_written_back_whole()
    {
        using var w = new GameWorld();
        // Only money, level and passes are chosen here. The rest, such as the one key and the
        // partly filled skin arrays, comes from the defaults of SaveMembers, and the assertions
        // after shutdown expect those values back, so a change there must be matched here.
        File.WriteAllBytes(w.SavePath, ClassStream("SaveData", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null",
            SaveMembers(money: 1234, level: 7, passes: 0)));
        w.Start("AppInit");
        w.Frames(10);
        var lobby = w.Find<CharacterLobby>()!;
        Assert.NotNull(lobby);
        // The level preload starts once the start loading screen has let the hero on.
        Assert.True(w.RunUntil(() => lobby.IsReady, 600));
        var labels = new List<Text>();
        w.Runtime.FindAll(labels);
        Assert.Contains(labels, t => t.Content == "LEVEL 7");
        Assert.Contains(labels, t => t.Content == "1234");
        Assert.Equal(LevelList.Of(w.Runtime).Names[6], w.Data.globalLastSceneName);    // level 7 preloads list entry 6
        w.Host.Shutdown();

        var r = ReadRaw(w.SavePath);
        Assert.Equal((1234, 7, 0, 2, 1), (r.GetInt32("moneyCount"), r.GetInt32("levelNumber"), r.GetInt32("gameFinishedCounter"),
            r.GetInt32("lastSkinNumber"), r.GetInt32("keysForChestsCount")));
        Assert.Equal(0.6f, r.GetSingle("enemiesDopSpeed"));
        Assert.Equal(new float[] { 10, 0.4f, 10, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0.8f }, Arr<float>(r, "skinsProgress"));
        Assert.Equal(new[] { 0, 0, 3, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0 }, Arr<int>(r, "skinsRvProgress"));
        Assert.Equal(new[] { false, true, false, false, true, false }, Arr<bool>(r, "elementsForRvOpened"));
    }

    [Fact]
    public void Autoplay_taps_through_the_same_pointer_and_reaches_the_first_level()
    {
        using var w = new GameWorld(autoplay: true);
        w.Start("AppInit");
        // Budgets are in frames: 5 to reach the lobby, then 300, five seconds, for the tap and the
        // load.
        Assert.True(w.RunUntil(() => w.ActiveScene == "Lobby", 5));
        Assert.True(w.RunUntil(() => w.ActiveScene != "Lobby", 300));
        Assert.Equal(LevelList.Of(w.Runtime).Names[0], w.ActiveScene);
        Assert.Equal(1, ScriptedInput.Of(w.Runtime).TapCount);
        Assert.Single(w.Log.Lines, l => l == "Load Finished");
        // The save manager came along and saved on the way out of the lobby.
        var onDisk = new SaveSystem(w.Folder, Log.Capturing());
        Assert.True(onDisk.Load());
        Assert.Equal(LevelList.Of(w.Runtime).Names[0], onDisk.Data.globalLastSceneName);
    }

    [Fact]
    public void Far_level_from_a_bad_save_still_opens_the_lobby_and_a_level()
    {
        using var w = new GameWorld(autoplay: true);
        File.WriteAllBytes(w.SavePath, ClassStream("SaveData", "Other", SaveMembers(level: 1_000_003, passes: 2)));
        w.Start("AppInit");
        // Both names are ruled out, because AppInit is not the lobby either and would end the wait
        // at once.
        Assert.True(w.RunUntil(() => w.ActiveScene != "Lobby" && w.ActiveScene != "AppInit", 300));
        int count = LevelList.Of(w.Runtime).Names.Length;
        // The level wraps over the list: with 10 entries, 1,000,002 % 10 = 2 would open the third
        // one. The pass counter that does not fit is reported in the log and does not stop the
        // load.
        Assert.Equal(LevelList.Of(w.Runtime).Names[(1_000_003 - 1) % count], w.ActiveScene);
        Assert.Contains(w.Log.Lines, l => l.Contains("level cycle: pass counter 3 does not fit level 1000003"));
    }
}
