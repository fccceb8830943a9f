/*
 * Checks flying levels at three depths: the JSON reader and its registration into a runtime, whole
 * chases played headless up to the reward screens, and the hero's switch between skin models. The
 * reader tests work on strings and files. The play tests leave the steering to the autoplayer; all
 * but the last go through the nested Game fixture, which installs the game, loads one scene and
 * steps frames until a condition holds or its budget runs out. Outcomes are read from the captured
 * log, the clock and component fields, so the wording of log lines is part of what these tests
 * depend on.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class FlyingLevelFileTests
{
    /// <summary>
    /// Shared by two tests. The registration test makes its bad twin by replacing the quoted F and
    /// web in this text, so both must stay spelled this way, or the twin would come out as a second
    /// good file.
    /// </summary>
    const string Good = """
        { "kind": "flying", "scene": "F", "config": { "toggleWallRun": true, "maxFlyingTime": 2.5 },
          "city": [0, 1, 2], "villain": { "kind": "web" }, "rings": [ [0, 8, 60] ],
          "towers": [ { "at": [0, 90], "bays": [3, 2], "floors": 4, "style": "Glass" } ], "finish": 300 }
        """;

    [Fact]
    public void A_good_file_reads_with_its_values()
    {
        var level = FlyingLevelFile.Parse("f.json", Good);
        Assert.Equal("F", level.Scene);
        Assert.Equal(new[] { 0, 1, 2 }, level.City);
        Assert.Equal("web", level.Villain.Kind);
        Assert.Equal(new Vector3(0, 8, 60), level.Rings[0]);
        Assert.Equal(FacadeStyle.Glass, level.Towers[0].Style);
        Assert.Equal(300, level.Finish);
        using var rt = new Runtime();
        var holder = rt.Scenes.Active.CreateObject("c");
        // Switched off before the component goes on, so the config is filled while its holder is
        // inactive. No frame runs afterwards, and the assertions read the fields straight after
        // ApplyConfig.
        holder.SetActive(false);
        var cfg = holder.AddComponent<ConfigFlying>();
        level.ApplyConfig(cfg);
        Assert.True(cfg.toggleWallRun);
        Assert.Equal(2.5f, cfg.maxFlyingTime);
    }

    /// <summary>
    /// Each row breaks one thing in an otherwise acceptable file and names the place the error must
    /// give. The first row lacks its closing brace, so it is refused as text, by line and column;
    /// the others parse as JSON and are refused by path, with list entries counted from 0: the 7 in
    /// the city list is $.city[2]. A missing key is reported at the path it should have had, as
    /// $.finish shows.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "flying", "scene": "F", "city": [0, 1, 2], "villain": { "kind": "web" }, "finish": 300 """, "line 1, column")]
    [InlineData("""{ "kind": "flying", "scene": "F", "wind": 3, "city": [0, 1, 2], "villain": { "kind": "web" }, "finish": 300 }""", "$.wind")]
    [InlineData("""{ "kind": "flying", "scene": "F", "city": [0, 1, 2], "villain": { "kind": "jetpack" }, "finish": 300 }""", "$.villain.kind")]
    [InlineData("""{ "kind": "flying", "scene": "F", "city": [0, 1, 2], "villain": { "kind": "web", "cape": true }, "finish": 300 }""", "$.villain.cape")]
    [InlineData("""{ "kind": "flying", "scene": "F", "city": [0, 1, 7], "villain": { "kind": "web" }, "finish": 300 }""", "$.city[2]")]
    [InlineData("""{ "kind": "flying", "scene": "F", "city": [0, 1], "villain": { "kind": "web" }, "finish": 300 }""", "$.city")]
    [InlineData("""{ "kind": "flying", "scene": "F", "city": [0, 1, 2], "villain": { "kind": "web" } }""", "$.finish")]
    [InlineData("""{ "kind": "flying", "scene": "F", "city": [0, 1, 2], "villain": { "kind": "web" }, "finish": 40 }""", "$.finish")]
    [InlineData("""{ "kind": "flying", "scene": "F", "city": [0, 1, 2], "villain": { "kind": "web" }, "rings": [ [0, 8, 400] ], "finish": 300 }""", "$.rings[0]")]
    [InlineData("""{ "kind": "flying", "scene": "F", "config": { "warpSpeed": 9 }, "city": [0, 1, 2], "villain": { "kind": "web" }, "finish": 300 }""", "$.config.warpSpeed")]
    [InlineData("""{ "kind": "flying", "scene": "F", "config": { "toggleWallRun": 1 }, "city": [0, 1, 2], "villain": { "kind": "web" }, "finish": 300 }""", "$.config.toggleWallRun")]
    [InlineData("""{ "kind": "flying", "scene": "F", "city": [0, 1, 2], "villain": { "kind": "web" }, "towers": [ { "at": [0, 90], "style": "Marble" } ], "finish": 300 }""", "$.towers[0].style")]
    [InlineData("""{ "kind": "flying", "scene": "F", "city": [0, 1, 2], "villain": { "kind": "web", "offset": [0, 0, -95] }, "finish": 300 }""", "$.villain.offset")]
    public void A_bad_file_is_refused_naming_the_file_and_the_place(string text, string place)
    {
        var e = Assert.Throws<LevelFileException>(() => FlyingLevelFile.Parse("bad.json", text));
        Assert.Equal("bad.json", e.File);
        // Contains and not Equal, because the syntax row gives only the start of its place and
        // leaves the column number open.
        Assert.Contains(place, e.Place);
        Assert.StartsWith("bad.json: ", e.Message);
    }

    /// <summary>
    /// Both files are of the flying kind, but b.json asks for scene G with a villain kind the
    /// reader does not know. One folder goes through both registrations, to show that each takes
    /// its own kind and that one refusal does not stop the rest.
    /// </summary>
    [Fact]
    public void A_refused_flying_file_is_logged_and_left_out_while_the_good_ones_register_and_web_fights_skip_them()
    {
        // The fresh GUID keeps runs side by side out of each other's folder; the finally block
        // removes it even when an assertion throws.
        var dir = Path.Combine(Path.GetTempPath(), "silkstrike-flying-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.json"), Good);
            File.WriteAllText(Path.Combine(dir, "b.json"), Good.Replace("\"F\"", "\"G\"").Replace("\"web\"", "\"rocket\""));
            var log = Log.Capturing();
            using var rt = new Runtime(new RuntimeOptions { Log = log });
            Assert.Empty(WebFightLevels.Register(rt, dir));
            var loaded = FlyingLevels.Register(rt, dir);
            Assert.Single(loaded);
            Assert.True(rt.Scenes.Has("F"));
            Assert.False(rt.Scenes.Has("G"));
            // The log covers both Register calls, so a single refusal also proves that the web
            // fight pass skipped the flying files without complaining about them.
            Assert.Single(log.Lines, l => l.Contains("level file refused"));
            Assert.Contains(log.Lines, l => l.Contains("b.json: $.villain.kind"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Every_flying_entry_of_the_level_list_has_a_level_file_of_each_kind_of_chase()
    {
        using var rt = new Runtime(new RuntimeOptions { Log = Log.Capturing() });
        var loaded = FlyingLevels.Register(rt);
        Assert.True(loaded.Count >= 3);
        var flying = LevelList.Of(rt).Names.Where(n => n.StartsWith("Flying", StringComparison.Ordinal)).ToList();
        Assert.True(flying.Count >= 3);
        // Checked in one direction: a list entry without a file fails, while a file that the list
        // does not name passes.
        foreach (var name in flying) Assert.Contains(loaded, l => l.Scene == name);
        Assert.Contains(loaded, l => l.Villain.Kind == "hoverboard");
        Assert.Contains(loaded, l => l.Villain.Kind == "web");
        // Config is kept as field and JSON value pairs. The field name is tested first, so
        // GetBoolean, which throws on anything but true or false, is asked only for the toggle.
        Assert.Contains(loaded, l => l.Towers.Count > 0 && l.Config.Exists(c => c.Field == "toggleWallRun" && c.Value.GetBoolean()));
    }
}

public sealed class FlyingLevelPlayTests
{
    /// <summary>
    /// The rows come from the level folder, so a new Flying_*.json is played without touching the
    /// test. The bare file name serves as scene name and as path, so the two must match. Sorting
    /// keeps the row order steady, as the file system promises none.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(WebFightLevels.DefaultFolder, "Flying_*.json").Order()) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    sealed class Game : IDisposable
    {
        public readonly Log Log = Log.Capturing();
        public readonly Runtime Runtime;
        public readonly HeadlessHost Host;
        /// <summary>
        /// The order matters: the key count is written after Install and before the scene loads, so
        /// the level starts with it in the save data. EndFrame then closes the frame in which the
        /// load was asked for, before a test looks anything up.
        /// </summary>
        public Game(string level, bool autoplay = true, int keys = 0)
        {
            Runtime = new Runtime(new RuntimeOptions { Log = Log, Offline = true });
            Host = new HeadlessHost(Runtime) { RecordTimings = false };
            GameSetup.Install(Runtime, new GameSettings { Autoplay = autoplay });
            SaveData.Of(Runtime).globalKeysForChestsCount = keys;
            Runtime.Scenes.Load(level);
            Runtime.EndFrame();
        }
        /// <summary>
        /// Turns seconds into a frame budget at 60 frames a second, so 90 allows 5400 frames. A
        /// result of false means the budget ran out, which is why callers assert it.
        /// </summary>
        public bool Until(Func<bool> c, float seconds) => Host.RunUntil(c, (int)(seconds * 60));
        /// <summary>
        /// The exclamation mark only quiets the compiler: if no such object exists, null comes back
        /// and the test fails where it first uses it.
        /// </summary>
        public T Find<T>() where T : class => Runtime.FindFirst<T>(true)!;
        public void Dispose() => Runtime.Dispose();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autoplayer_wins_every_shipped_level_swinging_taking_rings_and_catching_the_villain(string level)
    {
        using var g = new Game(level);
        var hero = g.Find<CharacterFlying>();
        var city = g.Find<CityMovement>();
        // The same file is read again for its ring and tower counts, so the expectations below
        // scale with each level.
        var file = FlyingLevelFile.Load(Path.Combine(WebFightLevels.DefaultFolder, level + ".json"));
        // The number is the saved level number, which starts at 1 on a new save, and not the one
        // in the scene name: Flying_02 reports level 1 here too. On failure the last log lines
        // become the message.
        Assert.True(g.Until(() => g.Log.Contains("level 1 completed"), 90), string.Join("\n", g.Log.Lines.TakeLast(30)));
        Assert.True(hero.IsKicked);
        // One start and one completion: the finale reports for the level, nothing else does.
        Assert.Single(g.Log.Lines, l => l.Contains("level 1 started"));
        Assert.Single(g.Log.Lines, l => l.Contains("level 1 completed"));
        Assert.True(hero.Swings >= 5, $"{hero.Swings} swings");
        // Half the rings, rounded up: 5 rings ask for 3, 4 ask for 2, and a level without rings
        // asks for none.
        Assert.True(hero.RingsTaken >= (file.Rings.Count + 1) / 2, $"{hero.RingsTaken} of {file.Rings.Count} rings");
        Assert.True(city.Moves >= 3, "the city never moved on");
        if (file.Towers.Count > 0) Assert.True(hero.WallClimbs >= 1, "no wall was run up");
        var auto = g.Find<FlyingAutoplayer>();
        // One release fewer than presses is accepted, so a press still held when the chase ends
        // does not fail the test.
        Assert.True(auto.Presses >= 5 && auto.Releases >= 4);
        // The reward screens follow and hand over to the lobby.
        Assert.True(g.Until(() => g.Runtime.Scenes.ActiveName == AppInit.LobbyScene, 30), string.Join("\n", g.Log.Lines.TakeLast(20)));
        Assert.Equal(2, SaveData.Of(g.Runtime).globalLevelNumber);
        Assert.DoesNotContain(g.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void The_kick_runs_at_half_speed_for_its_two_steps_then_physics_steps_at_0_02_again_and_the_reward_screen_follows()
    {
        using var g = new Game("Flying_01");
        var win = g.Find<WinCutscene>();
        var time = g.Runtime.Time;
        Assert.True(g.Until(() => win.IsWinning, 90));
        Assert.Equal(0.5f, time.TimeScale);
        // The physics step shrinks with the time scale, 0.02 × 0.5 = 0.01, so the number of
        // physics steps per real second stays the same during the slow part.
        Assert.Equal(0.01f, time.PhysicsStep, 6);
        Assert.False(g.Find<CharacterFlying>().Enabled);
        Assert.False(g.Find<VillainFlyingHoverboard>().Enabled);
        // Unscaled time is used for the slow part, since game time would show only 0.7 s for it.
        double real0 = time.UnscaledTime;
        Assert.True(g.Until(() => time.TimeScale == 1, 3));
        // 0.5 s and 0.2 s of game time at half speed: 1.4 real seconds.
        Assert.Equal(1.4, time.UnscaledTime - real0, 1);
        Assert.Equal(0.02f, time.PhysicsStep);
        Assert.True(g.Find<CharacterFlying>().Enabled);
        // Full speed is back, so from here game time is measured: completion is due 1 s after this
        // mark and the reward screen 3 s after that, 4 s in all. Both are compared to one decimal,
        // which absorbs the odd frame.
        double t1 = time.GameTime;
        Assert.True(g.Until(() => g.Log.Contains("level 1 completed"), 3));
        Assert.Equal(1, time.GameTime - t1, 1);
        Assert.True(g.Until(() => win.ShownScreen != null, 5));
        Assert.Equal(3, time.GameTime - t1 - 1, 1);
        Assert.Same(g.Find<WinScreenCoins>().GameObject, win.ShownScreen);
        // The hero came down and stood still.
        Assert.True(g.Until(() => g.Find<CharacterFlying>().State == CharacterFlying.CharacterStates.Idle, 5));
    }

    [Fact]
    public void With_three_keys_the_chests_screen_comes_instead_of_the_coins_screen()
    {
        using var g = new Game("Flying_02", keys: 3);
        var win = g.Find<WinCutscene>();
        Assert.True(g.Until(() => win.ShownScreen != null, 90));
        Assert.Same(g.Find<ChestsScreenReferences>().chestsScreen, win.ShownScreen);
        // The autoplayer opens the chests and goes on through the other reward screens to the lobby.
        Assert.True(g.Until(() => g.Runtime.Scenes.ActiveName == AppInit.LobbyScene, 120), string.Join("\n", g.Log.Lines.TakeLast(20)));
    }

    [Fact]
    public void If_no_ground_lies_below_the_villain_at_the_kick_it_keeps_its_height_and_its_model_turn()
    {
        using var g = new Game("Flying_01", autoplay: true);
        var villain = g.Find<VillainFlyingHoverboard>();
        var win = g.Find<WinCutscene>();
        // An empty layer mask lets the ray hit nothing, which stands for a villain with no ground
        // below. It has to be set before the kick begins.
        win._raycastLayerMask = 0;
        Assert.True(g.Until(() => win.IsWinning, 90));
        var model = villain._modelRoot!;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        // An arbitrary turn given during the kick: if the finale set the model's rotation
        // afterwards, the exact comparison at the end would show it.
        model.LocalRotation = turn;
        Assert.True(g.Until(() => g.Runtime.Time.TimeScale == 1, 3));
        float y = villain.Transform.Position.Y;
        // A further 60 frames, one second, give a fall or a late turn time to show.
        g.Host.Run(60);
        Assert.Equal(y, villain.Transform.Position.Y, 3);
        Assert.Equal(turn, model.LocalRotation);
    }

    [Fact]
    public void From_a_fresh_data_folder_the_first_flying_entry_is_played_through_the_rewards_to_the_next_level()
    {
        using var w = new GameWorld(autoplay: true);
        var names = LevelList.Of(w.Runtime).Names;
        int entry = Array.FindIndex(names, n => n.StartsWith("Flying", StringComparison.Ordinal));
        Assert.True(entry >= 0);
        // Level numbers count from 1 and list entries from 0, so entry 3 is played as level 4. The
        // number is set before the boot scene starts.
        w.Data.globalLevelNumber = entry + 1;
        w.Start(SaveManager.BootScene);
        Assert.True(w.RunUntil(() => w.ActiveScene == names[entry], 60 * 60), string.Join("\n", w.Log.Lines.TakeLast(20)));
        w.Frames(2);
        Assert.Equal(LevelNumber.Format(entry + 1), w.Find<LevelNumber>()!.GetComponent<Text>()!.Content);
        Assert.True(w.RunUntil(() => w.Log.Contains($"level {entry + 1} completed"), 90 * 60), string.Join("\n", w.Log.Lines.TakeLast(20)));
        // The list wraps round: if the flying entry is the last one, the next scene is entry 0.
        // The level number does not wrap and goes on to entry + 2.
        Assert.True(w.RunUntil(() => w.ActiveScene == names[(entry + 1) % names.Length], 60 * 60), string.Join("\n", w.Log.Lines.TakeLast(20)));
        Assert.True(w.RunUntil(() => w.Log.Contains($"level {entry + 2} started"), 10 * 60));
        Assert.Equal(entry + 2, w.Data.globalLevelNumber);
    }
}

public sealed class FlyingSkinTests
{
    [Theory]
    [InlineData(SpiderSkinType.Trotter)]
    [InlineData(SpiderSkinType.Fuzzle)]
    [InlineData(SpiderSkinType.Default)]
    public void A_skin_on_another_model_moves_the_hero_its_web_its_trails_and_the_finale_to_that_model(SpiderSkinType look)
    {
        using var rt = new Runtime(new RuntimeOptions { Log = Log.Capturing(), Offline = true });
        var host = new HeadlessHost(rt) { RecordTimings = false };
        GameSetup.Install(rt, new GameSettings());
        rt.Scenes.Load("Flying_01");
        rt.EndFrame();
        host.Run(2);
        var hero = rt.FindFirst<CharacterFlying>(true)!;
        var win = rt.FindFirst<WinCutscene>(true)!;
        var skins = hero.GetComponentInChildren<SpiderSkins>(true)!;
        skins.SetSkin(look);
        // Default has no arm of its own and falls to the crawler's parts. The hero's working
        // fields must then hold these very objects, and the finale must hold the same animator, or
        // it would animate a model that is not shown.
        var (animator, hand, trail) = look switch
        {
            SpiderSkinType.Trotter => (hero._trotterAnimator, hero._trotterWebStartPos, hero._trotterTrail1),
            SpiderSkinType.Fuzzle => (hero._fuzzleAnimator, hero._fuzzleWebStartPos, hero._fuzzleTrail1),
            _ => (hero._crawlerAnimator, hero._crawlerWebStartPos, hero._crawlerTrail1),
        };
        Assert.Same(animator, hero._animator);
        Assert.Same(hand, hero._webStartPos);
        Assert.Same(trail, hero._trail1);
        Assert.Same(animator, win._characterAnimator);
        Assert.True(animator!.GameObject.ActiveInHierarchy);
        // The swing plays on the model that is shown, and the web leaves its hand.
        ScriptedInput.Of(rt).Press(new Vector2(rt.Screen.Width / 2f, rt.Screen.Height / 2f));
        host.Run(3);
        Assert.True(animator.GetBool(AnimNames.IsFlying));
        Assert.True(Vector3.Distance(hand!.Position, hero._lineRenderer!.GetPosition(0)) < 0.3f);
    }
}
