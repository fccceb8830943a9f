/*
 * Turns the JSON text of one climbing level into a checked object that ClimbingLevels.Build makes
 * into a scene. Load reads the text and Parse walks it top down through a LevelFile.Reader,
 * stopping with an exception at the first problem, so no half-read level is returned. The wall is
 * read before the start because the start is checked against its size. Tuning values take a second
 * path: ReadConfig checks them against the fields of ConfigClimbing and stores them, and
 * ApplyConfig writes them onto the component once Build has created it.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>A climbing level as authored in a JSON file (see levels/FORMAT.md): the wall and its faces, the drones
/// with their loadouts, the tuning of the climb and the roof. Reading is strict like the web-fighting files': an
/// unknown field or kind, a wrong type or a value out of range refuses the file, naming the file and the place.</summary>
public sealed class ClimbingLevelFile
{
    public const string ClimbingKind = "climbing";

    public string FileName = "";
    public string Scene = "";
    public string Title = "";
    public string Sky = "dusk";
    public int CitySeed = 1;
    /// <summary>
    /// Holds just the settings the file names, so a setting left out keeps whatever the component
    /// already has.
    /// </summary>
    public readonly List<(string Field, JsonElement Value, string Place)> Config = new();
    public WallDef Wall = new();
    /// <summary>
    /// x is measured from the middle of the wall and y up from its foot; Build puts the hero 1.2
    /// higher than y.
    /// </summary>
    public Vector2 Start = new(0, 2);
    /// <summary>
    /// Order matters: Build hands the last entry to the finale as the drone of the roof duel.
    /// </summary>
    public readonly List<DroneDef> Drones = new();
    public readonly List<RoofThing> Roof = new();

    public sealed class WallDef
    {
        public float Height;
        public float Width = 12;
        public string Style = "brick";
        public readonly List<FaceDef> Faces = new();
    }

    /// <summary>Something on the wall: a band of brick, glass or lit windows between two heights, a ledge at a
    /// height, or a billboard at a spot.</summary>
    public sealed class FaceDef
    {
        public string Kind = "";
        /// <summary>
        /// A band has To above From, a ledge has both equal, and a billboard leaves them at 0 and
        /// uses At and Size instead.
        /// </summary>
        public float From, To;
        public Vector2 At, Size;
        public Color Tint = Color.White;
    }

    public sealed class DroneDef
    {
        /// <summary>Place beside the hero in the wall plane (x sideways, y up), at the start.</summary>
        public Vector2 At;
        public int Rockets, Guns;
        public bool Roam;
    }

    public sealed class RoofThing { public string Kind = ""; public Vector2 At; }

    public static readonly string[] Skies = { "day", "dusk", "night" };
    public static readonly string[] WallStyles = { "brick", "glass", "concrete" };
    public static readonly string[] FaceKinds = { "brick", "glass", "windows", "ledge", "billboard" };
    public static readonly string[] RoofKinds = { "tank", "unit", "antenna", "sign" };

    public static ClimbingLevelFile Load(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        // Read and access failures become a LevelFileException carrying the file name; other
        // exceptions pass through unchanged.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(name, "file", $"cannot be read ({e.Message})");
        }
        return Parse(name, text);
    }

    public static ClimbingLevelFile Parse(string fileName, string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, LevelFile.ReadOptions); }
        catch (JsonException e)
        {
            throw new LevelFileException(fileName, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", "not well-formed JSON");
        }
        // Elements read from the document die with it at the end of this block, so whatever the
        // level keeps must be a plain value or a clone.
        using (doc)
        {
            var r = new LevelFile.Reader(fileName);
            var level = new ClimbingLevelFile { FileName = fileName };
            var root = doc.RootElement;
            r.Object(root, "$", "kind", "scene", "title", "sky", "city", "config", "wall", "start", "drones", "roof");
            r.OneOf(r.Required(root, "$", "kind"), "$.kind", new[] { ClimbingKind });
            level.Scene = r.Name(r.Required(root, "$", "scene"), "$.scene");
            // The scene name stands in for a missing title, so the scene has to be read first.
            level.Title = root.TryGetProperty("title", out var title) ? r.Text(title, "$.title") : level.Scene;
            if (root.TryGetProperty("sky", out var sky)) level.Sky = r.OneOf(sky, "$.sky", Skies);
            if (root.TryGetProperty("city", out var city)) level.CitySeed = (int)r.Number(city, "$.city", 0, 1000, whole: true);
            if (root.TryGetProperty("config", out var config)) ReadConfig(r, config, level);
            level.Wall = ReadWall(r, r.Required(root, "$", "wall"), "$.wall");
            if (root.TryGetProperty("start", out var start))
            {
                var s = r.Vector(start, "$.start", 2);
                level.Start = new Vector2(s.X, s.Y);
                // Both ends are allowed. With a width of 12 and a height of 16, x may run from -6
                // to 6 and y from 0 to 12. The default start needs no check, since 16 is the
                // lowest wall accepted.
                if (MathF.Abs(s.X) > level.Wall.Width / 2 || s.Y < 0 || s.Y > level.Wall.Height - 4)
                    throw r.Fail("$.start", "must be on the wall, at least 4 m below the roof");
            }
            var drones = r.Required(root, "$", "drones");
            // At least one drone is demanded, which is what lets the check below, and Build, take
            // the last one without testing for an empty list.
            int n = r.ArrayLength(drones, "$.drones", 1, 6);
            for (int i = 0; i < n; i++) level.Drones.Add(ReadDrone(r, drones[i], $"$.drones[{i}]"));
            // The last drone fights the roof duel, and its last word is a salvo.
            if (level.Drones[^1].Rockets == 0) throw r.Fail($"$.drones[{n - 1}].rockets", "the last drone fights on the roof and needs at least one rocket pod");
            if (root.TryGetProperty("roof", out var roof))
            {
                int m = r.ArrayLength(roof, "$.roof", 0, 12);
                for (int i = 0; i < m; i++)
                {
                    string q = $"$.roof[{i}]";
                    r.Object(roof[i], q, "kind", "at");
                    var at = r.Vector(r.Required(roof[i], q, "at"), q + ".at", 2);
                    level.Roof.Add(new RoofThing { Kind = r.OneOf(r.Required(roof[i], q, "kind"), q + ".kind", RoofKinds), At = new Vector2(at.X, at.Y) });
                }
            }
            return level;
        }
    }

    static readonly Dictionary<string, FieldInfo> ConfigFields = BuildConfigFields();

    static Dictionary<string, FieldInfo> BuildConfigFields()
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // The legal config keys come straight from the component: a new public float or int field
        // there is accepted in level files with no change here, and renaming one makes files that
        // use the old name fail. Case must match.
        foreach (var f in typeof(ConfigClimbing).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(float) || f.FieldType == typeof(int)) map[f.Name] = f;
        return map;
    }

    public static IReadOnlyCollection<string> ConfigFieldNames => ConfigFields.Keys;

    static void ReadConfig(LevelFile.Reader r, JsonElement config, ClimbingLevelFile level)
    {
        if (config.ValueKind != JsonValueKind.Object) throw r.Fail("$.config", "must be an object of field names and values");
        foreach (var p in config.EnumerateObject())
        {
            string place = "$.config." + p.Name;
            // Refusing unknown names here means the lookup in ApplyConfig finds its field.
            if (!ConfigFields.TryGetValue(p.Name, out var f)) throw r.Fail(place, $"'{p.Name}' is not a configuration field");
            // Times, speeds and counts: none makes sense below 0, and a huge one would stall the level.
            if (f.FieldType == typeof(int)) r.Number(p.Value, place, 0, 1000, whole: true);
            else r.Number(p.Value, place, 0, 1000);
            // The clone outlives the JsonDocument, which Parse disposes long before ApplyConfig
            // reads the value.
            level.Config.Add((p.Name, p.Value.Clone(), place));
        }
        // A missing minimum counts as 0 and a missing maximum as float.MaxValue, so a file giving
        // one of the two passes. 3 with 2 is refused; 2 with 2 is accepted.
        if (level.Value("minRocketsBetweenShotsDelay") > level.Value("maxRocketsBetweenShotsDelay", float.MaxValue)) throw r.Fail("$.config.minRocketsBetweenShotsDelay", "is above maxRocketsBetweenShotsDelay");
        if (level.Value("minBulletsBetweenShotsDelay") > level.Value("maxBulletsBetweenShotsDelay", float.MaxValue)) throw r.Fail("$.config.minBulletsBetweenShotsDelay", "is above maxBulletsBetweenShotsDelay");
    }

    float Value(string field, float absent = 0)
    {
        foreach (var (f, v, _) in Config) if (f == field) return v.GetSingle();
        return absent;
    }

    /// <summary>Writes the file's configuration values onto a configuration component.</summary>
    public void ApplyConfig(ConfigClimbing config)
    {
        // Call this after setting defaults and before reading the component. Build sets
        // characterSpeed to 4 first, so a file with 6 ends at 6 and a file without it stays at 4.
        foreach (var (field, value, _) in Config)
        {
            var f = ConfigFields[field];
            // Reflection throws if a float is stored in an int field, so the value is read as the
            // field's own type.
            if (f.FieldType == typeof(int)) f.SetValue(config, value.GetInt32());
            else f.SetValue(config, value.GetSingle());
        }
    }

    static WallDef ReadWall(LevelFile.Reader r, JsonElement e, string at)
    {
        r.Object(e, at, "height", "width", "style", "faces");
        // The height is settled before the faces because their heights are checked against it.
        var w = new WallDef
        {
            Height = r.Number(r.Required(e, at, "height"), at + ".height", 16, 200),
            Width = e.TryGetProperty("width", out var width) ? r.Number(width, at + ".width", 6, 30) : 12,
            Style = e.TryGetProperty("style", out var style) ? r.OneOf(style, at + ".style", WallStyles) : "brick",
        };
        if (!e.TryGetProperty("faces", out var faces)) return w;
        int n = r.ArrayLength(faces, at + ".faces", 0, 40);
        for (int i = 0; i < n; i++)
        {
            string q = $"{at}.faces[{i}]";
            var f = faces[i];
            if (f.ValueKind != JsonValueKind.Object) throw r.Fail(q, "must be an object");
            // The kind is read before the field names are checked, because it decides which names
            // are allowed and whether 'at' is a single height or a pair.
            var kind = r.OneOf(r.Required(f, q, "kind"), q + ".kind", FaceKinds);
            var d = new FaceDef { Kind = kind };
            switch (kind)
            {
                case "ledge":
                    r.Object(f, q, "kind", "at");
                    d.From = d.To = r.Number(r.Required(f, q, "at"), q + ".at", 0, w.Height);
                    break;
                case "billboard":
                    r.Object(f, q, "kind", "at", "size", "tint");
                    var a = r.Vector(r.Required(f, q, "at"), q + ".at", 2);
                    var s = r.Vector(r.Required(f, q, "size"), q + ".size", 2);
                    if (s.X <= 0 || s.Y <= 0) throw r.Fail(q + ".size", "every side must be above 0");
                    d.At = new Vector2(a.X, a.Y);
                    d.Size = new Vector2(s.X, s.Y);
                    if (f.TryGetProperty("tint", out var tint)) d.Tint = Hex(r, tint, q + ".tint");
                    break;
                // Brick, glass and windows share this case, and a kind added to FaceKinds without
                // its own case would land here too.
                default:
                    r.Object(f, q, "kind", "from", "to");
                    d.From = r.Number(r.Required(f, q, "from"), q + ".from", 0, w.Height);
                    d.To = r.Number(r.Required(f, q, "to"), q + ".to", 0, w.Height);
                    if (d.To <= d.From) throw r.Fail(q + ".to", "must be above 'from'");
                    break;
            }
            w.Faces.Add(d);
        }
        return w;
    }

    static Color Hex(LevelFile.Reader r, JsonElement e, string at)
    {
        var s = r.Text(e, at);
        // The length test comes first, so an empty string never reaches s[0]. "#FF3355" loses its
        // '#' and parses as 0xFF3355; the short form "#F35" is refused.
        if (s.Length == 7 && s[0] == '#' && uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint v)) return Color.Hex(v);
        throw r.Fail(at, $"'{s}' is not a colour like #FF3355");
    }

    /// <summary>
    /// Rockets and guns default to 0 and roam to false, so a drone may be unarmed here; Parse then
    /// asks the last one for a rocket pod.
    /// </summary>
    static DroneDef ReadDrone(LevelFile.Reader r, JsonElement e, string at)
    {
        r.Object(e, at, "at", "rockets", "guns", "roam");
        var a = r.Vector(r.Required(e, at, "at"), at + ".at", 2);
        return new DroneDef
        {
            At = new Vector2(a.X, a.Y),
            Rockets = e.TryGetProperty("rockets", out var rk) ? (int)r.Number(rk, at + ".rockets", 0, 2, whole: true) : 0,
            Guns = e.TryGetProperty("guns", out var g) ? (int)r.Number(g, at + ".guns", 0, 2, whole: true) : 0,
            Roam = e.TryGetProperty("roam", out var roam) && r.Bool(roam, at + ".roam"),
        };
    }
}
