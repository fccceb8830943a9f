/*
 * Tests web fight levels from file to finished play. LevelFileTests parses good and bad JSON,
 * checks where enemies may stand and registers folders of level files as scenes. LevelPlayTests
 * loads the shipped levels into a headless Game, lets the autoplayer tap through them and reads
 * the outcome from the captured log, the save data and the scene's components. Some tests destroy
 * the autoplayer to force a loss and add a new one to carry on from there.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class LevelFileTests
{
    /// <summary>
    /// The smallest useful level: one point, one walker and one config value. The registration test
    /// also derives its bad file from this text, so a change to the scene name or the enemy kind
    /// must be matched there.
    /// </summary>
    const string Good = """
        { "kind": "webfight", "scene": "T", "config": { "bulletSpeed": 12 },
          "points": [ { "landing": [0, 0, 0], "enemies": [ { "kind": "walker", "at": [0, 0, -10] } ] } ] }
        """;

    [Fact]
    public void A_good_file_reads_with_its_values()
    {
        var level = LevelFile.Parse("t.json", Good);
        Assert.Equal("T", level.Scene);
        Assert.Equal(new Vector3(0, 0, -10), level.Points[0].Enemies[0].At);
        // ApplyConfig needs a real component to write to, so one is put on an object that stays
        // switched off; only the field value matters here.
        var scene = new Runtime().Scenes.Active;
        var config = scene.CreateObject("c");
        config.SetActive(false);
        var cfg = config.AddComponent<ConfigWebFighting>();
        level.ApplyConfig(cfg);
        Assert.Equal(12, cfg.bulletSpeed);
    }

    /// <summary>
    /// Each row breaks one rule and gives the JSON path the error must name, or a line and column
    /// where the text isn't valid JSON at all. In the row with the walker at [4, 2.6, -28], the
    /// height matches the container's top, but the container is 2.4 wide about x = 1 and ends at
    /// 2.2, so the walker stands on nothing. On the rooftop of height 20, an enemy at 21 is refused
    /// for the same reason.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "webfight", "scene": "T", "points": [ { "landing": [0, 0, 0] } ] """, "line 1, column")]
    [InlineData("""{ "kind": "webfight", "scene": "T", "colour": 1, "points": [] }""", "$.colour")]
    [InlineData("""{ "kind": "webfight", "scene": "T", "points": [] }""", "$.points")]
    [InlineData("""{ "kind": "webfight", "points": [ { "landing": [0, 0, 0] } ] }""", "$.scene")]
    [InlineData("""{ "kind": "racing", "scene": "T", "points": [ { "landing": [0, 0, 0] } ] }""", "$.kind")]
    [InlineData("""{ "kind": "webfight", "scene": "T", "config": { "speedOfLight": 3 }, "points": [ { "landing": [0, 0, 0] } ] }""", "$.config.speedOfLight")]
    [InlineData("""{ "kind": "webfight", "scene": "T", "config": { "bossesHp": 2.5 }, "points": [ { "landing": [0, 0, 0] } ] }""", "$.config.bossesHp")]
    [InlineData("""{ "kind": "webfight", "scene": "T", "points": [ { "landing": [0, 0] } ] }""", "$.points[0].landing")]
    [InlineData("""{ "kind": "webfight", "scene": "T", "points": [ { "landing": [0, 0, 0], "enemies": [ { "kind": "ninja", "at": [0, 0, 0] } ] } ] }""", "$.points[0].enemies[0].kind")]
    [InlineData("""{ "kind": "webfight", "scene": "T", "points": [ { "landing": [0, 0, 0], "crates": [ { "kind": "plain" } ] } ] }""", "$.points[0].crates[0].at")]
    [InlineData("""{ "kind": "webfight", "scene": "T", "environment": { "blocks": [ { "at": [1, 2], "size": [4, -1, 4] } ] }, "points": [ { "landing": [0, 0, 0] } ] }""", "$.environment.blocks[0].size")]
    [InlineData("""{ "kind": "webfight", "scene": "T", "points": [ { "landing": [0, 0, 0], "walls": [ { "at": [2, 0, -9], "size": [3, 20, 2], "style": "fireescape" } ] } ] }""", "$.points[0].walls[0].size[1]")]
    [InlineData("""{ "kind": "webfight", "scene": "T", "points": [ { "landing": [0, 0, 0], "walls": [ { "at": [2, 0, -9], "size": [0.5, 3, 2], "style": "fireescape" } ] } ] }""", "$.points[0].walls[0].size")]
    [InlineData("""{ "kind": "webfight", "scene": "T", "points": [ { "landing": [0, 0, 0], "walls": [ { "at": [2, 0, -9], "size": [3, 3, 2], "style": "fire escape" } ] } ] }""", "$.points[0].walls[0].style")]
    [InlineData("""{ "kind": "webfight", "scene": "T", "points": [ { "landing": [0, 0, 0], "enemies": [ { "kind": "pistol", "at": [0, 2, -10] } ] } ] }""", "$.points[0].enemies[0].at")]
    [InlineData("""{ "kind": "webfight", "scene": "T", "points": [ { "landing": [0, 0, 0] }, { "landing": [0, 0, -16], "enemies": [ { "kind": "walker", "at": [4, 2.6, -28] } ], "walls": [ { "at": [1, 0, -28], "size": [2.4, 2.6, 6], "style": "container" } ] } ] }""", "$.points[1].enemies[0].at")]
    [InlineData("""{ "kind": "webfight", "scene": "T", "environment": { "setting": "rooftop", "height": 20 }, "points": [ { "landing": [0, 20, 0], "enemies": [ { "kind": "walker", "at": [0, 21, -10] } ] } ] }""", "$.points[0].enemies[0].at")]
    public void A_bad_file_is_refused_naming_the_file_and_the_place(string text, string place)
    {
        // The place is matched in part only, since the syntax row can't fix the exact column,
        // while the file name must match in full and lead the message.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse("bad.json", text));
        Assert.Equal("bad.json", e.File);
        Assert.Contains(place, e.Place);
        Assert.StartsWith("bad.json: ", e.Message);
    }

    [Fact]
    public void Enemies_may_stand_on_the_floor_or_on_the_top_of_a_wall_turned_or_not()
    {
        // The heights are chosen to fit exactly: the fire escape tops out at 20 + 3.5 = 23.5 and
        // the container at 20 + 2.6 = 22.6, where the two gunmen stand. The walkers are on no
        // wall, one at the roof's height of 20 and one at 0, and both are accepted.
        const string text = """
            { "kind": "webfight", "scene": "T",
              "environment": { "setting": "rooftop", "height": 20, "walls": [ { "at": [-3, 20, -12], "size": [3, 3.5, 2], "style": "fireescape" } ] },
              "points": [ { "landing": [0, 20, 0],
                "walls": [ { "at": [3, 20, -11], "size": [6, 2.6, 2.4], "yaw": 90, "style": "container" } ],
                "enemies": [ { "kind": "walker", "at": [0, 20, -10] }, { "kind": "pistol", "at": [-3, 23.5, -12.5] },
                             { "kind": "pistol", "at": [3.5, 22.6, -13.5] }, { "kind": "walker", "at": [9, 0, -10] } ] } ] }
            """;
        var level = LevelFile.Parse("t.json", text);
        Assert.Equal(4, level.Points[0].Enemies.Count);
        Assert.Equal("fireescape", level.Environment.Walls[0].Style);
        // Turned a quarter, the container runs along z: 2.5 m off its middle along z is still on it, along x is not.
        var turned = level.Points[0].Walls;
        // The container is 6 long and 2.4 wide. After the quarter turn it reaches 3 along z and
        // 1.2 along x from its middle, so an offset of 2.5 is inside the first and outside the
        // second.
        Assert.True(LevelFile.StandsOnWall(new Vector3(3, 22.6f, -13.5f), turned));
        Assert.False(LevelFile.StandsOnWall(new Vector3(5.5f, 22.6f, -11), turned));
    }

    [Fact]
    public void A_refused_file_is_logged_and_left_out_while_the_good_ones_register()
    {
        // A fresh GUID in the name keeps parallel or repeated runs from sharing a folder; the
        // finally block removes it with its contents.
        var dir = Path.Combine(Path.GetTempPath(), "silkstrike-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.json"), Good);
            // The scene is renamed as well as the enemy kind spoiled. With the name T in both
            // files, the scene check couldn't tell whether the bad file had been registered.
            File.WriteAllText(Path.Combine(dir, "b.json"), Good.Replace("\"T\"", "\"U\"").Replace("walker", "robot"));
            var log = Log.Capturing();
            using var rt = new Runtime(new RuntimeOptions { Log = log });
            var loaded = WebFightLevels.Register(rt, dir);
            Assert.Single(loaded);
            Assert.True(rt.Scenes.Has("T"));
            Assert.False(rt.Scenes.Has("U"));
            Assert.Contains(log.Lines, l => l.Contains("b.json: $.points[0].enemies[0].kind"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Every_level_of_the_list_that_is_a_web_fight_has_a_file()
    {
        using var rt = new Runtime(new RuntimeOptions { Log = Log.Capturing() });
        var loaded = WebFightLevels.Register(rt);
        Assert.True(loaded.Count >= 5);
        // Goes from the level list to the scenes, so a listed web fight without a loadable file
        // fails with its name. Other kinds of level in the list are passed over.
        foreach (var name in LevelList.Of(rt).Names)
            if (name.StartsWith("WebFight", StringComparison.Ordinal)) Assert.True(rt.Scenes.Has(name), name);
        foreach (var level in loaded) Assert.InRange(level.Points.Count, 2, 4);
    }
}

public sealed class LevelPlayTests
{
    /// <summary>
    /// Reads the names from the shipped folder, so a new WebFight_ file is tested without a change
    /// here. The file name without its extension serves as the scene name to load; sorting keeps
    /// the order of the cases steady.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(WebFightLevels.DefaultFolder, "WebFight_*.json").Order()) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    /// <summary>
    /// One level running without a window, with its log captured. The caller disposes it, which
    /// disposes the runtime.
    /// </summary>
    sealed class Game : IDisposable
    {
        public readonly Log Log = Log.Capturing();
        public readonly Runtime Runtime;
        public readonly HeadlessHost Host;
        public Game(string level, bool autoplay = true, float offset = 0, bool ads = false, int levelNumber = 1, bool videos = false)
        {
            Runtime = new Runtime(new RuntimeOptions { Log = Log, Offline = true });
            Host = new HeadlessHost(Runtime) { RecordTimings = false };
            GameSetup.Install(Runtime, new GameSettings { Autoplay = autoplay, AutoplayVideos = videos });
            // The save data is set before the scene loads, so the level is built with this speed
            // offset and level number. The number also appears in the log lines the tests wait
            // for, such as "level 12 completed".
            SaveData.Of(Runtime).globalEnemiesDopSpeed = offset;
            SaveData.Of(Runtime).globalLevelNumber = levelNumber;
            // The local ad network, for the videos the retry and the web row offer.
            if (ads) AdsManager.Start(Runtime);
            Runtime.Scenes.Load(level);
            // Tests look up the hero and the route right after construction, so the scene has to
            // be in place when the constructor returns.
            Runtime.EndFrame();
        }
        /// <summary>
        /// Counts game time at 60 frames a second, so 120 seconds allow 7200 frames however fast
        /// the machine is. The result tells whether the condition was met within them.
        /// </summary>
        public bool Until(Func<bool> c, float seconds) => Host.RunUntil(c, (int)(seconds * 60));
        public void Dispose() => Runtime.Dispose();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autoplayer_wins_every_shipped_level(string level)
    {
        using var g = new Game(level);
        Assert.True(g.Until(() => g.Log.Contains("level 1 completed"), 120), string.Join("\n", g.Log.Lines));
        // A win after a retry would also log the completion, so the absence of a failure is
        // checked separately.
        Assert.False(g.Log.Contains("level 1 failed"), string.Join("\n", g.Log.Lines));
        var auto = g.Runtime.FindFirst<WebFightAutoplayer>()!;
        Assert.True(auto.Taps >= 4);
        Assert.DoesNotContain(g.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    /// <summary>Far into the game, with the webs open and the thugs wearing weaknesses: the autoplayer picks each
    /// thug's web from the row.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autoplayer_wins_every_shipped_level_with_weaknesses_through_the_web_row(string level)
    {
        using var g = new Game(level, levelNumber: 12);
        Assert.True(g.Until(() => g.Log.Contains("level 12 completed"), 150), string.Join("\n", g.Log.Lines));
        Assert.DoesNotContain(g.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        var weak = new List<EnemyWebFighting>();
        // Inactive enemies are included, since by the time of the win the thugs may have been
        // switched off.
        g.Runtime.FindAll(weak, true);
        // A pick from the row is demanded only if some thug has a weakness other than the default
        // web; a level without one passes on the win alone.
        if (weak.Exists(e => e._enableWeakness && e.webToKillType != WebElementType.Default))
            Assert.Contains("autoplay: pick web", g.Log.Lines);
    }

    [Fact]
    public void With_videos_on_the_autoplayer_tries_a_locked_web_that_a_weakness_asks_for()
    {
        using var g = new Game("WebFight_08", levelNumber: 9, ads: true, videos: true);
        g.Host.Run(2);
        // A thug of the first point pinned to water, which opens at level 17 and can be tried by video.
        var route = g.Runtime.FindFirst<CharacterMovingWebFighting>()!;
        var refs = g.Runtime.FindFirst<SceneReferences>()!;
        var thug = refs.gamePoints[0].enemies[0];
        Assert.True(thug._enableWeakness);
        // Set by hand so that the test doesn't depend on which weakness the thug was given. The
        // tile must still be locked at level 9, or no video would be needed.
        thug.webToKillType = WebElementType.Water;
        var water = g.Runtime.FindFirst<ElementalWebList>()!.Tile(WebElementType.Water)!;
        Assert.True(water.IsLocked);
        Assert.Equal("TRY", water._rvText!.Content);
        Assert.True(g.Until(() => g.Log.Contains("autoplay: web video"), 30), string.Join("\n", g.Log.Lines));
        Assert.True(g.Until(() => thug.isDead, 30), string.Join("\n", g.Log.Lines));
        // Slot 5 is the water web's place in the save; the video sets it for the trial.
        Assert.True(SaveData.Of(g.Runtime).globalElementsForRvOpened[5]);
        Assert.True(g.Until(() => g.Log.Contains("level 9 completed"), 120));
        // The trial ends with the win, when the reward screen comes up.
        Assert.True(g.Until(() => !SaveData.Of(g.Runtime).globalElementsForRvOpened[5], 6));
    }

    [Fact]
    public void A_boss_level_lost_is_retried_through_the_video_and_won()
    {
        using var g = new Game("WebFight_07", ads: true);
        var hero = g.Runtime.FindFirst<CharacterShootingWebFighting>()!;
        var route = g.Runtime.FindFirst<CharacterMovingWebFighting>()!;
        var boss = g.Runtime.FindFirst<BossWebFighting>(true)!;
        // Play to the boss, then let it walk in.
        Assert.True(g.Until(() => route.currentGamePointNumber == 2 && hero.Enabled, 60));
        var auto = g.Runtime.FindFirst<WebFightAutoplayer>()!;
        // Without the autoplayer nobody taps, so the boss can reach the hero unhindered.
        g.Runtime.Destroy(auto);
        // Only the boss comes: its guards are down.
        foreach (var e in route.currentGamePoint!.enemies) if (e != boss) e.EnableRagdoll(false, true);
        Assert.True(g.Until(() => hero.IsDead, 60));
        Assert.True(boss.IsAttacked);
        // Taken after the loss and before the retry, so the later comparison shows whether the
        // retry changed the boss's health.
        int hp = boss.Hp;
        // A new autoplayer takes over at the lose screen, presses retry, sits through the video
        // and then fights the boss to the end.
        g.Runtime.CreateObject("Autoplayer").AddComponent<WebFightAutoplayer>();
        Assert.True(g.Until(() => g.Log.Contains("autoplay: retry"), 20));
        Assert.True(g.Until(() => !hero.IsDead, 20));
        // The boss is back where it started, with the health it had.
        Assert.Equal(hp, boss.Hp);
        Assert.True(g.Until(() => g.Log.Contains("level 1 completed"), 90), string.Join("\n", g.Log.Lines));
        Assert.True(boss.isDead);
    }

    /// <summary>Every landing hands the hero a web taken from the pool; one whose end went missing could never be
    /// fired, and the hero would stand there unable to shoot while the thugs walked in.</summary>
    [Fact]
    public void After_every_swing_the_web_in_the_hand_has_its_end()
    {
        using var g = new Game("WebFight_05", offset: 1f, ads: true, levelNumber: 12);
        var hero = g.Runtime.FindFirst<CharacterShootingWebFighting>()!;
        var route = g.Runtime.FindFirst<CharacterMovingWebFighting>()!;
        int landings = 0, last = 0;
        // At most 240 seconds of play, one frame at a time, so that a web without its end is
        // caught in the frame where it appears.
        for (int f = 0; f < 60 * 240 && !g.Log.Contains("level 12 completed"); f++)
        {
            g.Host.Run(1);
            // Counts changes of the point number. The count starts from number 0, so standing at
            // the first point adds nothing and the three landings are the swings that follow.
            if (route.currentGamePointNumber != last) { last = route.currentGamePointNumber; landings++; }
            // The check applies only while the hero is ready to fire its first shot: switched on,
            // allowed to shoot, not jumping and holding a web. In other frames a missing end may
            // be normal, as when the web has just been fired.
            if (!hero.Enabled || !hero.canShoot || hero.isJumping || hero.shotCount != 0 || hero.webControll == null) continue;
            var end = hero.webShooter?.webProjectile1;
            // The end must exist, not be destroyed and still hang under the very web in the hand;
            // an end left under another web would fail too.
            Assert.True(end != null && !end.Destroyed && end.Transform.IsChildOf(hero.webControll.Transform), $"frame {f}: the web in the hand has no end");
        }
        Assert.True(g.Log.Contains("level 12 completed"));
        Assert.Equal(3, landings);
    }

    [Fact]
    public void At_a_high_difficulty_the_autoplayer_still_finishes_through_the_lose_screen()
    {
        using var g = new Game("WebFight_05", offset: 1f, ads: true);
        // The limit is twice that of the plain run, to leave room for losses, videos and retries.
        // A win passes whether or not a loss came first.
        Assert.True(g.Until(() => g.Log.Contains("level 1 completed"), 240));
        var config = g.Runtime.FindFirst<ConfigWebFighting>()!;
        // Shows that the thugs were still fast at the time of the win, so the level wasn't won at
        // an easy pace.
        Assert.True(config.enemiesMovementSpeed >= 2f);
    }

    [Fact]
    public void An_undodged_bullet_loses_a_level_and_the_lose_screen_revives_the_hero_in_place()
    {
        using var g = new Game("WebFight_03", ads: true);
        var hero = g.Runtime.FindFirst<CharacterShootingWebFighting>()!;
        var route = g.Runtime.FindFirst<CharacterMovingWebFighting>()!;
        // Play to the gunmen of the second point, then stop dodging.
        Assert.True(g.Until(() => route.currentGamePointNumber == 1 && hero.Enabled, 40));
        var auto = g.Runtime.FindFirst<WebFightAutoplayer>()!;
        // From here on no one dodges or shoots, so the next bullet that arrives ends in a loss.
        g.Runtime.Destroy(auto);
        Assert.True(g.Until(() => g.Log.Contains("level 1 failed"), 20));
        // Both gunmen fired; the second bullet ends a second loss.
        Assert.True(g.Until(() => hero.IsDead && g.Runtime.FindFirst<Bullet>() == null, 4));
        var lose = g.Runtime.FindFirst<LoseScreen>()!;
        Assert.True(lose.GameObject.ActiveInHierarchy);
        // Kept to show that the retry revives the hero on this spot rather than at the start of
        // the level.
        var landing = hero.Transform.Position;

        // The retry plays a video first; the ads autoplayer closes it once it has paid.
        var retryButton = lose.GameObject.Transform.Find("Retry")!.GameObject.GetComponent<Button>()!;
        // The button isn't usable as soon as the screen appears, so a tap sent too early would be
        // lost.
        Assert.True(g.Until(() => retryButton.Enabled, 10));
        var retry = retryButton.GetComponent<RectTransform>()!;
        // The button's centre is in canvas units while input works in screen units, hence the
        // conversion. The tap goes through the real input path instead of calling the retry
        // directly.
        ScriptedInput.Of(g.Runtime).Tap(g.Runtime.UI.CanvasToScreen(retry.CanvasCenter));
        Assert.True(g.Until(() => !hero.IsDead, 15));
        // A few more frames make sure the hero stays alive, and isn't struck down again by
        // something left over from the loss.
        g.Host.Run(3);
        Assert.False(hero.IsDead);
        Assert.True(hero.Enabled);
        Assert.False(lose.GameObject.ActiveInHierarchy);
        Assert.Equal(landing, hero.Transform.Position);
        // Two losses lowered the offset twice; the retry took one step back.
        Assert.Equal(-0.35f, SaveData.Of(g.Runtime).globalEnemiesDopSpeed, 4);

        // The revived level must also be winnable, so a new autoplayer plays it from here to the
        // end.
        g.Runtime.CreateObject("Autoplayer").AddComponent<WebFightAutoplayer>();
        Assert.True(g.Until(() => g.Log.Contains("level 1 completed"), 90));
    }
}
