/*
 * Checks that preferences persist only when saved, survive a damaged file and are saved by the
 * runtime at the right moments. A second Open on the same folder stands for a restart, since it
 * sees only what is on disk. All stores share one capturing log, so an empty log at the end proves
 * that normal use reports nothing.
 */
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "silkstrike-prefs-" + Guid.NewGuid().ToString("N"));
    readonly DataFolder _folder;
    readonly Log _log = Log.Capturing();

    /// <summary>
    /// The corrupt-file test writes into this folder before any store is opened, so constructing
    /// the DataFolder has to be enough to make it exist.
    /// </summary>
    public PreferencesTests() { _folder = new DataFolder(_dir); }
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    /// <summary>
    /// Builds a new store on each call and shares no values with earlier ones.
    /// </summary>
    Preferences Open() => new(_folder, _log);

    [Fact]
    public void Values_survive_a_restart_only_once_saved()
    {
        var p = Open();
        Assert.False(p.HasKey("LaunchDate"));
        Assert.Equal("none", p.GetString("LaunchDate", "none"));
        // Awkward text: quotes, line breaks, separators and non-ASCII must come back unchanged.
        const string tricky = "2024-05-01 10:00:00 \"quoted\"\nsecond line = \\ ümlaut ☃";
        p.SetString("LaunchDate", tricky);
        p.SetString("key with = and\nnewline", "v");
        p.SetInt("Volume", -3);
        p.SetFloat("Speed", 0.1f);
        p.SetString("Gone", "x");
        p.DeleteKey("Gone");
        Assert.True(p.HasKey("LaunchDate"));
        Assert.False(p.HasKey("Gone"));

        Assert.Equal(0, Open().Count); // not saved yet
        p.Save();
        Assert.False(p.HasUnsavedChanges);

        var q = Open();
        // Five keys were set and one was deleted, so four come back.
        Assert.Equal(4, q.Count);
        Assert.Equal(tricky, q.GetString("LaunchDate"));
        Assert.Equal("v", q.GetString("key with = and\nnewline"));
        Assert.Equal(-3, q.GetInt("Volume"));
        // Compared without a tolerance: the text form on disk must restore the very same float.
        Assert.Equal(0.1f, q.GetFloat("Speed"));
        Assert.False(q.HasKey("Gone"));
        // A value that is not a number reads as the default.
        Assert.Equal(7, q.GetInt("LaunchDate", 7));
        Assert.Empty(_log.Lines);
        // A leftover temporary file would mean that the save was not completed.
        Assert.False(File.Exists(p.FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{ \"LaunchDate\": \"2024", "")]           // torn
    [InlineData("not json at all", "")]
    [InlineData("[\"a\", \"b\"]", "not an object")]
    [InlineData("{ \"LaunchDate\": 12 }", "'LaunchDate' is not text")]
    [InlineData("\u0000\u0001\u0002", "")]
    public void Corrupt_file_logs_once_starts_empty_and_is_kept_aside(string content, string reason)
    {
        var path = _folder.File(Preferences.DefaultFileName);
        File.WriteAllText(path, content);

        var p = Open();

        Assert.Equal(0, p.Count);
        Assert.False(p.HasKey("LaunchDate"));
        // Exactly one line, although the store is also queried above. Rows with an empty reason
        // check only the general message, since every string contains the empty one.
        var line = Assert.Single(_log.Lines);
        Assert.Contains("cannot be read", line);
        Assert.Contains(reason, line);
        Assert.Equal(content, File.ReadAllText(path + ".bad"));

        p.SetString("LaunchDate", "now");
        p.Save();
        Assert.Equal("now", Open().GetString("LaunchDate"));
        // Saving the new values must replace the main file only and leave the copy of the damaged
        // one untouched.
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
    }

    [Fact]
    public void Runtime_store_saves_on_pause_and_quit_and_lives_in_memory_without_a_folder()
    {
        using (var rt = new Runtime(new RuntimeOptions { DataFolder = _folder, Log = _log }))
        {
            var p = Preferences.Of(rt);
            // One store per runtime, so all callers see the same unsaved values.
            Assert.Same(p, Preferences.Of(rt));
            p.SetString("a", "1");
            // Pausing saves without a call to Save. Resuming does not, which is why "b" is still
            // missing from disk until quit.
            rt.RaisePause(true);
            Assert.Equal("1", Open().GetString("a"));
            p.SetString("b", "2");
            rt.RaisePause(false);
            Assert.False(Open().HasKey("b"));
            rt.RaiseQuit();
            Assert.Equal("2", Open().GetString("b"));
        }

        // With no DataFolder there is no path to write to: Save must then do nothing, keep the
        // values and log nothing.
        using var bare = new Runtime(new RuntimeOptions { Log = _log });
        var mem = Preferences.Of(bare);
        Assert.Null(mem.FilePath);
        mem.SetString("a", "x");
        mem.Save();
        Assert.Equal("x", mem.GetString("a"));
        Assert.Empty(_log.Lines);
    }
}
