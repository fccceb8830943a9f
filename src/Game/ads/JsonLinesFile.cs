using System.Globalization;
using System.Text.Json;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Appends one JSON object per line to a file, each stamped with the time and its kind, through one writer
/// over one buffer. A file that cannot be written is reported once; the game goes on. Shared by the local analytics
/// and attribution providers.</summary>
public sealed class JsonLinesFile
{
    readonly IClock _clock;
    readonly Log _log;
    readonly string _what;
    readonly MemoryStream _buffer = new();
    Utf8JsonWriter? _writer;
    bool _reported;

    /// <param name="what">Names the provider in the log line of a failed write.</param>
    public JsonLinesFile(string? path, IClock clock, Log log, string what)
    {
        // A named pipe in its place would hold the game up at the first line, until something reads it.
        if (path != null && FileChecks.KindOf(path) is FileChecks.Kind.Pipe or FileChecks.Kind.Socket)
        {
            log.Error($"{what}: '{path}' is a named pipe or a socket, not a file; events are not kept");
            path = null;
        }
        FilePath = path;
        _clock = clock;
        _log = log;
        _what = what;
    }

    /// <summary>Where the lines go; null keeps nothing.</summary>
    public string? FilePath { get; }
    public int LinesWritten { get; private set; }

    /// <summary>Starts a line: the object is open, with "time" and "event" written.</summary>
    public Utf8JsonWriter Begin(string kind)
    {
        _buffer.SetLength(0);
        var w = _writer ??= new Utf8JsonWriter(_buffer);
        w.Reset(_buffer);
        w.WriteStartObject();
        Span<char> time = stackalloc char[40];
        var now = _clock.UtcNow;
        if (now.TryFormat(time, out int n, "o", CultureInfo.InvariantCulture)) w.WriteString("time", time[..n]);
        else w.WriteString("time", now.ToString("o", CultureInfo.InvariantCulture));
        w.WriteString("event", kind);
        return w;
    }

    /// <summary>Closes the object and appends the line.</summary>
    public void End(Utf8JsonWriter w)
    {
        w.WriteEndObject();
        w.Flush();
        _buffer.WriteByte((byte)'\n');
        if (FilePath == null) return;
        try
        {
            using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            fs.Write(_buffer.GetBuffer(), 0, (int)_buffer.Length);
            LinesWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_reported) return;
            _reported = true;
            _log.Error($"{_what}: cannot write '{FilePath}' ({e.Message}); events are dropped");
        }
    }

    /// <summary>The data folder's file of that name, or null (logged) when there is none or it cannot be used.</summary>
    public static string? PathIn(Runtime runtime, string fileName, string what)
    {
        if (runtime.Data == null)
        {
            runtime.Log.Info($"{what}: no data folder; events are not kept");
            return null;
        }
        try { return runtime.Data.File(fileName); }
        catch (ArgumentException e)
        {
            runtime.Log.Error($"{what}: {e.Message}; events are not kept");
            return null;
        }
    }
}
