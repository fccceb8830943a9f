/*
 * Damages a save file, or what stands at its path, and checks what loading and saving then do to
 * the disk, the log and the values in memory. One theory sends mutated bytes of a known good save
 * through a load, a save and another reading. A second test makes writing fail while scenes keep
 * changing, and the last puts things at the save path that are not small regular files. What
 * reached the disk is judged by a fresh SaveSystem, because the first one still holds its values
 * in memory.
 */
using System.Diagnostics;
using System.Text;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>Save files damaged on disk, and folders where saving fails: the player's progress is never lost.</summary>
public sealed class SaveFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, theory rows included, so the random name keeps
    /// cases out of each other's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "silkstrike-savefault-" + Guid.NewGuid().ToString("N"));
    readonly DataFolder _folder;
    readonly Log _log = Log.Capturing();

    public SaveFaultTests() { _folder = new DataFolder(_dir); }
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    string SavePath => _folder.File(SaveSystem.FileName);

    /// <summary>
    /// MendedWithCopy still counts as a successful load: Load returns true for it and false for
    /// UnreadableWithCopy.
    /// </summary>
    public enum Outcome { Loaded, MendedWithCopy, UnreadableWithCopy }

    // 100 coins, level 2 and a key count whose bytes occur nowhere else in the file.
    const int Keys = 0x00345678;
    static byte[] Good() => SaveFile.Write(new SaveData { globalMoneyCount = 100, globalLevelNumber = 2, globalKeysForChestsCount = Keys }.ToRecord());

    static int IndexOf(byte[] b, byte[] part) => b.AsSpan().IndexOf(part);

    static byte[] Mutant(string name)
    {
        var b = Good();
        switch (name)
        {
            case "as written": break;
            // 'm' (0x6D) becomes 'l', so the file is still well formed but has a loneyCount and no
            // moneyCount.
            case "one bit flipped in the member name moneyCount": b[IndexOf(b, "moneyCount"u8.ToArray())] ^= 1; break;
            // The count is stored little-endian as 78 56 34 00, so offset 3 is its top byte, and
            // 0x80 there makes the number negative.
            case "sign bit flipped in keysForChestsCount": b[IndexOf(b, BitConverter.GetBytes(Keys)) + 3] ^= 0x80; break;
            case "one bit flipped in the class name": b[IndexOf(b, "SaveData"u8.ToArray())] ^= 1; break;
            case "first byte changed": b[0] = 0x41; break;
            // The pattern is an array record (type 15) with object id 6: the scene name takes id 3
            // and the arrays 4 to 6. The cut leaves a reference to id 6 with nothing behind it,
            // and no end record.
            case "cut off before its last array": b = b[..IndexOf(b, new byte[] { 0x0F, 0x06, 0, 0, 0 })]; break;
            // 18 characters of name plus ten member type bytes make 28, the place of moneyCount's
            // primitive type code. Changed from 8 (Int32) to 9 (Int64), it claims eight bytes
            // where four were written, so every later value is read out of step.
            case "moneyCount typed as Int64": b[IndexOf(b, "keysForChestsCount"u8.ToArray()) + 28] = 9; break;
            default: throw new ArgumentException(name);
        }
        return b;
    }

    public static TheoryData<string, Outcome> Mutants => new()
    {
        { "as written", Outcome.Loaded },
        { "one bit flipped in the member name moneyCount", Outcome.MendedWithCopy },
        { "sign bit flipped in keysForChestsCount", Outcome.MendedWithCopy },
        { "one bit flipped in the class name", Outcome.UnreadableWithCopy },
        { "first byte changed", Outcome.UnreadableWithCopy },
        { "cut off before its last array", Outcome.UnreadableWithCopy },
        { "moneyCount typed as Int64", Outcome.UnreadableWithCopy },
    };

    [Theory]
    [MemberData(nameof(Mutants))]
    public void A_damaged_save_is_never_replaced_without_a_copy_and_an_earlier_copy_is_never_replaced(string mutant, Outcome outcome)
    {
        var bytes = Mutant(mutant);
        File.WriteAllBytes(SavePath, bytes);
        var earlier = Encoding.ASCII.GetBytes("a copy kept on another day");
        var save = new SaveSystem(_folder, _log);
        // The first copy path is already taken, so a new copy has to go to path 2 and leave this
        // one alone.
        File.WriteAllBytes(save.BadFilePath!, earlier);

        bool loaded = save.Load();
        save.Save();

        Assert.Equal(outcome != Outcome.UnreadableWithCopy, loaded);
        Assert.Equal(earlier, File.ReadAllBytes(save.BadFilePath!));
        var copy = save.KeptCopyPath(2);
        if (outcome == Outcome.Loaded)
        {
            Assert.Empty(_log.Lines);
            Assert.False(File.Exists(copy));
            Assert.Equal((100, 2), (save.Data.globalMoneyCount, save.Data.globalLevelNumber));
            return;
        }
        Assert.Equal(bytes, File.ReadAllBytes(copy));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(outcome == Outcome.MendedWithCopy ? "mended" : "cannot be read", line);
        Assert.Contains($"kept as '{copy}'", line);
        // The save that followed wrote a whole file of what was in memory.
        var again = new SaveSystem(_folder, Log.Capturing());
        Assert.True(again.Load());
        Assert.Equal(save.Data.globalMoneyCount, again.Data.globalMoneyCount);

        // Reading the same damaged file again keeps no second copy of it.
        File.WriteAllBytes(SavePath, bytes);
        new SaveSystem(_folder, Log.Capturing()).Load();
        Assert.False(File.Exists(save.KeptCopyPath(3)));
    }

    [Fact]
    public void After_a_failed_save_the_level_in_memory_advances_across_scene_loads()
    {
        using var w = new GameWorld(dataDir: _dir + "-game");
        foreach (var name in new[] { "Menu", "Level" })
            w.Runtime.Scenes.Register(name, s => s.CreateObject("SaveManager").AddComponent<SaveManager>());
        w.Start("Menu");
        // The folder now refuses the save: its temporary file cannot be made.
        var blocker = w.SavePath + ".tmp";
        Directory.CreateDirectory(blocker);

        // Leaving a scene saves, which fails here. Reading the old file back after that would undo
        // the new level, so the assertion in the loop holds only if memory wins while it is newer.
        for (int level = 2; level <= 4; level++)
        {
            w.Data.globalLevelNumber = level;
            w.Runtime.Scenes.Load(level % 2 == 0 ? "Level" : "Menu");
            w.Frames(1);
            Assert.Equal(level, w.Data.globalLevelNumber);
        }
        Assert.True(SaveSystem.Of(w.Runtime).MemoryIsNewer);
        // Three scene changes run into the failure, yet each message appears once.
        Assert.Single(w.Log.Lines, l => l.Contains("could not be written"));
        Assert.Single(w.Log.Lines, l => l.Contains("not read back"));

        // Once saving works again, the next save point writes the newer progress and loads read the file again.
        Directory.Delete(blocker);
        w.Runtime.Scenes.Load("Level");
        w.Frames(1);
        Assert.False(SaveSystem.Of(w.Runtime).MemoryIsNewer);
        var onDisk = new SaveSystem(w.Folder, Log.Capturing());
        Assert.True(onDisk.Load());
        Assert.Equal(4, onDisk.Data.globalLevelNumber);
        Assert.Contains(w.Log.Lines, l => l.Contains("written again after"));
    }

    public static TheoryData<string, string> NotSaveFiles => new()
    {
        { "named pipe", "is a named pipe, not a regular file" },
        { "link to /dev/zero", "is a device, not a regular file" },
        { "folder", "is a folder, not a regular file" },
        { "2 MB file", "holds more than 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(NotSaveFiles))]
    public async Task Only_a_regular_file_of_at_most_a_megabyte_is_read_as_a_save(string what, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        switch (what)
        {
            // Opening a pipe for reading waits for a writer, and /dev/zero has no end, so Load
            // must check the kind of file before it reads.
            case "named pipe": Process.Start("mkfifo", SavePath).WaitForExit(); break;
            case "link to /dev/zero": File.CreateSymbolicLink(SavePath, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(SavePath); break;
            case "2 MB file": File.WriteAllBytes(SavePath, new byte[2 << 20]); break;
        }
        var save = new SaveSystem(_folder, _log);
        // 55 differs from the default 0, so it shows both that a refused load leaves memory alone
        // and that the later save reached the disk.
        save.Data.globalMoneyCount = 55;

        // A hang fails the wait instead of the whole run.
        Assert.False(await Task.Run(save.Load).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(55, save.Data.globalMoneyCount);
        Assert.Contains(message, Assert.Single(_log.Lines));
        // 2 << 20 is 2,097,152 bytes, twice the limit: too long to read as a save, but still
        // copied whole.
        if (what == "2 MB file") Assert.Equal(2 << 20, new FileInfo(save.BadFilePath!).Length);

        // The next save puts a real save file in its place (a folder in the way is left alone and the save fails).
        save.Save();
        var again = new SaveSystem(_folder, Log.Capturing());
        if (what == "folder") { Assert.True(save.MemoryIsNewer); return; }
        Assert.True(again.Load());
        Assert.Equal(55, again.Data.globalMoneyCount);
    }
}
