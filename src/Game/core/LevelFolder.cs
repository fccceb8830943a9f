using System.Text.Json;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The levels folder beside the game. Every file in it is a level file of a known kind (read by that kind's
/// reader), the level list, a known data file, or named in one warning line: nothing in it is passed over in silence.</summary>
public static class LevelFolder
{
    /// <summary>The kinds of level file; each has a reader of its own.</summary>
    public static readonly string[] LevelKinds = { "webfight", "climbing", "flying" };
    /// <summary>Files that belong in the folder without being levels.</summary>
    public static readonly string[] DataFiles = { "levels.txt", "skins.json", "FORMAT.md" };

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "levels");

    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 };

    /// <summary>The text of a file's top-level "kind"; null, with the place and the problem, when it has none.</summary>
    public static string? KindOf(string path, out string place, out string problem)
    {
        string text;
        try
        {
            FileChecks.RequireRegular(path);
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (place, problem) = ("file", $"cannot be read ({e.Message})");
            return null;
        }
        using var doc = SettingsJson.TryParse(text, Options, out place, out problem);
        if (doc == null) return null;
        place = "$.kind";
        if (doc.RootElement.ValueKind != JsonValueKind.Object) { (place, problem) = ("$", "must be an object"); return null; }
        if (!doc.RootElement.TryGetProperty("kind", out var kind)) { problem = "is missing, so it is not a level"; return null; }
        if (kind.ValueKind != JsonValueKind.String) { problem = "must be a text"; return null; }
        return kind.GetString();
    }

    /// <summary>The kind when it is one of <see cref="LevelKinds"/>, else null.</summary>
    public static string? LevelKindOf(string path)
    {
        var kind = KindOf(path, out _, out _);
        return kind != null && Array.IndexOf(LevelKinds, kind) >= 0 ? kind : null;
    }

    /// <summary>Reads every level file of one kind in the folder, in name order, and registers its scene. A file that is
    /// refused, names a scene its list entry does not, or a scene already taken is logged with its place and left out.</summary>
    public static List<T> Register<T>(Runtime runtime, string folder, string kind, Func<string, T> load,
        Func<T, (string File, string Scene)> names, Action<Scene, T> build)
    {
        var loaded = new List<T>();
        if (!Directory.Exists(folder)) return loaded;
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            if (LevelKindOf(path) != kind) continue;
            T level;
            try { level = load(path); }
            catch (LevelFileException e)
            {
                runtime.Log.Error($"level file refused: {e.Message}");
                continue;
            }
            var (file, scene) = names(level);
            if (SceneProblem(file, scene, LevelList.Of(runtime).Names) is { } mismatch)
            {
                runtime.Log.Error($"level file refused: {file}: $.scene: {mismatch}");
                continue;
            }
            if (runtime.Scenes.Has(scene))
            {
                runtime.Log.Error($"level file refused: {file}: $.scene: scene '{scene}' is already registered");
                continue;
            }
            runtime.Scenes.Register(scene, sc => build(sc, level));
            loaded.Add(level);
        }
        return loaded;
    }

    /// <summary>Logs one line for each file of the folder that no reader takes; returns how many.</summary>
    public static int Check(string folder, Log log)
    {
        if (!Directory.Exists(folder)) return 0;
        var files = Directory.GetFiles(folder);
        Array.Sort(files, StringComparer.Ordinal);
        int stray = 0;
        foreach (var path in files)
        {
            var name = Path.GetFileName(path);
            if (Array.IndexOf(DataFiles, name) >= 0) continue;
            if (!name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                log.Warn($"levels folder: '{name}' is not a level file, the level list or a known data file; it is ignored");
                stray++;
                continue;
            }
            var kind = KindOf(path, out var place, out var problem);
            if (kind != null && Array.IndexOf(LevelKinds, kind) >= 0) continue;
            if (kind != null) problem = $"'{kind}' is not one of {string.Join(", ", LevelKinds)}";
            log.Warn($"levels folder: {name}: {place}: {problem}; the file is ignored");
            stray++;
        }
        return stray;
    }

    /// <summary>A level file named after an entry of the level list must carry that entry as its scene: otherwise the
    /// list's entry would be skipped as unplayable and the level never played.</summary>
    public static string? SceneProblem(string fileName, string scene, IReadOnlyList<string> list)
    {
        var entry = Path.GetFileNameWithoutExtension(fileName);
        if (scene == entry) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == entry) return $"'{scene}' does not match its entry '{entry}' in the level list";
        return null;
    }
}
