using System.Text;

namespace Silkstrike.Engine;

/// <summary>Plain-text log: standard output (when echoing) and a file in the data folder. The file is rotated when it
/// reaches a size limit: the full one is kept beside it as "NAME.1" (replacing the one before), so a long run's log
/// never takes more than about twice the limit. Writing to the file never throws: a full disk loses log lines, not the
/// game.</summary>
public sealed class Log : IDisposable
{
    /// <summary>Size at which the file is rotated unless told otherwise.</summary>
    public const long DefaultRotateBytes = 1 << 20;

    readonly string? _filePath;
    readonly long _rotateBytes;
    readonly object _fileLock = new();
    StreamWriter? _file;
    long _fileBytes;
    bool _saidWriteFailed;
    readonly bool _echo;
    readonly List<string>? _captured;

    public Log(string? filePath, bool echo, bool capture = false, long rotateBytes = DefaultRotateBytes)
    {
        _echo = echo;
        _rotateBytes = Math.Max(1024, rotateBytes);
        // Room for a long run's lines, so keeping one never grows the list mid-game.
        if (capture) _captured = new List<string>(4096);
        if (filePath != null)
        {
            try
            {
                _filePath = Path.GetFullPath(filePath);
                Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
                Open();
                if (_fileBytes >= _rotateBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _file = null;
                Console.Error.WriteLine($"log file '{filePath}' unavailable ({e.Message}); logging to standard output only");
            }
        }
    }

    /// <summary>A log that keeps its lines in memory, for tests.</summary>
    public static Log Capturing() => new(null, echo: false, capture: true);

    /// <summary>Where the previous full log file is kept; null without a file.</summary>
    public string? RotatedPath => _filePath == null ? null : _filePath + ".1";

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
        if (_file != null) WriteToFile(line);
        LineWritten?.Invoke(line);
    }

    void WriteToFile(string line)
    {
        lock (_fileLock)
        {
            if (_file == null) return;
            try
            {
                _file.WriteLine(line);
                _fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
                if (_fileBytes >= _rotateBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                if (_saidWriteFailed) return;
                _saidWriteFailed = true;
                Console.Error.WriteLine($"log file '{_filePath}' cannot be written ({e.Message}); lines may be missing from it");
            }
        }
    }

    void Open()
    {
        // A pipe would hold the game up until something reads it; a device (/dev/null) is a fine place for lines.
        if (FileChecks.KindOf(_filePath!) is FileChecks.Kind.Pipe or FileChecks.Kind.Socket) throw new IOException("it is a named pipe or a socket");
        var fs = new FileStream(_filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileBytes = fs.Length;
        _file = new StreamWriter(fs) { AutoFlush = true };
    }

    void Rotate()
    {
        Close();
        try { File.Move(_filePath!, RotatedPath!, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file '{_filePath}' could not be rotated ({e.Message}); it goes on growing");
        }
        Open();
        // Failing to rotate retries only after another limit's worth of lines.
        if (_fileBytes >= _rotateBytes) _fileBytes = 0;
    }

    void Close()
    {
        var f = _file;
        _file = null;
        // Closing flushes what is left, which fails on a full disk: those lines are lost, nothing else.
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        lock (_fileLock) Close();
    }
}
