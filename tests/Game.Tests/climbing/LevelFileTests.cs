/*
 * Checks how climbing level files are read, refused and registered. Parse turns JSON text into a
 * ClimbingLevelFile or throws a LevelFileException that carries the file name and the place of the
 * fault, and ApplyConfig then writes the file's values onto a ConfigClimbing. Register does this
 * for a folder, logging a refused file and going on with the others. The last test reads the
 * shipped levels in the order of the level list, compares each with the one before it and builds
 * their scenes.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class ClimbingLevelFileTests
{
    [Fact]
    public void A_good_file_reads_with_its_wall_drones_roof_and_values()
    {
        var level = ClimbingLevelFile.Parse("c.json", """
            { "kind": "climbing", "scene": "C", "sky": "night", "config": { "characterHp": 3, "rocketsFlyingTime": 0.8 },
              "wall": { "height": 40, "style": "glass", "faces": [ { "kind": "ledge", "at": 10 }, { "kind": "billboard", "at": [1, 20], "size": [4, 2], "tint": "#FF3355" },
                                                                     { "kind": "windows", "from": 3.5, "to": 10 } ] },
              "start": [1, 2], "drones": [ { "at": [2, 3], "guns": 2, "roam": true }, { "at": [-2, 3], "rockets": 1 } ], "roof": [ { "kind": "tank", "at": [3, -6] } ] }
            """);
        Assert.Equal("C", level.Scene);
        Assert.Equal("night", level.Sky);
        Assert.Equal(40, level.Wall.Height);
        // The three faces are placed in three ways: a ledge by one height, a billboard by a point
        // and a size, windows by a span from 3.5 to 10.
        Assert.Equal(3, level.Wall.Faces.Count);
        Assert.Equal(Color.Hex(0xFF3355), level.Wall.Faces[1].Tint);
        Assert.Equal(2, level.Drones[0].Guns);
        Assert.True(level.Drones[0].Roam);
        Assert.Equal("tank", level.Roof[0].Kind);
        var rt = new Runtime();
        var go = rt.Scenes.Active.CreateObject("c");
        // The object stays inactive because the config serves here only as a holder for the
        // values.
        go.SetActive(false);
        var cfg = go.AddComponent<ConfigClimbing>();
        level.ApplyConfig(cfg);
        Assert.Equal(3, cfg.characterHp);
        Assert.Equal(0.8f, cfg.rocketsFlyingTime);
        // The file does not mention timeToKillEnemy, so it must keep its default of 7: ApplyConfig
        // writes only what the file gives.
        Assert.Equal(7, cfg.timeToKillEnemy);
    }

    /// <summary>
    /// Valid fragments, put into the bad texts below so that the refusal comes from the fault under
    /// test and not from a missing wall or drone.
    /// </summary>
    const string Wall = """ "wall": { "height": 30 } """;
    const string Drone = """ "drones": [ { "at": [0, 3], "rockets": 1 } ] """;

    /// <summary>
    /// The first text lacks its closing brace, so no JSON path exists and the place is a line and
    /// column. The others name a path, also for what is absent, as in "$.wall". When two values
    /// clash, one is named: a minimum of 3 over a maximum of 1 is reported at the minimum. A second
    /// drone with only guns is refused, though a first drone with only guns passes in the good file
    /// above.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "climbing", "scene": "C", """ + Wall + "," + Drone, "line 1, column")]
    [InlineData("""{ "kind": "climbing", "scene": "C", "lava": true, """ + Wall + "," + Drone + "}", "$.lava")]
    [InlineData("""{ "kind": "climbing", "scene": "C", "config": { "jetpack": 1 }, """ + Wall + "," + Drone + "}", "$.config.jetpack")]
    [InlineData("""{ "kind": "climbing", "scene": "C", "config": { "characterHp": 2.5 }, """ + Wall + "," + Drone + "}", "$.config.characterHp")]
    [InlineData("""{ "kind": "climbing", "scene": "C", "config": { "rocketsFlyingTime": -1 }, """ + Wall + "," + Drone + "}", "$.config.rocketsFlyingTime")]
    [InlineData("""{ "kind": "climbing", "scene": "C", "config": { "minRocketsBetweenShotsDelay": 3, "maxRocketsBetweenShotsDelay": 1 }, """ + Wall + "," + Drone + "}", "$.config.minRocketsBetweenShotsDelay")]
    [InlineData("""{ "kind": "climbing", "scene": "C", """ + Drone + "}", "$.wall")]
    [InlineData("""{ "kind": "climbing", "scene": "C", "wall": { "height": 5 }, """ + Drone + "}", "$.wall.height")]
    [InlineData("""{ "kind": "climbing", "scene": "C", "wall": { "height": 30, "faces": [ { "kind": "graffiti", "from": 1, "to": 2 } ] }, """ + Drone + "}", "$.wall.faces[0].kind")]
    [InlineData("""{ "kind": "climbing", "scene": "C", "wall": { "height": 30, "faces": [ { "kind": "ledge", "at": 4, "to": 6 } ] }, """ + Drone + "}", "$.wall.faces[0].to")]
    [InlineData("""{ "kind": "climbing", "scene": "C", "wall": { "height": 30, "faces": [ { "kind": "glass", "from": 8, "to": 6 } ] }, """ + Drone + "}", "$.wall.faces[0].to")]
    [InlineData("""{ "kind": "climbing", "scene": "C", "wall": { "height": 30, "faces": [ { "kind": "billboard", "at": [0, 9], "size": [3, 2], "tint": "red" } ] }, """ + Drone + "}", "$.wall.faces[0].tint")]
    [InlineData("""{ "kind": "climbing", "scene": "C", "start": [0, 29], """ + Wall + "," + Drone + "}", "$.start")]
    [InlineData("""{ "kind": "climbing", "scene": "C", """ + Wall + """, "drones": [] }""", "$.drones")]
    [InlineData("""{ "kind": "climbing", "scene": "C", """ + Wall + """, "drones": [ { "at": [0, 3], "rockets": 3 } ] }""", "$.drones[0].rockets")]
    [InlineData("""{ "kind": "climbing", "scene": "C", """ + Wall + """, "drones": [ { "at": [0, 3], "rockets": 1, "lasers": 2 } ] }""", "$.drones[0].lasers")]
    [InlineData("""{ "kind": "climbing", "scene": "C", """ + Wall + """, "drones": [ { "at": [0, 3], "rockets": 1 }, { "at": [1, 3], "guns": 1 } ] }""", "$.drones[1].rockets")]
    [InlineData("""{ "kind": "climbing", "scene": "C", """ + Wall + "," + Drone + """, "roof": [ { "kind": "pool", "at": [0, -5] } ] }""", "$.roof[0].kind")]
    [InlineData("""{ "kind": "skiing", "scene": "C", """ + Wall + "," + Drone + "}", "$.kind")]
    public void A_bad_file_is_refused_naming_the_file_and_the_place(string text, string place)
    {
        var e = Assert.Throws<LevelFileException>(() => ClimbingLevelFile.Parse("bad.json", text));
        Assert.Equal("bad.json", e.File);
        Assert.Contains(place, e.Place);
        Assert.StartsWith("bad.json: ", e.Message);
    }

    [Fact]
    public void A_refused_climbing_file_is_logged_and_left_out_and_the_web_fights_pay_no_heed_to_climbing_files()
    {
        // A fresh name for each run keeps parallel or broken-off runs from reading each other's
        // files.
        var dir = Path.Combine(Path.GetTempPath(), "silkstrike-climb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string good = """{ "kind": "climbing", "scene": "A", """ + Wall + "," + Drone + "}";
            File.WriteAllText(Path.Combine(dir, "a.json"), good);
            // The quotes are part of the search text, so only the whole scene name and the whole
            // key change. "missiles" is an unknown key, which makes b.json the refused file.
            File.WriteAllText(Path.Combine(dir, "b.json"), good.Replace("\"A\"", "\"B\"").Replace("\"rockets\"", "\"missiles\""));
            var log = Log.Capturing();
            using var rt = new Runtime(new RuntimeOptions { Log = log });
            // Both kinds of level share one folder, so the web fights must pass over climbing
            // files without an error. This is checked before the climbing levels register, as they
            // add their complaint about b.json to the same log.
            Assert.Empty(WebFightLevels.Register(rt, dir));
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
            var loaded = ClimbingLevels.Register(rt, dir);
            Assert.Single(loaded);
            Assert.True(rt.Scenes.Has("A"));
            Assert.False(rt.Scenes.Has("B"));
            Assert.Contains(log.Lines, l => l.Contains("b.json: $.drones[0].missiles"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void At_least_three_climbing_levels_are_in_the_cycle_each_with_a_file_and_their_drones_get_harder()
    {
        var log = Log.Capturing();
        using var rt = new Runtime(new RuntimeOptions { Log = log });
        GameSetup.Install(rt, new GameSettings());
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("level file"));
        // The names come in the order of the level list, and the comparisons of neighbours below
        // rely on that.
        var names = LevelList.Of(rt).Names.Where(n => n.StartsWith("Climbing", StringComparison.Ordinal)).ToList();
        Assert.True(names.Count >= 3, string.Join(", ", names));
        var levels = names.Select(n => ClimbingLevelFile.Load(Path.Combine(WebFightLevels.DefaultFolder, n + ".json"))).ToList();
        var configs = new List<ConfigClimbing>();
        foreach (var l in levels)
        {
            var go = rt.Scenes.Active.CreateObject("c");
            go.SetActive(false);
            var c = go.AddComponent<ConfigClimbing>();
            l.ApplyConfig(c);
            configs.Add(c);
        }
        for (int i = 1; i < levels.Count; i++)
        {
            // A drone counts one for each rocket launcher and gun, and one more if it roams: one
            // rocket, two guns and roaming make 4.
            int Guns(ClimbingLevelFile f) => f.Drones.Sum(d => d.Rockets + d.Guns + (d.Roam ? 1 : 0));
            Assert.True(Guns(levels[i]) > Guns(levels[i - 1]), $"{names[i]} is not armed more heavily than {names[i - 1]}");
            // Armament, rocket delay and wall height must change strictly from level to level,
            // whereas bullets per salvo and hero health may stay equal.
            Assert.True(configs[i].maxRocketsBetweenShotsDelay < configs[i - 1].maxRocketsBetweenShotsDelay, names[i]);
            Assert.True(configs[i].bulletsShots >= configs[i - 1].bulletsShots, names[i]);
            Assert.True(configs[i].characterHp <= configs[i - 1].characterHp, names[i]);
            Assert.True(levels[i].Wall.Height > levels[i - 1].Wall.Height, names[i]);
        }
        // Each builds its own climbing scene.
        foreach (var n in names)
        {
            rt.Scenes.Load(n);
            // The frame is ended before the lookup so that the requested load has gone through.
            rt.EndFrame();
            Assert.NotNull(rt.FindFirst<WinCutSceneClimbing>(true));
        }
    }
}
