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

    /// <summary>Writes the ten saved values. The bytes go to a temporary file that then replaces the old one.</summary>
    public void Save()
    {
        if (FilePath == null) { NoFolder(); return; }
        byte[] bytes = SaveFile.Write(Data.ToRecord());
        try
        {
            DataFolder.WriteAtomically(FilePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"save file '{FilePath}' could not be written: {e.Message}");
        }
    }

    /// <summary>Reads the save file into <see cref="Data"/>; true when it did. A missing file is written from the values
    /// in memory. A file that cannot be read leaves every value as it was and is copied aside as "saves.kek.bad".</summary>
    public bool Load()
    {
        if (FilePath == null) { NoFolder(); return false; }
        if (!File.Exists(FilePath)) { Save(); return false; }

        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Length > SaveFile.MaxFileBytes) { Unreadable($"the file is too large ({info.Length} bytes)"); return false; }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unreadable(e.Message);
            return false;
        }

        var mends = new List<string>();
        var record = SaveFile.Read(bytes, Data.ToRecord(), mends, out var error);
        if (record == null) { Unreadable(error ?? "unknown reason"); return false; }
        if (mends.Count > 0) _log.Warn($"save file '{FilePath}' mended: {string.Join("; ", mends)}");
        Data.Apply(record);
        return true;
    }

    void Unreadable(string reason)
    {
        string kept;
        try
        {
            File.Copy(FilePath!, BadFilePath!, overwrite: true);
            kept = $"a copy is kept as '{BadFilePath}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"no copy could be kept ({e.Message})";
        }
        _log.Warn($"save file '{FilePath}' cannot be read: {reason}; keeping the values in memory, {kept}");
    }

    void NoFolder()
    {
        if (_saidNoFolder) return;
        _saidNoFolder = true;
        _log.Warn("no data folder: progress is kept in memory only");
    }
}
