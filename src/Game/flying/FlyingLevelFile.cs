/*
 * Turns a flying level's JSON into a checked FlyingLevelFile. Load reads the text and gives it to
 * Parse, which stops with an exception at the first thing it refuses, so a caller gets a complete
 * level or none. Parse reads the start before the finish, and the finish before the rings and
 * towers, because each is checked against the ones before it. Config entries are checked there
 * against the fields of ConfigFlying but only stored, and take effect when ApplyConfig is called.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Silkstrike.Game;

/// <summary>A flying level as authored in a JSON file (see levels/FORMAT.md): the city blocks in course order, the
/// villain and its course, rings, lone towers for wall runs and the finish. Reading is strict, as for every level
/// file: an unknown field or kind, a wrong type, a value out of range or a missing required value refuses the whole
/// file, naming the file and the place.</summary>
public sealed class FlyingLevelFile
{
    public const string Kind = "flying";
    public const int MinBlocks = 3, MaxBlocks = 8;
    /// <summary>The shortest course from the start to the finish.</summary>
    public const float MinCourse = 150;

    public string FileName = "";
    public string Scene = "";
    public string Title = "";
    /// <summary>
    /// Holds when the file gives no sky. Start works the same way and stays at the origin, as do
    /// the defaults in VillainDef and TowerDef.
    /// </summary>
    public string Sky = "day";
    public Vector3 Start;
    public float Finish;
    public readonly List<int> City = new();
    public VillainDef Villain = new();
    public readonly List<Vector3> Rings = new();
    public readonly List<TowerDef> Towers = new();
    /// <summary>
    /// Kept in the file's order, with each entry's place in the file beside it. ReadConfig has
    /// already checked each name and type.
    /// </summary>
    public readonly List<(string Field, JsonElement Value, string Place)> Config = new();

    /// <summary>
    /// With the default offset the villain keeps to hero y + 1 (-2 + 3) and hero z + 35 (-55 + 90).
    /// </summary>
    public sealed class VillainDef
    {
        public string Kind = "hoverboard";
        /// <summary>Where it waits, relative to the hero's start.</summary>
        public Vector3 At = new(0, 3, 14);
        /// <summary>It keeps to hero y + offset.y + 3 and hero z + offset.z + 90.</summary>
        public Vector3 Offset = new(0, -2, -55);
    }

    public sealed class TowerDef
    {
        /// <summary>
        /// A point on the street plan: X is the world's x and Y the world's z.
        /// </summary>
        public Vector2 At;
        public int BaysX = 3, BaysZ = 3, Floors = 6;
        public FacadeStyle Style = FacadeStyle.Bands;
    }

    public static readonly string[] VillainKinds = { "hoverboard", "web" };
    public static readonly string[] Skies = { "day", "dusk", "night" };
    /// <summary>
    /// Taken from the enum, so a new FacadeStyle member can be used in level files with no change
    /// here.
    /// </summary>
    static readonly string[] Styles = Enum.GetNames<FacadeStyle>();

    /// <summary>
    /// Comments are allowed in level files, but trailing commas are not. Nesting deeper than 16
    /// fails while parsing and is reported as JSON that is not well formed.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = false, MaxDepth = 16 };

    public static FlyingLevelFile Load(string path)
    {
        // Messages carry only the file's name, without its folders.
        string name = Path.GetFileName(path);
        string text;
        try
        {
            // Inside the try, so an IOException or UnauthorizedAccessException from this check
            // also becomes a LevelFileException.
            Silkstrike.Engine.FileChecks.RequireRegular(path);
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(name, "file", $"cannot be read ({e.Message})");
        }
        return Parse(name, text);
    }

    public static FlyingLevelFile Parse(string fileName, string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            throw new LevelFileException(fileName, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", "not well-formed JSON");
        }
        // The document's elements can be read only until this block ends. Whatever the level keeps
        // must be a plain value or a clone by then.
        using (doc)
        {
            var r = new LevelFile.Reader(fileName);
            var level = new FlyingLevelFile { FileName = fileName };
            var root = doc.RootElement;
            r.Object(root, "$", "kind", "scene", "title", "config", "sky", "start", "city", "villain", "rings", "towers", "finish");
            r.OneOf(r.Required(root, "$", "kind"), "$.kind", new[] { Kind });
            level.Scene = r.Name(r.Required(root, "$", "scene"), "$.scene");
            // No title: the HUD shows the player's level number.
            level.Title = root.TryGetProperty("title", out var title) ? r.Text(title, "$.title") : "";
            if (root.TryGetProperty("config", out var config)) ReadConfig(r, config, level);
            if (root.TryGetProperty("sky", out var sky)) level.Sky = r.OneOf(sky, "$.sky", Skies);
            if (root.TryGetProperty("start", out var start)) level.Start = r.Vector3(start, "$.start");

            var city = r.Required(root, "$", "city");
            int n = r.ArrayLength(city, "$.city", MinBlocks, MaxBlocks);
            // The upper limit is the last variant CityKit has, so each number kept here can be
            // given to CityKit.Block.
            for (int i = 0; i < n; i++)
                level.City.Add((int)r.Number(city[i], $"$.city[{i}]", 0, CityKit.BlockVariants - 1, whole: true));

            var v = r.Required(root, "$", "villain");
            r.Object(v, "$.villain", "kind", "at", "offset");
            level.Villain.Kind = r.OneOf(r.Required(v, "$.villain", "kind"), "$.villain.kind", VillainKinds);
            if (v.TryGetProperty("at", out var at)) level.Villain.At = r.Vector3(at, "$.villain.at");
            if (v.TryGetProperty("offset", out var off)) level.Villain.Offset = r.Vector3(off, "$.villain.offset");
            // Checked after both the default and the file's value, so it covers either. An offset
            // z of -80 leaves a lead of 10 and passes, while -81 leaves 9 and is refused.
            if (level.Villain.Offset.Z + VillainFlyingHoverboard.LeadDistance < 10)
                throw r.Fail("$.villain.offset", "keeps the villain behind the hero; offset z + 90 must be 10 or more");

            level.Finish = r.Number(r.Required(root, "$", "finish"), "$.finish", -1000, 1000);
            // Measured from the start and not from zero: with the start at z 20, a finish at 170
            // passes and one at 169 is refused.
            if (level.Finish - level.Start.Z < MinCourse)
                throw r.Fail("$.finish", $"must lie {MinCourse} or more beyond the start's z");

            if (root.TryGetProperty("rings", out var rings))
            {
                int k = r.ArrayLength(rings, "$.rings", 0, 60);
                for (int i = 0; i < k; i++)
                {
                    var p = r.Vector3(rings[i], $"$.rings[{i}]");
                    // A ring exactly at the start's or the finish's z is refused too.
                    if (p.Z <= level.Start.Z || p.Z >= level.Finish) throw r.Fail($"$.rings[{i}]", "must lie between the start and the finish");
                    level.Rings.Add(p);
                }
            }
            if (root.TryGetProperty("towers", out var towers))
            {
                int k = r.ArrayLength(towers, "$.towers", 0, 24);
                for (int i = 0; i < k; i++)
                {
                    string q = $"$.towers[{i}]";
                    var t = towers[i];
                    r.Object(t, q, "at", "bays", "floors", "style");
                    var xz = r.Vector(r.Required(t, q, "at"), q + ".at", 2);
                    var def = new TowerDef { At = new Vector2(xz.X, xz.Y) };
                    if (t.TryGetProperty("bays", out var bays))
                    {
                        // The length is checked before the two items are read, because indexing
                        // past the end would raise an error that does not name the file and the
                        // place.
                        if (bays.ValueKind != JsonValueKind.Array || bays.GetArrayLength() != 2) throw r.Fail(q + ".bays", "must be a list of 2 numbers");
                        def.BaysX = (int)r.Number(bays[0], q + ".bays[0]", 1, 8, whole: true);
                        def.BaysZ = (int)r.Number(bays[1], q + ".bays[1]", 1, 8, whole: true);
                    }
                    if (t.TryGetProperty("floors", out var floors)) def.Floors = (int)r.Number(floors, q + ".floors", 1, 30, whole: true);
                    // OneOf lets through only the enum's own names, so Enum.Parse cannot meet one
                    // it does not know.
                    if (t.TryGetProperty("style", out var style)) def.Style = Enum.Parse<FacadeStyle>(r.OneOf(style, q + ".style", Styles));
                    if (def.At.Y <= level.Start.Z || def.At.Y >= level.Finish) throw r.Fail(q + ".at", "must lie between the start and the finish");
                    level.Towers.Add(def);
                }
            }
            return level;
        }
    }

    static readonly Dictionary<string, FieldInfo> ConfigFields = BuildConfigFields();

    static Dictionary<string, FieldInfo> BuildConfigFields()
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // Only public float and bool fields can be set from a level. A field of another type is
        // left out of the map, so naming it in a file is refused like an unknown name.
        foreach (var f in typeof(ConfigFlying).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(float) || f.FieldType == typeof(bool)) map[f.Name] = f;
        return map;
    }

    public static IReadOnlyCollection<string> ConfigFieldNames => ConfigFields.Keys;

    static void ReadConfig(LevelFile.Reader r, JsonElement config, FlyingLevelFile level)
    {
        if (config.ValueKind != JsonValueKind.Object) throw r.Fail("$.config", "must be an object of field names and values");
        foreach (var p in config.EnumerateObject())
        {
            string place = "$.config." + p.Name;
            if (!ConfigFields.TryGetValue(p.Name, out var f)) throw r.Fail(place, $"'{p.Name}' is not a configuration field");
            // The returned value is dropped: the call is there to refuse a wrong type or range
            // now, while the place in the file can still be named.
            if (f.FieldType == typeof(bool)) r.Bool(p.Value, place);
            else r.Number(p.Value, place, -100000, 100000);
            // Cloned because ApplyConfig reads the value after Parse has disposed the document,
            // when the element itself could no longer be used.
            level.Config.Add((p.Name, p.Value.Clone(), place));
        }
    }

    /// <summary>
    /// Writes only the fields the level names and leaves the others as they are in the given
    /// config. Entries are applied in file order, so if a name appears twice the later value stays.
    /// </summary>
    public void ApplyConfig(ConfigFlying config)
    {
        foreach (var (field, value, _) in Config)
        {
            var f = ConfigFields[field];
            if (f.FieldType == typeof(bool)) f.SetValue(config, value.GetBoolean());
            else f.SetValue(config, value.GetSingle());
        }
    }
}
