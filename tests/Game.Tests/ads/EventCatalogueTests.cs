/*
 * Runs the assembled game without a display and checks which analytics and attribution events it
 * sends, and in what order. The local providers' files are turned into short strings, which are
 * compared with expected sequences, while the log and the live event feed show how the same events
 * line up with the rest of the run. Two tests let the autoplayer finish levels, one builds only
 * the win screens, and the last looks for the developer menu in a sample of scenes.
 */
using System.Text.Json;
using Silkstrike.Engine;
using static Silkstrike.Game.Tests.NrbfBytes;

namespace Silkstrike.Game.Tests;

/// <summary>The catalogue's events as the whole game sends them: read back from the local providers' files.</summary>
public sealed class EventCatalogueTests
{
    /// <summary>Each line of a provider's file as "kind value…", the way the catalogue names them.</summary>
    static List<string> Events(GameWorld w, string file)
    {
        // A provider that has sent nothing may have no file, which reads as no events. A record
        // lacking a property its kind needs makes GetProperty throw, so a malformed event fails
        // the test.
        var path = w.Folder.File(file);
        var rows = new List<string>();
        if (!File.Exists(path)) return rows;
        foreach (var line in File.ReadAllLines(path))
        {
            var e = JsonDocument.Parse(line).RootElement;
            string S(string p) => e.GetProperty(p).ToString();
            // An unlisted kind comes out as its bare name instead of being dropped, so an
            // unexpected event still upsets a comparison of the full list.
            rows.Add(S("event") switch
            {
                "progression" => $"progression {S("status")} {S("progression")}",
                "design" => $"design {S("id")} {S("value")}",
                "ad" => $"ad {S("action")} {S("adType")} {S("network")} {S("placement")}",
                "attribution" => $"attribution '{S("token")}'",
                var other => other,
            });
        }
        return rows;
    }

    [Fact]
    public void One_autoplayed_level_from_a_fresh_folder_writes_exactly_its_events_in_order()
    {
        using var w = new GameWorld(autoplay: true);
        w.Start("AppInit");
        // The second argument is a limit of 7200; running into it makes RunUntil return false and
        // fails here, before the files are read.
        Assert.True(w.RunUntil(() => w.Log.Contains("[GA EVENT] - level 2 started"), 60 * 120));

        Assert.Equal(new[]
        {
            "ad loaded banner HouseNetwork house",                // the lobby, behind the start loading screen
            "progression start 1",
            "progression complete 1",
            "progression start 2",
        }, Events(w, Analytics.FileName));
        Assert.Equal(new[] { "attribution 'q4m8zs'" }, Events(w, Attribution.FileName));

        // Each with its log line on the right side of it, and all of them in the live list, newest first.
        var log = w.Log.Lines.ToList();
        // IndexOf gives -1 for a missing line. The first check needs the app-open line at 0 or
        // later and the next ones need ever larger positions, so the chain also proves that every
        // line is present.
        int Line(string text) => log.IndexOf(text);
        Assert.True(Line(Attribution.AppOpenLine) >= 0 && Line(Attribution.AppOpenLine) < Line("[GA EVENT] - level 1 started"));
        Assert.True(Line("[GA EVENT] - level 1 started") < Line("[GA EVENT] - level 1 completed"));
        Assert.True(Line("[GA EVENT] - level 1 completed") < Line("[GA EVENT] - level 2 started"));
        var feed = EventFeed.Of(w.Runtime);
        Assert.Equal(new[] { "[GA EVENT] - level 2 started", "[GA EVENT] - level 1 completed", "[GA EVENT] - level 1 started",
            "[GA EVENT] - banner loaded HouseNetwork house", Attribution.AppOpenLine }, Enumerable.Range(0, feed.Count).Select(i => feed[i]));
    }

    [Fact]
    public void Level_7_completes_as_7_and_8_starts_only_after_the_skin_progress_screen()
    {
        using var w = new GameWorld(autoplay: true);
        // The save has to be on disk before Start, so that the game loads level 7 from it instead
        // of beginning at level 1.
        File.WriteAllBytes(w.SavePath, ClassStream("SaveData", "Any", SaveMembers(level: 7, keys: 0)));
        w.Start("AppInit");
        int levelAtComplete = 0;
        // Copies the level number at the very moment the line is written. Reading it after the run
        // would give 8, because the game has moved on by then.
        w.Log.LineWritten += l => { if (l == "[GA EVENT] - level 7 completed") levelAtComplete = w.Data.globalLevelNumber; };
        Assert.True(w.RunUntil(() => w.Log.Contains("[GA EVENT] - level 8 started"), 60 * 180));

        var progression = Events(w, Analytics.FileName).Where(e => e.StartsWith("progression", StringComparison.Ordinal)).ToList();
        // A lost try on the way (the retry revives in place) reports the same number.
        Assert.All(progression.Where(e => e.Contains(" fail ")), e => Assert.Equal("progression fail 7", e));
        Assert.Equal(new[] { "progression start 7", "progression complete 7", "progression start 8" }, progression.Where(e => !e.Contains(" fail ")));
        Assert.Equal(7, levelAtComplete);                           // not yet advanced when the win is reported
        var log = w.Log.Lines.ToList();
        int complete = log.IndexOf("[GA EVENT] - level 7 completed"), start = log.IndexOf("[GA EVENT] - level 8 started");
        // The search begins at the completion line, so an earlier tap on the same button does not
        // count. If none follows, the result is -1 and the range check below fails.
        int skinScreen = log.FindIndex(complete, l => l == "autoplay: No thanks");
        Assert.InRange(skinScreen, complete + 1, start - 1);
        Assert.Equal(8, w.Data.globalLevelNumber);
    }

    /// <summary>
    /// The won skin has 3 as its save number and 1 as its collection number, so the 1 in both
    /// events shows that the collection number is sent. One completed level is enough to unlock it.
    /// </summary>
    [Fact]
    public void Skin_claimed_on_the_progress_screen_sends_open_skin_then_get_skin_with_its_collection_number()
    {
        using var w = new GameWorld();
        OutcomeScreens.Parts parts = null!;
        w.Runtime.Scenes.Register("Win", s =>
        {
            var config = s.CreateObject("GlobalConfig").AddComponent<GlobalConfig>();
            config.skins = new[]
            {
                new Skin { name = "first", numberInSaveData = 0, numberInCollection = 0 },
                new Skin { name = "won", skinType = SpiderSkinType.Noir, numberInSaveData = 3, numberInCollection = 1, claimForLevelsComplete = true, levelsCompleteToUnlock = 1 },
            };
            parts = OutcomeScreens.Build(s, s.CreateObject("Play screen"));
        });
        w.Start("Win");
        w.Frames(1);
        // The screen is switched on directly instead of by winning a level; the 1.2 seconds that
        // follow give it time to report the opening and then the claim.
        parts.SkinScreen.SetActive(true);
        w.Host.RunSeconds(1.2f);
        Assert.Equal(new[] { "design open_skin 1", "design get_skin 1" }, Events(w, Analytics.FileName).Where(e => e.StartsWith("design", StringComparison.Ordinal)));
        var log = w.Log.Lines.ToList();
        Assert.True(log.IndexOf("GA EVENT - open_skin 1") < log.IndexOf("GA EVENT - get_skin 1"));
        Assert.Equal("GA EVENT - get_skin 1", EventFeed.Of(w.Runtime)[0]);
    }

    [Fact]
    public void Every_scene_but_the_boot_scene_has_the_developer_menu()
    {
        using var w = new GameWorld();
        w.Start("AppInit");
        // Inactive objects are included, so a menu that is merely hidden in the boot scene would
        // fail this too.
        Assert.Null(w.Runtime.FindFirst<DebugScreen>(includeInactive: true));
        w.Frames(1);
        Assert.Equal("Lobby", w.ActiveScene);
        // The first and last level stand for the whole list. A name that is not registered as a
        // scene is skipped, so the test passes without it.
        foreach (var name in new[] { "Lobby", LevelList.Of(w.Runtime).Names[0], LevelList.Of(w.Runtime).Names[^1], "Preview.Coins" })
        {
            if (!w.Runtime.Scenes.Has(name)) continue;
            w.Start(name);
            Assert.NotNull(w.Runtime.Scenes.Active.FindFirst<DebugScreen>(includeInactive: true));
            Assert.NotNull(w.Runtime.Scenes.Active.FindFirst<DebugMenuButton>());
        }
    }
}
