/*
 * Checks what happens to good and bad files in a levels folder, both in the folder-wide check and
 * in the readers that register scenes. Most tests write one file into a temporary folder, run
 * LevelFolder.Check or a Register method over it with a capturing log, and compare the count
 * returned and the single line logged. The last test runs the check on the shipped folder instead
 * and expects silence.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>Nothing in the levels folder is passed over in silence.</summary>
public sealed class LevelFolderTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so the random name gives each one a
    /// folder holding just the file it writes.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "silkstrike-levelfolder-" + Guid.NewGuid().ToString("N"));

    public LevelFolderTests() { Directory.CreateDirectory(_dir); }
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    /// <summary>
    /// A property without its enclosing braces, so that it can be put into both the interpolated
    /// and the concatenated texts.
    /// </summary>
    const string Points = "\"points\": [ { \"landing\": [0, 0, 0] } ]";

    // A file in the folder → the one line it is named in ("" when it is a level or a known file).
    public static TheoryData<string, string, string> Files => new()
    {
        { "WebFight_09.json", $$"""{ "kind": "webfight", "scene": "WebFight_09", {{Points}} }""", "" },
        { "Climbing_07.json", """{ "kind": "climbing", "scene": "Climbing_07" }""", "" },
        { "Flying_07.json", """{ "kind": "flying", "scene": "Flying_07" }""", "" },
        { "levels.txt", "WebFight_09", "" },
        { "skins.json", "[]", "" },
        { "FORMAT.md", "# notes", "" },
        { "NoKind.json", $$"""{ "scene": "NoKind", {{Points}} }""", "NoKind.json: $.kind: is missing, so it is not a level" },
        { "Racing.json", $$"""{ "kind": "racing", "scene": "Racing", {{Points}} }""", "Racing.json: $.kind: 'racing' is not one of webfight, climbing, flying" },
        { "Broken.json", """{ "kind": "webfight", """, "Broken.json: line 1, column" },
        { "Deep.json", "{ \"kind\": \"webfight\", \"x\": " + new string('[', 70) + new string(']', 70) + " }", "Deep.json: line 1, column 91: nests objects and lists deeper than the 64 levels allowed" },
        // One level less: the deepest a file may go.
        { "Climbing_08.json", "{ \"kind\": \"climbing\", \"x\": " + new string('[', 63) + new string(']', 63) + " }", "" },
        { "notes.txt", "hello", "'notes.txt' is not a level file, the level list or a known data file" },
    };

    /// <summary>
    /// An empty line expects a count of 0 and no log output; otherwise the count is 1 and the only
    /// log line contains the text. For Deep.json the object is level 1 and the first '[', at column
    /// 28, is level 2, so the 64th '[' is level 65, at column 27 + 64 = 91.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void Every_file_is_a_level_a_known_file_or_named_in_one_warning(string name, string text, string line)
    {
        File.WriteAllText(Path.Combine(_dir, name), text);
        var log = Log.Capturing();
        Assert.Equal(line.Length == 0 ? 0 : 1, LevelFolder.Check(_dir, log));
        if (line.Length == 0) Assert.Empty(log.Lines);
        else Assert.Contains(line, Assert.Single(log.Lines));
    }

    public static TheoryData<string, string> BadLevels => new()
    {
        // The level list names WebFight_03: a file of that name with another scene would leave the entry a placeholder.
        { "WebFight_03.json", "$.scene: 'WebFight_3' does not match its entry 'WebFight_03' in the level list" },
        { "Nested.json", "line 2, column 37: nests objects and lists deeper than the 16 levels allowed" },
    };

    /// <summary>
    /// Nested.json has its brackets on the second line, the first at column 22. With the object as
    /// level 1, the 16th '[' is level 17, one over this reader's limit of 16, and stands at column
    /// 21 + 16 = 37. The other case is well formed and fails only because its scene differs from
    /// the file name.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_level_the_web_fight_reader_refuses_says_why(string name, string message)
    {
        var text = name == "Nested.json"
            ? "{ \"kind\": \"webfight\", \"scene\": \"Nested\",\n  \"title\": \"x\", \"q\": " + new string('[', 20) + new string(']', 20) + ", " + Points + " }"
            : $$"""{ "kind": "webfight", "scene": "WebFight_3", {{Points}} }""";
        File.WriteAllText(Path.Combine(_dir, name), text);
        var log = Log.Capturing();
        using var rt = new Runtime(new RuntimeOptions { Log = log });
        Assert.Empty(WebFightLevels.Register(rt, _dir));
        Assert.Contains($"level file refused: {name}: {message}", Assert.Single(log.Lines));
        Assert.False(rt.Scenes.Has("WebFight_3"));
    }

    [Theory]
    [InlineData("Climbing_01")]
    [InlineData("Flying_01")]
    public void A_climbing_or_flying_level_whose_scene_does_not_match_its_list_entry_is_refused(string entry)
    {
        // Starting from a shipped level keeps the rest of the file valid, so the scene name is the
        // only reason to refuse it.
        var shipped = File.ReadAllText(Path.Combine(LevelFolder.DefaultPath, entry + ".json"));
        var wrong = entry.Replace("_0", "_");
        // "Climbing_01" becomes "Climbing_1". The quotes are part of the search, so only whole
        // strings equal to the entry change, not longer ones that contain it.
        File.WriteAllText(Path.Combine(_dir, entry + ".json"), shipped.Replace($"\"{entry}\"", $"\"{wrong}\""));
        var log = Log.Capturing();
        using var rt = new Runtime(new RuntimeOptions { Log = log });
        int registered = entry.StartsWith("Climbing", StringComparison.Ordinal) ? ClimbingLevels.Register(rt, _dir).Count : FlyingLevels.Register(rt, _dir).Count;
        Assert.Equal(0, registered);
        Assert.Contains($"level file refused: {entry}.json: $.scene: '{wrong}' does not match its entry '{entry}'", Assert.Single(log.Lines));
    }

    [Fact]
    public void The_shipped_folder_has_nothing_unaccounted_for()
    {
        var log = Log.Capturing();
        Assert.Equal(0, LevelFolder.Check(LevelFolder.DefaultPath, log));
        Assert.Empty(log.Lines);
    }
}
