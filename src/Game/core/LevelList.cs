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
        "WebFight_01", "WebFight_02", "WebFight_09", "WebFight_03", "WebFight_14", "Climbing_01", "WebFight_10",
        "WebFight_04", "Flying_01", "WebFight_07", "WebFight_11", "WebFight_05", "Climbing_02", "WebFight_12",
        "WebFight_06", "Flying_02", "WebFight_08", "WebFight_13", "Climbing_03", "WebFight_15", "WebFight_16",
        "Flying_03", "WebFight_17",
    };

    LevelList(string[] names, int[] lines, string source, bool fromFallback)
    {
        Names = names;
        Lines = lines;
        Source = source;
        IsFallback = fromFallback;
    }

    /// <summary>Scene names in play order; never empty.</summary>
    public string[] Names { get; private set; }
    /// <summary>The line of the list each name was read from (1-based; for the built-in list, its place in it).</summary>
    public int[] Lines { get; private set; }
    /// <summary>The list file the names came from, or "built-in list".</summary>
    public string Source { get; }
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

    public static LevelList FromFallback()
    {
        var lines = new int[Fallback.Count];
        for (int i = 0; i < lines.Length; i++) lines[i] = i + 1;
        return new(ToArray(Fallback), lines, "built-in list", true);
    }

    /// <summary>Leaves out every name that cannot be played (no level file, or its file was refused), logging each
    /// with the list's file and line, so the cycle goes straight on to the next entry. When nothing at all can be
    /// played the built-in list's playable names are used; when none of those either, the list stays as it was and
    /// the loader reports each failed load.</summary>
    public int SkipUnplayable(Func<string, bool> playable, Log log)
    {
        var names = new List<string>(Names.Length);
        var lines = new List<int>(Names.Length);
        for (int i = 0; i < Names.Length; i++)
        {
            if (playable(Names[i])) { names.Add(Names[i]); lines.Add(Lines[i]); continue; }
            log.Info($"level list '{Source}' line {Lines[i]}: '{Names[i]}' has no level file or its file was refused; skipped");
        }
        int skipped = Names.Length - names.Count;
        if (names.Count == 0)
        {
            if (!IsFallback)
            {
                var fallback = FromFallback();
                for (int i = 0; i < fallback.Names.Length; i++)
                    if (playable(fallback.Names[i])) { names.Add(fallback.Names[i]); lines.Add(fallback.Lines[i]); }
            }
            if (names.Count == 0)
            {
                log.Error($"level list '{Source}': no listed level can be played");
                return skipped;
            }
            log.Error($"level list '{Source}': no listed level can be played; playing {names.Count} of the built-in list");
        }
        Names = names.ToArray();
        Lines = lines.ToArray();
        return skipped;
    }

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
        var names = Parse(text, out var lines, out var error);
        if (names == null)
        {
            log.Error($"level list '{path}' {error}; playing the built-in list of {Fallback.Count} levels");
            return FromFallback();
        }
        return new LevelList(names, lines, path, false);
    }

    /// <summary>The names of a list's text, or null with the reason (naming the line) when it cannot be used.</summary>
    public static string[]? Parse(string text, out string? error) => Parse(text, out _, out error);

    static string[]? Parse(string text, out int[] lineNumbers, out string? error)
    {
        error = null;
        lineNumbers = Array.Empty<int>();
        var names = new List<string>();
        var numbers = new List<int>();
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
            numbers.Add(i + 1);
        }
        if (names.Count == 0) { error = "names no level"; return null; }
        lineNumbers = numbers.ToArray();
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
