using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The level cycle's scene names, read from levels/levels.txt beside the game: one name per line, blank
/// lines and '#' comments ignored. A missing, empty or malformed list is reported and the built-in list is used.</summary>
public sealed class LevelList
{
    public const string RelativePath = "levels/levels.txt";

    /// <summary>Played when the list file cannot be used.</summary>
    public static readonly IReadOnlyList<string> Fallback = new[]
    {
        "WebFight_01", "WebFight_02", "WebFight_03", "Climbing_01", "WebFight_04",
        "Flying_01", "WebFight_05", "WebFight_06", "Climbing_02", "Flying_02", "WebFight_07", "Climbing_03", "WebFight_08", "Flying_03",
    };

    LevelList(string[] names, bool fromFallback) { Names = names; IsFallback = fromFallback; }

    /// <summary>Scene names in play order; never empty.</summary>
    public string[] Names { get; }
    public bool IsFallback { get; }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "levels", "levels.txt");

    /// <summary>The runtime's list; read from the default file the first time it is asked for.</summary>
    public static LevelList Of(Runtime runtime)
    {
        var list = runtime.Services.Get<LevelList>();
        if (list == null)
        {
            list = Load(DefaultPath, runtime.Log);
            runtime.Services.Set(list);
        }
        return list;
    }

    public static LevelList FromFallback() => new(ToArray(Fallback), true);

    /// <summary>Reads a list file; on any problem logs why and returns the built-in list.</summary>
    public static LevelList Load(string path, Log log)
    {
        string text;
        try
        {
            FileChecks.RequireRegular(path);
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"level list '{path}' cannot be read ({e.Message}); playing the built-in list of {Fallback.Count} levels");
            return FromFallback();
        }
        var names = Parse(text, out var error);
        if (names == null)
        {
            log.Error($"level list '{path}' {error}; playing the built-in list of {Fallback.Count} levels");
            return FromFallback();
        }
        return new LevelList(names, false);
    }

    /// <summary>The names of a list's text, or null with the reason (naming the line) when it cannot be used.</summary>
    public static string[]? Parse(string text, out string? error)
    {
        error = null;
        var names = new List<string>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var bad = Problem(line);
            if (bad != null)
            {
                error = $"line {i + 1}: '{Shorten(line)}' {bad}";
                return null;
            }
            names.Add(line);
        }
        if (names.Count == 0) { error = "names no level"; return null; }
        return names.ToArray();
    }

    static string? Problem(string name)
    {
        if (name == SaveManager.BootScene || name == AppInit.LobbyScene) return "is not a level scene";
        if (name.Length > 64) return "is longer than 64 characters";
        foreach (char ch in name)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch == '_' || ch == '-' || ch == '.'))
                return $"has the character '{(char.IsControl(ch) ? '?' : ch)}'; a scene name is letters, digits, '_', '-' and '.'";
        return null;
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    static string[] ToArray(IReadOnlyList<string> list)
    {
        var a = new string[list.Count];
        for (int i = 0; i < a.Length; i++) a[i] = list[i];
        return a;
    }
}
