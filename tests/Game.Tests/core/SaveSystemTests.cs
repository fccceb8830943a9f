/*
 * Runs SaveSystem against real files in a temporary folder: first launch, restart, files by
 * another writer, unreadable files, odd values and a write that was cut short. Most tests put
 * bytes at the save path, load them, and then compare the live data, the log and the kept copy. A
 * restart is played by a second SaveSystem over the same folder, which shares nothing with the
 * first but the disk and the log. Values set before a load differ from the defaults, so a test can
 * tell memory, file and default apart.
 */
using Silkstrike.Engine;
using static Silkstrike.Game.Tests.NrbfBytes;

namespace Silkstrike.Game.Tests;

public sealed class SaveSystemTests : IDisposable
{
    /// <summary>
    /// Differs from the library name that SaveFile writes. Files carrying it must load all the
    /// same, since the root's class name decides whether a file is accepted.
    /// </summary>
    const string OtherLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    readonly string _dir = Path.Combine(Path.GetTempPath(), "silkstrike-save-" + Guid.NewGuid().ToString("N"));
    readonly DataFolder _folder;
    readonly Log _log = Log.Capturing();

    public SaveSystemTests() { _folder = new DataFolder(_dir); }
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    /// <summary>
    /// The log is shared by all systems of a test, so a check that it is empty at the end covers
    /// the restarted ones too.
    /// </summary>
    SaveSystem NewSystem(SaveData? data = null) => new(_folder, _log, data);

    [Fact]
    public void First_launch_writes_the_defaults_and_a_restart_reads_them()
    {
        var save = NewSystem();
        Assert.Equal(_folder.File("saves.kek"), save.FilePath);
        // False means that no values were read, not that something went wrong: the defaults are
        // written at once and the log stays empty.
        Assert.False(save.Load());
        Assert.True(File.Exists(save.FilePath));

        var restarted = NewSystem();
        // 99 is there to be overwritten; the 0 expected below can then only have come from the
        // file.
        restarted.Data.globalMoneyCount = 99;
        Assert.True(restarted.Load());
        var d = restarted.Data;
        Assert.Equal((0, 1, 0, 0, 0, 0f, " "), (d.globalMoneyCount, d.globalLevelNumber, d.globalKeysForChestsCount,
            d.globalGameFinishedCounter, d.globalLastSkinNumber, d.globalEnemiesDopSpeed, d.globalLastSceneName));
        Assert.Equal(new float[] { 10, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, d.globalSkinsProgress);
        Assert.Equal(new int[13], d.globalSkinsRvProgress);
        Assert.Equal(new bool[6], d.globalElementsForRvOpened);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Unsaved_fields_survive_a_load_but_not_a_restart()
    {
        var save = NewSystem();
        // This field and the next are not among the ten of the save record. A load therefore
        // leaves them as they are in memory, and a new system starts them at their defaults, true
        // and 999.
        save.Data.globalIsFirstLobbyEnter = false;
        save.Data.globalLastSelectedSpidermaterial = 4;
        save.Data.globalMoneyCount = 30;
        save.Save();
        save.Data.globalMoneyCount = 0;
        Assert.True(save.Load());
        Assert.Equal((30, false, 4), (save.Data.globalMoneyCount, save.Data.globalIsFirstLobbyEnter, save.Data.globalLastSelectedSpidermaterial));

        var restarted = NewSystem();
        Assert.True(restarted.Load());
        Assert.Equal((30, true, 999), (restarted.Data.globalMoneyCount, restarted.Data.globalIsFirstLobbyEnter, restarted.Data.globalLastSelectedSpidermaterial));
    }

    [Fact]
    public void Loaded_arrays_replace_the_live_ones_and_every_runtime_has_its_own_progress()
    {
        using var a = new Runtime(new RuntimeOptions { DataFolder = _folder, Log = _log });
        using var b = new Runtime(new RuntimeOptions { Log = _log });
        // The runtime's data and its save system's data are one object, so a load is seen at once
        // by code that asks for SaveData.Of.
        Assert.Same(SaveData.Of(a), SaveSystem.Of(a).Data);
        Assert.NotSame(SaveData.Of(a), SaveData.Of(b));

        File.WriteAllBytes(_folder.File("saves.kek"), ClassStream("SaveData", OtherLibrary, SaveMembers(money: 1234, level: 7)));
        var before = SaveData.Of(a).globalSkinsProgress;
        Assert.True(SaveSystem.Of(a).Load());
        Assert.Equal((1234, 7), (SaveData.Of(a).globalMoneyCount, SaveData.Of(a).globalLevelNumber));
        // A load installs new array objects. Code that held on to the array from before would go
        // on reading the old progress, so it has to fetch the array again after a load.
        Assert.NotSame(before, SaveData.Of(a).globalSkinsProgress);
        Assert.Equal((0, 1), (SaveData.Of(b).globalMoneyCount, SaveData.Of(b).globalLevelNumber));

        // No data folder: nothing is written, one line says so, and the values stay in memory.
        SaveData.Of(b).globalMoneyCount = 5;
        SaveSystem.Of(b).Save();
        Assert.False(SaveSystem.Of(b).Load());
        Assert.Equal(5, SaveData.Of(b).globalMoneyCount);
        Assert.Single(_log.Lines, l => l.Contains("no data folder"));
    }

    [Fact]
    public void File_from_another_writer_loads_and_is_written_back_with_every_field()
    {
        var path = _folder.File("saves.kek");
        File.WriteAllBytes(path, ClassStream("SaveData", OtherLibrary, SaveMembers(money: 1234, level: 7)));
        var save = NewSystem();
        Assert.True(save.Load());
        // Taken before the save, so the restarted system is compared with what was read from the
        // other writer's file.
        var loaded = save.Data.ToRecord();
        save.Save();
        var written = System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(path));
        Assert.Contains(SaveFile.LibraryName, written);
        // The library name found in the file is not carried over; a save puts the game's own in
        // its place.
        Assert.DoesNotContain("Assembly-CSharp", written);

        var restarted = NewSystem();
        Assert.True(restarted.Load());
        SaveFileTests.AssertSame(loaded, restarted.Data.ToRecord());
        // Literal numbers tie the result to the input file; comparing two loads alone would also
        // pass if both had lost the same field.
        Assert.Equal((1234, 7, "Level_07"), (restarted.Data.globalMoneyCount, restarted.Data.globalLevelNumber, restarted.Data.globalLastSceneName));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The second column is a piece of the reason that the log line must give for refusing the
    /// file.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "empty", "the file is empty" },
        { "garbage", "serialization header" },
        { "truncated", "not a readable record" },
        { "wrong root class", "its root is 'PlayerData'" },
        { "string as root", "not a readable record" },
        { "array longer than the file", "not a readable record" },
    };

    /// <summary>
    /// Builds the bytes for a row of UnreadableFiles; an unknown name throws, so a misspelt row
    /// fails. In the last case the length 00CA9A3B is little-endian 0x3B9ACA00, or 1,000,000,000
    /// floats of four bytes, while only five bytes follow it and its type code. The claim has to be
    /// refused without reserving some 4 GB for it.
    /// </summary>
    static byte[] UnreadableFile(string name) => name switch
    {
        "empty" => Array.Empty<byte>(),
        "garbage" => "this is not a save file at all, only text"u8.ToArray(),
        "truncated" => ClassStream("SaveData", OtherLibrary, SaveMembers())[..150],
        "wrong root class" => ClassStream("PlayerData", OtherLibrary, SaveMembers()),
        // Header, then a BinaryObjectString as the root object, then MessageEnd.
        "string as root" => Concat(Hex("00 01000000 FFFFFFFF 01000000 00000000 06 01000000 02 6869 0B")),
        // Only one array record, claiming a billion entries.
        "array longer than the file" => Concat(Hex("00 01000000 FFFFFFFF 01000000 00000000 0F 01000000 00CA9A3B 0B 00000000 0B")),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Unreadable_file_keeps_memory_values_and_a_bad_copy(string name, string reason)
    {
        var path = _folder.File("saves.kek");
        var bytes = UnreadableFile(name);
        File.WriteAllBytes(path, bytes);
        var save = NewSystem();
        // 77 and 5 are not the defaults (0 and 1), so the checks below tell kept values from reset
        // ones.
        save.Data.globalMoneyCount = 77;
        save.Data.globalLevelNumber = 5;
        var skins = save.Data.globalSkinsProgress;

        Assert.False(save.Load());

        Assert.Equal((77, 5), (save.Data.globalMoneyCount, save.Data.globalLevelNumber));
        // The same array object is still in place: a refused file changes nothing in the live
        // data, not even part of it.
        Assert.Same(skins, save.Data.globalSkinsProgress);
        var line = Assert.Single(_log.Lines);
        Assert.Contains("cannot be read", line);
        Assert.Contains(reason, line);
        Assert.Equal(bytes, File.ReadAllBytes(save.BadFilePath!));
        // The bad file is copied, not moved, so it stays at the save path until the next save.
        Assert.Equal(bytes, File.ReadAllBytes(path));

        // The next save replaces the original; the copy stays.
        save.Save();
        Assert.Equal(bytes, File.ReadAllBytes(save.BadFilePath!));
        var restarted = NewSystem();
        Assert.True(restarted.Load());
        Assert.Equal((77, 5), (restarted.Data.globalMoneyCount, restarted.Data.globalLevelNumber));
    }

    public static TheoryData<string, string> MendedFiles => new()
    {
        { "short arrays", "padded" },
        { "empty skins array", "skinsProgress padded from 0" },
        { "long arrays", "" },
        { "very long array", "keeping the first 1024" },
        { "huge numbers", "clamped" },
        { "negative numbers", "clamped" },
        { "null scene name", "lastSceneName is null" },
        { "missing member", "keysForChestsCount is missing" },
        { "member of the wrong type", "moneyCount is" },
    };

    [Theory]
    [MemberData(nameof(MendedFiles))]
    public void Odd_content_is_mended_member_by_member(string name, string mend)
    {
        // The indexes below are positions in the file's member list: 0 moneyCount, 1
        // lastSceneName, 4 skinsProgress, 5 skinsRvProgress, 7 elementsForRvOpened, 9
        // keysForChestsCount. If the order in SaveMembers changes, they have to change with it.
        var m = SaveMembers();
        switch (name)
        {
            case "short arrays":
                m[4] = new Floats("skinsProgress", new float[] { 10, 0.5f, 10 });
                m[5] = new Ints("skinsRvProgress", new[] { 1, 2 });
                m[7] = new Bools("elementsForRvOpened", new[] { true });
                break;
            case "empty skins array": m[4] = new Floats("skinsProgress", Array.Empty<float>()); break;
            case "long arrays":
                m[4] = new Floats("skinsProgress", Enumerable.Range(0, 15).Select(i => i == 14 ? 10f : 0.5f).ToArray());
                m[7] = new Bools("elementsForRvOpened", new[] { true, false, false, false, false, false, false, true });
                break;
            case "very long array": m[5] = new Ints("skinsRvProgress", Enumerable.Range(0, 5000).ToArray()); break;
            case "huge numbers":
                m = SaveMembers(money: int.MaxValue, level: int.MaxValue, passes: int.MaxValue, skin: 400, speed: float.PositiveInfinity, keys: int.MaxValue,
                    skins: new float[] { 10, float.NaN, 1e30f, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 });
                break;
            case "negative numbers":
                m = SaveMembers(money: -5, level: -3, passes: -1, skin: -1, speed: -5000, keys: -2,
                    rv: new[] { -4, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 });
                break;
            case "null scene name": m[1] = new Str("lastSceneName", null); break;
            case "missing member": m.RemoveAt(9); break;
            // Five billion does not fit an Int32. Unlike a flipped type code, this member really
            // has eight bytes, so the members after it are still read correctly.
            case "member of the wrong type": m[0] = new Long("moneyCount", 5_000_000_000); break;
        }
        var original = ClassStream("SaveData", OtherLibrary, m);
        File.WriteAllBytes(_folder.File("saves.kek"), original);
        var save = NewSystem();
        // A member that is missing or has the wrong type falls back to the value in memory. 77 and
        // 9 are neither the defaults nor the file's values, so the fallback can be recognised.
        save.Data.globalMoneyCount = 77;
        save.Data.globalKeysForChestsCount = 9;

        Assert.True(save.Load());
        var d = save.Data;

        // Anything mended: the file as it was is kept before a save replaces it.
        if (mend.Length == 0)
        {
            Assert.Empty(_log.Lines);
            Assert.False(File.Exists(save.BadFilePath));
        }
        else
        {
            // However many members were mended, one line reports them all and names the copy.
            Assert.Contains(mend, Assert.Single(_log.Lines, l => l.Contains("mended") && l.Contains("kept as")));
            Assert.Equal(original, File.ReadAllBytes(save.BadFilePath!));
        }

        switch (name)
        {
            case "short arrays":
                Assert.Equal(new float[] { 10, 0.5f, 10, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, d.globalSkinsProgress);
                Assert.Equal(new[] { 1, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, d.globalSkinsRvProgress);
                Assert.Equal(new[] { true, false, false, false, false, false }, d.globalElementsForRvOpened);
                break;
            case "empty skins array":
                // Padding is not plain zeros: entry 0 comes back as 10, as in a new save.
                Assert.Equal(new float[] { 10, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, d.globalSkinsProgress);
                break;
            case "long arrays":
                // Arrays longer than the usual 13 and 6 entries keep their extras, up to
                // MaxArrayLength.
                Assert.Equal(15, d.globalSkinsProgress.Length);
                Assert.Equal(8, d.globalElementsForRvOpened.Length);
                // The extras are written back.
                save.Save();
                var again = NewSystem();
                Assert.True(again.Load());
                Assert.Equal(d.globalSkinsProgress, again.Data.globalSkinsProgress);
                Assert.Equal(d.globalElementsForRvOpened, again.Data.globalElementsForRvOpened);
                break;
            case "very long array":
                // The file has 0 to 4999; the entries from the front are kept and the rest
                // dropped.
                Assert.Equal(Enumerable.Range(0, SaveFile.MaxArrayLength), d.globalSkinsRvProgress);
                break;
            case "huge numbers":
                // Too large is not always cut to the maximum. Skin 400 becomes 0, not the last
                // skin, and an infinite speed becomes 0, while the counts and levels stop at their
                // limits.
                Assert.Equal((SaveFile.MaxCount, SaveFile.MaxLevel, SaveFile.MaxLevel, 0, 0f, SaveFile.MaxCount),
                    (d.globalMoneyCount, d.globalLevelNumber, d.globalGameFinishedCounter, d.globalLastSkinNumber, d.globalEnemiesDopSpeed, d.globalKeysForChestsCount));
                // NaN has no nearest allowed value and becomes 0; 1e30 is cut to 10.
                Assert.Equal(new float[] { 10, 0, 10 }, d.globalSkinsProgress[..3]);
                break;
            case "negative numbers":
                // The lowest level is 1, so -3 becomes 1 where the counts become 0. The speed
                // offset may be negative, so -5000 stops at the lower limit.
                Assert.Equal((0, 1, 0, 0, -SaveFile.MaxSpeedOffset, 0, 0),
                    (d.globalMoneyCount, d.globalLevelNumber, d.globalGameFinishedCounter, d.globalLastSkinNumber, d.globalEnemiesDopSpeed, d.globalKeysForChestsCount, d.globalSkinsRvProgress[0]));
                break;
            case "null scene name":
                Assert.Equal(" ", d.globalLastSceneName);
                Assert.Equal(1234, d.globalMoneyCount);
                break;
            case "missing member":
                Assert.Equal((9, 1234), (d.globalKeysForChestsCount, d.globalMoneyCount));
                break;
            case "member of the wrong type":
                // Level 7 and key count 1 come from the file, so one bad member does not cost the
                // others.
                Assert.Equal((77, 7, 1), (d.globalMoneyCount, d.globalLevelNumber, d.globalKeysForChestsCount));
                break;
        }
    }

    [Fact]
    public void Stray_temporary_file_from_a_crash_mid_write_leaves_the_old_save_readable()
    {
        var save = NewSystem();
        save.Data.globalMoneyCount = 40;
        save.Save();
        // A save that died after writing half of its temporary file.
        var half = SaveFile.Write(new SaveData { globalMoneyCount = 999 }.ToRecord());
        // 999 would show up below if a load ever took its values from the temporary file.
        File.WriteAllBytes(save.FilePath + ".tmp", half[..(half.Length / 2)]);

        var restarted = NewSystem();
        Assert.True(restarted.Load());
        Assert.Equal(40, restarted.Data.globalMoneyCount);

        restarted.Data.globalMoneyCount = 41;
        restarted.Save();
        // The next save gets past the leftover and leaves no temporary file of its own.
        Assert.False(File.Exists(save.FilePath + ".tmp"));
        var third = NewSystem();
        Assert.True(third.Load());
        Assert.Equal(41, third.Data.globalMoneyCount);
        Assert.Empty(_log.Lines);
    }
}
