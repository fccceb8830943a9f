/*
 * Turns the JSON text of a web-fighting level into a LevelFile tree and refuses it at the first
 * problem found. Load reads the text from disk and hands it to Parse, which walks the document
 * from the root down, with a nested Reader checking names, types and ranges as it goes. Footing is
 * checked last, because it compares enemies with both the environment and the walls of their
 * point. Problems found in the content are thrown as a LevelFileException carrying a JSON-style
 * place. Configuration values are checked on reading but stay as JSON until ApplyConfig writes
 * them onto a component by reflection.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>A level file refused: names the file and the place in it.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string place, string problem) : base($"{file}: {place}: {problem}")
    {
        File = file; Place = place; Problem = problem;
    }
    public string File { get; }
    /// <summary>
    /// A path from the root such as "$.points[0].enemies[2].at", or the plain word "file" when the
    /// text could not be read at all.
    /// </summary>
    public string Place { get; }
    public string Problem { get; }
}

/// <summary>A web-fighting level as authored in a JSON file (see levels/FORMAT.md). Reading is strict: an unknown
/// field, a wrong type, a missing required value or a reference to something unknown refuses the whole file.</summary>
public sealed class LevelFile
{
    public const string WebFightKind = "webfight";

    public string FileName = "";
    public string Kind = "";
    public string Scene = "";
    public string Title = "";
    /// <summary>
    /// Kept in file order and applied in that order, so a later entry for the same field wins. The
    /// values are clones, which stay readable after the parsed document is disposed.
    /// </summary>
    public readonly List<(string Field, JsonElement Value, string Place)> Config = new();
    public EnvironmentDef Environment = new();
    public readonly List<PointDef> Points = new();

    public sealed class EnvironmentDef
    {
        public string Setting = "street";
        public string Sky = "day";
        /// <summary>
        /// The y of the roof. Footing looks at it only when Setting is "rooftop"; it stays 0 when
        /// the file leaves it out.
        /// </summary>
        public float Height;
        public readonly List<BlockDef> Blocks = new();
        public readonly List<WallDef> Walls = new();
        public readonly List<ThingDef> Props = new();
        public readonly List<Vector3> Lamps = new();
    }

    public sealed class PointDef
    {
        public Vector3 Landing;
        /// <summary>
        /// Null when the file names no crosshair, so a reader can tell that from a crosshair at the
        /// origin.
        /// </summary>
        public Vector3? Crosshair;
        public readonly List<EnemyDef> Enemies = new();
        public readonly List<ThingDef> Props = new();
        public readonly List<ThingDef> Crates = new();
        public readonly List<WallDef> Walls = new();
        public readonly List<CoinsDef> Coins = new();
        /// <summary>Where keys for the chests float, to be taken with a web shot.</summary>
        public readonly List<Vector3> Keys = new();
    }

    public sealed class EnemyDef
    {
        public string Kind = "walker";
        public Vector3 At;
        public bool Stay, Weakness;
        /// <summary>
        /// Null when the file gives no type. It is read independently of Weakness, so a file may
        /// set either one without the other.
        /// </summary>
        public WebElementType? WeaknessType;
        public float? Yaw;
    }

    /// <summary>A prop or crate: a kind and where it stands.</summary>
    public sealed class ThingDef { public string Kind = ""; public Vector3 At; }

    /// <summary>
    /// At is the middle of the wall's foot: the top face lies at At.Y + Size.Y, and Yaw turns the
    /// wall in degrees about the vertical line through At. A wall at y = 1 with a height of 3 can
    /// be stood on at y = 4.
    /// </summary>
    public sealed class WallDef { public Vector3 At; public Vector3 Size; public float Yaw; public string Style = "concrete"; }

    /// <summary>
    /// At has no height: its X and Y are the two numbers of the file's "at" list, so Y here is a
    /// position along the ground's second axis.
    /// </summary>
    public sealed class BlockDef { public Vector2 At; public Vector3 Size; public string Style = "brick"; }

    public sealed class CoinsDef { public Vector3 At; public int Count; }

    /// <summary>
    /// These lists are both the check and the text of the error message. Matching is exact, so
    /// "Walker" is refused where "walker" passes.
    /// </summary>
    public static readonly string[] EnemyKinds = { "walker", "pistol", "boss" };
    public static readonly string[] PropKinds = { "barrel", "cone", "trashcan" };
    public static readonly string[] CrateKinds = { "plain", "breakable", "explosive" };
    public static readonly string[] Settings = { "street", "rooftop" };
    public static readonly string[] Skies = { "day", "dusk", "night" };
    public static readonly string[] WallStyles = { "concrete", "brick", "glass", "container", "fireescape" };
    /// <summary>How high a fire escape's deck may stand, and how small it may be across.</summary>
    public const float FireEscapeMinHeight = 1.5f, FireEscapeMaxHeight = 12, FireEscapeMinSide = 1;
    /// <summary>How far an enemy's feet may be from the floor or a wall's top it stands on.</summary>
    public const float FootingTolerance = 0.05f;
    public static readonly string[] BlockStyles = { "brick", "glass", "concrete", "teal" };

    /// <summary>
    /// The deepest value a level needs is an enemy's position, six levels down (root, points,
    /// point, enemies, enemy, at), so a depth of 16 leaves room while runaway nesting fails as a
    /// parse error.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = false, MaxDepth = 16 };

    /// <summary>Level files say what kind of level they are; other data files in the folder (the skin list) do not.
    /// A file that cannot be read or parsed counts as a level file, so its problem is reported.</summary>
    public static bool LooksLikeLevel(string path)
    {
        try
        {
            FileChecks.RequireRegular(path);
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(path), Options);
            // The kind test must come first, since TryGetProperty throws on anything but an
            // object. A root that is a list or a number therefore counts as a level, and so does
            // an object whose "kind" has an unknown value; Parse then reports what is wrong.
            return doc.RootElement.ValueKind != JsonValueKind.Object || doc.RootElement.TryGetProperty("kind", out _);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { return true; }
    }

    /// <summary>
    /// Read and access failures become a LevelFileException with the place "file", so a caller
    /// handles them like bad content. Messages carry the bare file name without its folder.
    /// </summary>
    public static LevelFile Load(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            FileChecks.RequireRegular(path);
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(name, "file", $"cannot be read ({e.Message})");
        }
        return Parse(name, text);
    }

    /// <summary>
    /// Works on text alone and never touches the disk; fileName serves only for messages and the
    /// FileName field. It returns a complete, checked level or throws, so a half-read level never
    /// gets out.
    /// </summary>
    public static LevelFile Parse(string fileName, string text)
    {
        var doc = SettingsJson.TryParse(text, Options, out var where, out var problem) ?? throw new LevelFileException(fileName, where, problem);
        // Elements of the document die with it at the end of this block. Whatever the level keeps
        // must be copied out as a string or number, or cloned as the configuration values are.
        using (doc)
        {
            var r = new Reader(fileName);
            var level = new LevelFile { FileName = fileName };
            var root = doc.RootElement;
            // Checks that the root is an object before any field is looked up, which the lookups
            // below rely on. A new field needs its name added here as well as a read below, or
            // files using it are refused.
            r.Object(root, "$", "kind", "scene", "title", "config", "environment", "points");
            level.Kind = r.OneOf(r.Required(root, "$", "kind"), "$.kind", new[] { WebFightKind });
            level.Scene = r.Name(r.Required(root, "$", "scene"), "$.scene");
            // Without a title the scene name stands in. An empty title is kept as it is, since
            // Text checks the type and not the length.
            level.Title = root.TryGetProperty("title", out var title) ? r.Text(title, "$.title") : level.Scene;
            if (root.TryGetProperty("config", out var config)) ReadConfig(r, config, level);
            if (root.TryGetProperty("environment", out var env)) level.Environment = ReadEnvironment(r, env, "$.environment");
            var points = r.Required(root, "$", "points");
            int n = r.ArrayLength(points, "$.points", 1, 8);
            for (int i = 0; i < n; i++) level.Points.Add(ReadPoint(r, points[i], $"$.points[{i}]"));
            // Must follow the reading of the environment and of the points: it needs the setting,
            // the roof height and both sets of walls.
            CheckFooting(r, level);
            return level;
        }
    }

    static readonly Dictionary<string, FieldInfo> ConfigFields = BuildConfigFields();

    static Dictionary<string, FieldInfo> BuildConfigFields()
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // A public float, int or bool field added to the component becomes settable from level
        // files with no change here. Fields of other types are left out of the map, so naming one
        // in a file is refused as unknown.
        foreach (var f in typeof(ConfigWebFighting).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(float) || f.FieldType == typeof(int) || f.FieldType == typeof(bool)) map[f.Name] = f;
        return map;
    }

    /// <summary>The configuration fields a level file may set.</summary>
    public static IReadOnlyCollection<string> ConfigFieldNames => ConfigFields.Keys;

    /// <summary>
    /// Checks and stores without applying, because no component is at hand yet. ApplyConfig leans
    /// on these checks and converts without testing again.
    /// </summary>
    static void ReadConfig(Reader r, JsonElement config, LevelFile level)
    {
        if (config.ValueKind != JsonValueKind.Object) throw r.Fail("$.config", "must be an object of field names and values");
        foreach (var p in config.EnumerateObject())
        {
            string place = "$.config." + p.Name;
            if (!ConfigFields.TryGetValue(p.Name, out var f)) throw r.Fail(place, $"'{p.Name}' is not a configuration field");
            if (f.FieldType == typeof(bool) && p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw r.Fail(place, "must be true or false");
            // ReadNumber gives back null when the value is fine and the text of the problem
            // otherwise. The range comes from the field itself, and an int field also asks for a
            // whole number.
            if (f.FieldType != typeof(bool) && SettingRanges.ReadNumber(p.Value, SettingRanges.Of(f), f.FieldType == typeof(int), out _) is { } problem)
                throw r.Fail(place, problem);
            // Cloned because the document is disposed when Parse returns, while ApplyConfig reads
            // the value later.
            level.Config.Add((p.Name, p.Value.Clone(), place));
        }
    }

    /// <summary>Writes the file's configuration values onto a configuration component.</summary>
    public void ApplyConfig(ConfigWebFighting config)
    {
        // Fields the file does not name keep the value the component already has. The lookup
        // expects names that passed ReadConfig; an unknown name added to the list by hand would
        // throw.
        foreach (var (field, value, _) in Config)
        {
            var f = ConfigFields[field];
            if (f.FieldType == typeof(bool)) f.SetValue(config, value.GetBoolean());
            // Read as a number: "5.0" is a whole number too, and its range was checked when the file was read.
            else if (f.FieldType == typeof(int)) f.SetValue(config, (int)Math.Round(value.GetDouble()));
            else f.SetValue(config, value.GetSingle());
        }
    }

    /// <summary>
    /// Everything here is optional: a missing field leaves the default set in EnvironmentDef, and a
    /// missing list stays empty.
    /// </summary>
    static EnvironmentDef ReadEnvironment(Reader r, JsonElement e, string at)
    {
        r.Object(e, at, "setting", "sky", "height", "blocks", "walls", "props", "lamps");
        var env = new EnvironmentDef();
        if (e.TryGetProperty("setting", out var s)) env.Setting = r.OneOf(s, at + ".setting", Settings);
        if (e.TryGetProperty("sky", out var sky)) env.Sky = r.OneOf(sky, at + ".sky", Skies);
        if (e.TryGetProperty("height", out var h)) env.Height = r.Number(h, at + ".height", -50, 200);
        if (e.TryGetProperty("blocks", out var blocks))
        {
            int n = r.ArrayLength(blocks, at + ".blocks", 0, 200);
            for (int i = 0; i < n; i++)
            {
                string p = $"{at}.blocks[{i}]";
                var b = blocks[i];
                r.Object(b, p, "at", "size", "style");
                // Two numbers are asked for, so the vector's Y holds the second one and its Z
                // stays 0. "at": [3, 20] becomes At = (3, 20).
                var xz = r.Vector(r.Required(b, p, "at"), p + ".at", 2);
                env.Blocks.Add(new BlockDef
                {
                    At = new Vector2(xz.X, xz.Y),
                    Size = r.Size(r.Required(b, p, "size"), p + ".size"),
                    Style = b.TryGetProperty("style", out var st) ? r.OneOf(st, p + ".style", BlockStyles) : "brick",
                });
            }
        }
        ReadWalls(r, e, at, env.Walls);
        ReadThings(r, e, at, "props", PropKinds, env.Props);
        if (e.TryGetProperty("lamps", out var lamps))
        {
            int n = r.ArrayLength(lamps, at + ".lamps", 0, 40);
            // A lamp is a bare list of three numbers, unlike a key, which is an object with an
            // "at" field.
            for (int i = 0; i < n; i++) env.Lamps.Add(r.Vector3(lamps[i], $"{at}.lamps[{i}]"));
        }
        return env;
    }

    /// <summary>
    /// Only the landing is required. A point with no enemies or props is accepted and simply has
    /// empty lists.
    /// </summary>
    static PointDef ReadPoint(Reader r, JsonElement e, string at)
    {
        r.Object(e, at, "landing", "crosshair", "enemies", "props", "crates", "walls", "coins", "keys");
        var p = new PointDef { Landing = r.Vector3(r.Required(e, at, "landing"), at + ".landing") };
        if (e.TryGetProperty("crosshair", out var c)) p.Crosshair = r.Vector3(c, at + ".crosshair");
        if (e.TryGetProperty("enemies", out var enemies))
        {
            int n = r.ArrayLength(enemies, at + ".enemies", 0, 16);
            for (int i = 0; i < n; i++)
            {
                string q = $"{at}.enemies[{i}]";
                var x = enemies[i];
                r.Object(x, q, "kind", "at", "stay", "weakness", "weaknessType", "yaw");
                var d = new EnemyDef
                {
                    Kind = r.OneOf(r.Required(x, q, "kind"), q + ".kind", EnemyKinds),
                    At = r.Vector3(r.Required(x, q, "at"), q + ".at"),
                };
                if (x.TryGetProperty("stay", out var stay)) d.Stay = r.Bool(stay, q + ".stay");
                if (x.TryGetProperty("weakness", out var wk)) d.Weakness = r.Bool(wk, q + ".weakness");
                if (x.TryGetProperty("weaknessType", out var wt))
                {
                    // Checked against the names before parsing, because Enum.Parse would also take
                    // numbers written as text: "Frost" passes, "3" is refused. After this check
                    // the parse cannot fail.
                    var name = r.OneOf(wt, q + ".weaknessType", Enum.GetNames<WebElementType>());
                    d.WeaknessType = Enum.Parse<WebElementType>(name);
                }
                if (x.TryGetProperty("yaw", out var yaw)) d.Yaw = r.Number(yaw, q + ".yaw", -360, 360);
                p.Enemies.Add(d);
            }
        }
        ReadThings(r, e, at, "props", PropKinds, p.Props);
        ReadThings(r, e, at, "crates", CrateKinds, p.Crates);
        ReadWalls(r, e, at, p.Walls);
        if (e.TryGetProperty("coins", out var coins))
        {
            int n = r.ArrayLength(coins, at + ".coins", 0, 8);
            for (int i = 0; i < n; i++)
            {
                string q = $"{at}.coins[{i}]";
                r.Object(coins[i], q, "at", "count");
                // The count is asked for as a whole number from 0 to 40, so the cast to int drops
                // nothing.
                p.Coins.Add(new CoinsDef
                {
                    At = r.Vector3(r.Required(coins[i], q, "at"), q + ".at"),
                    Count = (int)r.Number(r.Required(coins[i], q, "count"), q + ".count", 0, 40, whole: true),
                });
            }
        }
        if (e.TryGetProperty("keys", out var keys))
        {
            int n = r.ArrayLength(keys, at + ".keys", 0, 3);
            for (int i = 0; i < n; i++)
            {
                string q = $"{at}.keys[{i}]";
                r.Object(keys[i], q, "at");
                p.Keys.Add(r.Vector3(r.Required(keys[i], q, "at"), q + ".at"));
            }
        }
        return p;
    }

    /// <summary>Every enemy stands on the floor (the street, or a rooftop's roof) or on the top of a wall: one put
    /// in the air would hang there, since nothing pulls a standing enemy down.</summary>
    static void CheckFooting(Reader r, LevelFile level)
    {
        var env = level.Environment;
        for (int i = 0; i < level.Points.Count; i++)
        {
            var p = level.Points[i];
            for (int k = 0; k < p.Enemies.Count; k++)
            {
                var at = p.Enemies[k].At;
                // Height alone decides here: y = 0 counts as the street at any x and z, and on a
                // rooftop level too.
                if (MathF.Abs(at.Y) <= FootingTolerance) continue;
                // The roof is likewise judged by height and not by its extent. With a height of
                // 12, feet at 12.03 pass and feet at 12.2 go on to the wall test.
                if (env.Setting == "rooftop" && MathF.Abs(at.Y - env.Height) <= FootingTolerance) continue;
                // Walls of the enemy's own point and of the environment count. A wall belonging to
                // another point does not, even if it is right under the enemy.
                if (StandsOnWall(at, p.Walls) || StandsOnWall(at, env.Walls)) continue;
                string floor = env.Setting == "rooftop" ? $"the street (0), the roof ({env.Height})" : "the street (0)";
                throw r.Fail($"$.points[{i}].enemies[{k}].at", $"stands at y = {at.Y} on nothing: put it on {floor} or on the top of a wall (its at[1] + size[1])");
            }
        }
    }

    /// <summary>True when the point is on the top face of one of the walls.</summary>
    public static bool StandsOnWall(Vector3 at, List<WallDef> walls)
    {
        foreach (var w in walls)
        {
            // A wall with its foot at 0 and a height of 2.5 accepts feet at 2.47 but not at 2.4. A
            // miss moves on to the next wall, as several may overlap seen from above.
            if (MathF.Abs(w.At.Y + w.Size.Y - at.Y) > FootingTolerance) continue;
            // Into the wall's own axes: it is turned by its yaw about its foot.
            float a = -w.Yaw * MathF.PI / 180;
            float dx = at.X - w.At.X, dz = at.Z - w.At.Z;
            // Turning the offset back by the yaw lets the footprint be tested as a plain
            // rectangle. For a wall 4 by 1 with yaw 90, the offset (0.3, 1.5) becomes lx = -1.5,
            // lz = 0.3: inside 2 and 0.5, so it stands. Without the turn, 1.5 would miss the half
            // depth of 0.5.
            float lx = dx * MathF.Cos(a) + dz * MathF.Sin(a), lz = -dx * MathF.Sin(a) + dz * MathF.Cos(a);
            // The edge itself counts as on the wall, but there is no tolerance sideways as there
            // is in height.
            if (MathF.Abs(lx) <= w.Size.X / 2 && MathF.Abs(lz) <= w.Size.Z / 2) return true;
        }
        return false;
    }

    /// <summary>
    /// Shared by props and crates, which differ in the field name and the kinds the caller passes.
    /// A missing list leaves the target empty; a present one may hold up to 24.
    /// </summary>
    static void ReadThings(Reader r, JsonElement e, string at, string field, string[] kinds, List<ThingDef> into)
    {
        if (!e.TryGetProperty(field, out var list)) return;
        int n = r.ArrayLength(list, $"{at}.{field}", 0, 24);
        for (int i = 0; i < n; i++)
        {
            string q = $"{at}.{field}[{i}]";
            r.Object(list[i], q, "kind", "at");
            into.Add(new ThingDef { Kind = r.OneOf(r.Required(list[i], q, "kind"), q + ".kind", kinds), At = r.Vector3(r.Required(list[i], q, "at"), q + ".at") });
        }
    }

    /// <summary>
    /// Serves the environment and the points alike, so both get the same limits. The caller's list
    /// is filled in file order, and each wall is added after its checks pass.
    /// </summary>
    static void ReadWalls(Reader r, JsonElement e, string at, List<WallDef> into)
    {
        if (!e.TryGetProperty("walls", out var list)) return;
        int n = r.ArrayLength(list, at + ".walls", 0, 40);
        for (int i = 0; i < n; i++)
        {
            string q = $"{at}.walls[{i}]";
            var w = list[i];
            r.Object(w, q, "at", "size", "yaw", "style");
            var wall = new WallDef
            {
                At = r.Vector3(r.Required(w, q, "at"), q + ".at"),
                Size = r.Size(r.Required(w, q, "size"), q + ".size"),
                Yaw = w.TryGetProperty("yaw", out var y) ? r.Number(y, q + ".yaw", -360, 360) : 0,
                Style = w.TryGetProperty("style", out var s) ? r.OneOf(s, q + ".style", WallStyles) : "concrete",
            };
            // These limits are tighter than the general size check above and apply to this style
            // alone. Both ends are allowed: a height of 1.5 or 12 passes, 1.4 is refused with the
            // place ending in size[1].
            if (wall.Style == "fireescape")
            {
                if (wall.Size.Y < FireEscapeMinHeight || wall.Size.Y > FireEscapeMaxHeight)
                    throw r.Fail(q + ".size[1]", $"a fire escape's deck stands {FireEscapeMinHeight} to {FireEscapeMaxHeight} m up; {wall.Size.Y} is outside");
                if (wall.Size.X < FireEscapeMinSide || wall.Size.Z < FireEscapeMinSide)
                    throw r.Fail(q + ".size", $"a fire escape's deck is at least {FireEscapeMinSide} m each way across");
            }
            into.Add(wall);
        }
    }

    internal static JsonDocumentOptions ReadOptions => Options;

    /// <summary>Typed reads that name the place of any problem.</summary>
    internal sealed class Reader(string file)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw" themselves and
        /// can use it inside conditional and switch expressions.
        /// </summary>
        public LevelFileException Fail(string place, string problem) => new(file, place, problem);

        /// <summary>
        /// Refuses names outside the list, which catches a misspelt optional field that would
        /// otherwise be silently ignored. Missing fields are not noticed here; that is the work of
        /// Required.
        /// </summary>
        public void Object(JsonElement e, string at, params string[] allowed)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(at, "must be an object");
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(allowed, p.Name) < 0) throw Fail($"{at}.{p.Name}", $"unknown field '{p.Name}' (known: {string.Join(", ", allowed)})");
        }

        /// <summary>
        /// The element must already be known to be an object, so Object is called first. A field
        /// written as null counts as present and goes on to the typed read.
        /// </summary>
        public JsonElement Required(JsonElement e, string at, string field) =>
            e.TryGetProperty(field, out var v) ? v : throw Fail($"{at}.{field}", "is required");

        public string Text(JsonElement e, string at) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail(at, "must be a text");

        public string Name(JsonElement e, string at)
        {
            var s = Text(e, at);
            // Outer spaces are refused rather than trimmed, so the name kept is exactly the one in
            // the file.
            if (s.Length == 0 || s.Length > 64 || s.Trim() != s) throw Fail(at, "must be a scene name of 1 to 64 characters without outer spaces");
            return s;
        }

        public string OneOf(JsonElement e, string at, string[] options)
        {
            var s = Text(e, at);
            if (Array.IndexOf(options, s) < 0) throw Fail(at, $"'{s}' is not one of {string.Join(", ", options)}");
            return s;
        }

        public bool Bool(JsonElement e, string at) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(at, "must be true or false"),
        };

        public float Number(JsonElement e, string at, float min, float max, bool whole = false)
        {
            // Wraps the limits in the attribute the settings use, so level numbers and
            // configuration values go through the same check. A null result means the number is
            // good and d holds it.
            if (SettingRanges.ReadNumber(e, new SettingRangeAttribute(min, max), whole, out double d) is { } problem) throw Fail(at, problem);
            return (float)d;
        }

        /// <summary>
        /// Both limits are inclusive, and the returned length is what callers loop over.
        /// </summary>
        public int ArrayLength(JsonElement e, string at, int min, int max)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Fail(at, "must be a list");
            int n = e.GetArrayLength();
            if (n < min || n > max) throw Fail(at, $"holds {n} entries; {min} to {max} are allowed");
            return n;
        }

        public Vector3 Vector(JsonElement e, string at, int count)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw Fail(at, $"must be a list of {count} numbers");
            // Room for three whatever the count, so a missing third number reads as 0. The count
            // must not exceed 3, or the loop would run past the array.
            var v = new float[3];
            for (int i = 0; i < count; i++) v[i] = Number(e[i], $"{at}[{i}]", -1000, 1000);
            return new Vector3(v[0], v[1], v[2]);
        }

        public Vector3 Vector3(JsonElement e, string at) => Vector(e, at, 3);

        public Vector3 Size(JsonElement e, string at)
        {
            // Vector has already limited the sides to 1000, so what passes lies above 0 and up to
            // 1000. Footing relies on this when it halves the sides of a wall.
            var v = Vector(e, at, 3);
            if (v.X <= 0 || v.Y <= 0 || v.Z <= 0) throw Fail(at, "every side must be above 0");
            return v;
        }
    }
}
