using System.Globalization;
using System.Text.Json;

namespace Silkstrike.Engine;

/// <summary>Small key-value store kept as a JSON object of strings in a file of the data folder. Changes live in memory
/// until <see cref="Save"/>, which replaces the file atomically. A runtime without a data folder keeps them in memory only.</summary>
public sealed class Preferences
{
    public const string DefaultFileName = "prefs.txt";
    public const string BadSuffix = ".bad";

    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    readonly Log _log;
    bool _dirty;

    public Preferences(DataFolder? folder, Log log, string fileName = DefaultFileName)
    {
        _log = log;
        FilePath = folder?.File(fileName);
        Load();
    }

    /// <summary>Full path of the file; null without a data folder.</summary>
    public string? FilePath { get; }
    public int Count => _values.Count;
    /// <summary>True when there are changes not yet saved.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>The runtime's store, created on first use; it saves itself when the game pauses or quits.</summary>
    public static Preferences Of(Runtime runtime)
    {
        var p = runtime.Services.Get<Preferences>();
        if (p != null) return p;
        p = new Preferences(runtime.Data, runtime.Log);
        runtime.Services.Set(p);
        runtime.PauseChanged += pausing => { if (pausing) p.Save(); };
        runtime.Quitting += p.Save;
        return p;
    }

    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "")
        => key != null && _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        if (key == null) { _log.Warn("preferences: a value without a key was ignored"); return; }
        value ??= "";
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key ?? "", out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0)
        => _values.TryGetValue(key ?? "", out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        if (key != null && _values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the store when it has changed. A failed write is logged and left for the next save.</summary>
    public void Save()
    {
        if (!_dirty || FilePath == null) return;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // Sorted so the file is the same for the same contents.
            var keys = new List<string>(_values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var k in keys) w.WriteString(k, _values[k]);
            w.WriteEndObject();
        }
        try
        {
            DataFolder.WriteAtomically(FilePath, buffer.WrittenSpan);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences '{FilePath}' could not be written: {e.Message}");
        }
    }

    void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        string? problem = null;
        try
        {
            FileChecks.RequireRegular(FilePath);
            var bytes = File.ReadAllBytes(FilePath);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = $"the file holds a {doc.RootElement.ValueKind}, not an object";
            else
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) { problem = $"the value of '{p.Name}' is not text"; break; }
                    _values[p.Name] = p.Value.GetString()!;
                }
            }
        }
        catch (JsonException e) { problem = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        if (problem == null) return;

        _values.Clear();
        string kept;
        try
        {
            // Copying a pipe would wait for a writer for ever.
            FileChecks.RequireRegular(FilePath);
            File.Copy(FilePath, FilePath + BadSuffix, overwrite: true);
            kept = $"kept as '{FilePath + BadSuffix}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = $"no copy kept ({e.Message})"; }
        _log.Warn($"preferences '{FilePath}' cannot be read ({problem}); starting empty, the old file is {kept}");
    }
}
