namespace Silkstrike.Engine;

/// <summary>Plain-text log: standard output (when echoing) and a file in the data folder.</summary>
public sealed class Log : IDisposable
{
    readonly StreamWriter? _file;
    readonly bool _echo;
    readonly List<string>? _captured;

    public Log(string? filePath, bool echo, bool capture = false)
    {
        _echo = echo;
        // Room for a long run's lines, so keeping one never grows the list mid-game.
        if (capture) _captured = new List<string>(4096);
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"log file '{filePath}' unavailable ({e.Message}); logging to standard output only");
            }
        }
    }

    /// <summary>A log that keeps its lines in memory, for tests.</summary>
    public static Log Capturing() => new(null, echo: false, capture: true);

    public IReadOnlyList<string> Lines => (IReadOnlyList<string>?)_captured ?? Array.Empty<string>();
    public event Action<string>? LineWritten;

    public void Info(string line) => Write(line);
    public void Warn(string line) => Write("WARNING: " + line);
    public void Error(string line) => Write("ERROR: " + line);

    public bool Contains(string text)
    {
        if (_captured == null) return false;
        lock (_captured) foreach (var l in _captured) if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    void Write(string line)
    {
        if (_captured != null) lock (_captured) _captured.Add(line);
        if (_echo) Console.WriteLine(line);
        try { _file?.WriteLine(line); } catch (IOException) { }
        LineWritten?.Invoke(line);
    }

    public void Dispose() => _file?.Dispose();
}
