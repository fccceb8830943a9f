using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Writes the runtime's <see cref="SaveData"/> to "saves.kek" in the data folder and reads it back.</summary>
public sealed class SaveSystem
{
    public const string FileName = "saves.kek";
    public const string BadSuffix = ".bad";

    readonly Log _log;
    bool _saidNoFolder;

    public SaveSystem(DataFolder? folder, Log log, SaveData? data = null)
    {
        _log = log;
        Data = data ?? new SaveData();
        FilePath = folder?.File(FileName);
    }

    /// <summary>The progress this system saves and loads.</summary>
    public SaveData Data { get; }

    /// <summary>Full path of the save file; null when the runtime has no data folder (progress then lives in memory only).</summary>
    public string? FilePath { get; }

    /// <summary>Where an unreadable save file is copied before the next save replaces it.</summary>
    public string? BadFilePath => FilePath == null ? null : FilePath + BadSuffix;

    /// <summary>The runtime's save system, created on first use over the runtime's data folder, log and progress.</summary>
    public static SaveSystem Of(Runtime runtime)
    {
        var s = runtime.Services.Get<SaveSystem>();
        if (s == null)
        {
            s = new SaveSystem(runtime.Data, runtime.Log, SaveData.Of(runtime));
            runtime.Services.Set(s);
        }
        return s;
    }

    /// <summary>True from a failed save until the next one succeeds: the progress in memory is then newer than the file,
    /// so the file is not read back over it.</summary>
    public bool MemoryIsNewer { get; private set; }

    /// <summary>Writes the ten saved values. The bytes go to a temporary file that then replaces the old one. A file that
    /// could not be read whole must first be copied aside; until it is, nothing replaces it.</summary>
    public void Save()
    {
        if (FilePath == null) { NoFolder(); return; }
        if ((_toKeep != null && !KeepCopy(_toKeep, out var why)) || (_toMove && !MoveAside(out why)))
        {
            Failed($"the old file must be set aside first and could not be ({why})");
            return;
        }
        byte[] bytes = SaveFile.Write(Data.ToRecord());
        try
        {
            DataFolder.WriteAtomically(FilePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.Message);
            return;
        }
        if (MemoryIsNewer) _log.Info($"save file '{FilePath}' written again after {_failedSaves} failed saves");
        MemoryIsNewer = false;
        _failedSaves = 0;
    }

    /// <summary>Reads the save file into <see cref="Data"/>; true when it did. A missing file is written from the values
    /// in memory. A file that cannot be read leaves every value as it was; it, and a file read with any member mended,
    /// is copied aside ("saves.kek.bad", then ".bad.2"…; an earlier copy is never replaced) before a save replaces it.
    /// After a failed save nothing is read: the values in memory are the newer ones.</summary>
    public bool Load()
    {
        if (FilePath == null) { NoFolder(); return false; }
        if (MemoryIsNewer)
        {
            if (!_saidNotReading) _log.Warn($"save file '{FilePath}' not read back: the last save failed, so the progress in memory is newer");
            _saidNotReading = true;
            return false;
        }
        var kind = FileChecks.KindOf(FilePath);
        if (kind == FileChecks.Kind.Missing) { Save(); return false; }
        if (kind != FileChecks.Kind.Regular)
        {
            // A pipe would wait for a writer for ever and a device may never end: neither is opened. It holds no
            // progress to keep, and the next save puts a file in its place.
            if (!_saidNotRegular) _log.Warn($"save file '{FilePath}' cannot be read: it is {FileChecks.Describe(kind)}, not a regular file; keeping the values in memory");
            _saidNotRegular = true;
            return false;
        }

        byte[]? bytes;
        try { bytes = ReadAtMost(FilePath, SaveFile.MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"save file '{FilePath}' cannot be read: {e.Message}; keeping the values in memory");
            return false;
        }
        if (bytes == null) { TooLarge(); return false; }

        var mends = new List<string>();
        var record = SaveFile.Read(bytes, Data.ToRecord(), mends, out var error);
        if (record == null)
        {
            _log.Warn($"save file '{FilePath}' cannot be read: {error ?? "unknown reason"}; keeping the values in memory, {Keep(bytes)}");
            return false;
        }
        if (mends.Count > 0) _log.Warn($"save file '{FilePath}' mended: {string.Join("; ", mends)}; {Keep(bytes)}");
        Data.Apply(record);
        return true;
    }

    /// <summary>The file's bytes, or null when it holds more than <paramref name="limit"/>: the count is of what is
    /// read, whatever length the file claims.</summary>
    static byte[]? ReadAtMost(string path, int limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buf = new byte[Math.Min(limit + 1, 64 * 1024)];
        int n = 0;
        while (true)
        {
            if (n == buf.Length)
            {
                if (n > limit) return null;
                Array.Resize(ref buf, Math.Min(buf.Length * 2, limit + 1));
            }
            int got = fs.Read(buf, n, buf.Length - n);
            if (got == 0) break;
            n += got;
        }
        if (n > limit) return null;
        Array.Resize(ref buf, n);
        return buf;
    }

    // The bytes of a file that must be copied aside before the next save replaces it; null when none is waiting.
    byte[]? _toKeep;
    bool _saidNotReading, _saidNotRegular;
    int _failedSaves;

    /// <summary>Copies a file's bytes aside now, or leaves them waiting for the next save; says which.</summary>
    string Keep(byte[] bytes)
    {
        if (KeepCopy(bytes, out var why)) return $"the file as it was is kept as '{_keptAs}'";
        _toKeep = bytes;
        return $"no copy could be kept yet ({why}), so the file is not replaced until one is";
    }

    string? _keptAs;

    bool KeepCopy(byte[] bytes, out string why)
    {
        why = "";
        try
        {
            for (int i = 1; ; i++)
            {
                var path = KeptCopyPath(i);
                if (File.Exists(path))
                {
                    // The same bytes kept before need no second copy.
                    if (new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) { _keptAs = path; _toKeep = null; return true; }
                    continue;
                }
                if (FileChecks.KindOf(path) != FileChecks.Kind.Missing) continue;
                DataFolder.WriteAtomically(path, bytes);
                _keptAs = path;
                _toKeep = null;
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Where the n-th copy set aside goes: "saves.kek.bad", "saves.kek.bad.2"…</summary>
    public string KeptCopyPath(int n) => n <= 1 ? BadFilePath! : $"{BadFilePath}.{n}";

    /// <summary>A file too large to be a save is moved aside whole rather than read or copied.</summary>
    void TooLarge()
    {
        string kept = MoveAside(out var why) ? $"it is moved aside as '{_keptAs}'" : $"it could not be moved aside yet ({why}), so it is not replaced until it is";
        _log.Warn($"save file '{FilePath}' cannot be read: it holds more than {SaveFile.MaxFileBytes} bytes; keeping the values in memory, {kept}");
    }

    // A file too large to copy that still has to be moved aside before a save takes its place.
    bool _toMove;

    bool MoveAside(out string why)
    {
        why = "";
        try
        {
            int i = 1;
            while (FileChecks.KindOf(KeptCopyPath(i)) != FileChecks.Kind.Missing) i++;
            File.Move(FilePath!, KeptCopyPath(i), overwrite: false);
            _keptAs = KeptCopyPath(i);
            _toMove = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            _toMove = true;
            return false;
        }
    }

    void Failed(string reason)
    {
        _failedSaves++;
        if (MemoryIsNewer) return;
        // Once per run of failures: every save point tries again, and says so when one works.
        _log.Error($"save file '{FilePath}' could not be written: {reason.TrimEnd('.')}; the progress in memory is kept and saved again at the next save point");
        MemoryIsNewer = true;
        _saidNotReading = false;
    }

    void NoFolder()
    {
        if (_saidNoFolder) return;
        _saidNoFolder = true;
        _log.Warn("no data folder: progress is kept in memory only");
    }
}
