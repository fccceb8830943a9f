using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;

namespace Silkstrike.Game;

/// <summary>The save file's bytes: one MS-NRBF object graph whose root is the class record "SaveData" with the ten saved
/// members. Written by hand here; read with the safe decoder, so nothing is ever instantiated from the stream.</summary>
public static class SaveFile
{
    public const string ClassName = "SaveData";
    /// <summary>The library name our own files carry; any library name is accepted when reading.</summary>
    public const string LibraryName = "Silkstrike.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>Files larger than this are not save files.</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>Longer arrays are kept (extras are written back), but only up to this many entries.</summary>
    public const int MaxArrayLength = 1024;
    public const int MaxLevel = 10_000_000;
    public const int MaxCount = 1_000_000_000;
    public const float MaxSpeedOffset = 1000f;

    // Member names in declaration order, which is the order in the file.
    public static readonly string[] MemberNames =
    {
        "moneyCount", "lastSceneName", "levelNumber", "gameFinishedCounter", "skinsProgress",
        "skinsRvProgress", "lastSkinNumber", "elementsForRvOpened", "enemiesDopSpeed", "keysForChestsCount",
    };

    // [MS-NRBF] record, binary and primitive type codes used here.
    const byte RecSerializedStreamHeader = 0, RecClassWithMembersAndTypes = 5, RecBinaryObjectString = 6,
        RecMemberReference = 9, RecObjectNull = 10, RecMessageEnd = 11, RecBinaryLibrary = 12, RecArraySinglePrimitive = 15;
    const byte BtPrimitive = 0, BtString = 1, BtPrimitiveArray = 7;
    const byte PtBoolean = 1, PtInt32 = 8, PtSingle = 11;

    /// <summary>Serializes a record. Object ids: root 1, library 2, then the string (when not null) and the three arrays
    /// in member order; arrays follow the root record, referenced from it, as the common writers lay them out.</summary>
    public static byte[] Write(SaveData.Record r, string libraryName = LibraryName)
    {
        var w = new ByteWriter();
        const int rootId = 1, libraryId = 2;
        int nextId = 3;

        w.Byte(RecSerializedStreamHeader); w.I32(rootId); w.I32(-1); w.I32(1); w.I32(0);
        w.Byte(RecBinaryLibrary); w.I32(libraryId); w.Str(libraryName);

        w.Byte(RecClassWithMembersAndTypes); w.I32(rootId); w.Str(ClassName); w.I32(MemberNames.Length);
        foreach (var n in MemberNames) w.Str(n);
        // Binary types, then the extra info that primitive and primitive-array members carry.
        w.Byte(BtPrimitive); w.Byte(BtString); w.Byte(BtPrimitive); w.Byte(BtPrimitive); w.Byte(BtPrimitiveArray);
        w.Byte(BtPrimitiveArray); w.Byte(BtPrimitive); w.Byte(BtPrimitiveArray); w.Byte(BtPrimitive); w.Byte(BtPrimitive);
        w.Byte(PtInt32); w.Byte(PtInt32); w.Byte(PtInt32); w.Byte(PtSingle); w.Byte(PtInt32); w.Byte(PtInt32);
        w.Byte(PtBoolean); w.Byte(PtSingle); w.Byte(PtInt32);
        w.I32(libraryId);

        w.I32(r.moneyCount);
        if (r.lastSceneName == null) w.Byte(RecObjectNull);
        else { w.Byte(RecBinaryObjectString); w.I32(nextId++); w.Str(r.lastSceneName); }
        w.I32(r.levelNumber);
        w.I32(r.gameFinishedCounter);
        int skinsId = nextId++, rvId = nextId++, websId = nextId++;
        w.Byte(RecMemberReference); w.I32(skinsId);
        w.Byte(RecMemberReference); w.I32(rvId);
        w.I32(r.lastSkinNumber);
        w.Byte(RecMemberReference); w.I32(websId);
        w.F32(r.enemiesDopSpeed);
        w.I32(r.keysForChestsCount);

        w.Byte(RecArraySinglePrimitive); w.I32(skinsId); w.I32(r.skinsProgress.Length); w.Byte(PtSingle);
        foreach (var f in r.skinsProgress) w.F32(f);
        w.Byte(RecArraySinglePrimitive); w.I32(rvId); w.I32(r.skinsRvProgress.Length); w.Byte(PtInt32);
        foreach (var i in r.skinsRvProgress) w.I32(i);
        w.Byte(RecArraySinglePrimitive); w.I32(websId); w.I32(r.elementsForRvOpened.Length); w.Byte(PtBoolean);
        foreach (var b in r.elementsForRvOpened) w.Byte(b ? (byte)1 : (byte)0);

        w.Byte(RecMessageEnd);
        return w.ToArray();
    }

    /// <summary>Reads a save file's bytes. Returns null, with the reason, when they are not a readable "SaveData" record.
    /// A member that is missing or of the wrong type keeps its value from <paramref name="current"/>; numbers out of range
    /// are clamped and short arrays padded. Each such mend is added to <paramref name="mends"/>.</summary>
    public static SaveData.Record? Read(ReadOnlySpan<byte> bytes, SaveData.Record current, List<string> mends, out string? error)
    {
        error = null;
        if (bytes.Length == 0) { error = "the file is empty"; return null; }
        if (bytes.Length > MaxFileBytes) { error = $"the file is too large ({bytes.Length} bytes)"; return null; }

        ClassRecord root;
        try
        {
            using var ms = new MemoryStream(bytes.ToArray(), writable: false);
            if (!NrbfDecoder.StartsWithPayloadHeader(ms)) { error = "it does not start with a serialization header"; return null; }
            root = NrbfDecoder.DecodeClassRecord(ms, options: null, leaveOpen: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"it is not a readable record ({e.GetType().Name}: {e.Message})";
            return null;
        }
        // The namespace and library are other writers' business; the class must be SaveData.
        if (root.TypeName.Name != ClassName) { error = $"its root is '{root.TypeName.FullName}', not '{ClassName}'"; return null; }

        int money = Int(root, "moneyCount", current.moneyCount, mends);
        string? scene = Text(root, "lastSceneName", current.lastSceneName, mends);
        int level = Int(root, "levelNumber", current.levelNumber, mends);
        int passes = Int(root, "gameFinishedCounter", current.gameFinishedCounter, mends);
        float[] skins = Array(root, "skinsProgress", current.skinsProgress, mends);
        int[] rv = Array(root, "skinsRvProgress", current.skinsRvProgress, mends);
        int skin = Int(root, "lastSkinNumber", current.lastSkinNumber, mends);
        bool[] webs = Array(root, "elementsForRvOpened", current.elementsForRvOpened, mends);
        float speed = Float(root, "enemiesDopSpeed", current.enemiesDopSpeed, mends);
        int keys = Int(root, "keysForChestsCount", current.keysForChestsCount, mends);

        money = Clamp("moneyCount", money, 0, MaxCount, mends);
        level = Clamp("levelNumber", level, 1, MaxLevel, mends);
        // No more passes than levels played; also keeps passes × list length from overflowing.
        passes = Clamp("gameFinishedCounter", passes, 0, level, mends);
        if (skin < 0 || skin >= SaveData.SkinCount) { mends.Add($"lastSkinNumber {skin} is not a skin, selecting skin 0"); skin = 0; }
        keys = Clamp("keysForChestsCount", keys, 0, MaxCount, mends);
        if (!float.IsFinite(speed)) { mends.Add($"enemiesDopSpeed {speed} is not finite, using 0"); speed = 0; }
        else if (Math.Abs(speed) > MaxSpeedOffset) { var c = Math.Clamp(speed, -MaxSpeedOffset, MaxSpeedOffset); mends.Add($"enemiesDopSpeed {speed} clamped to {c}"); speed = c; }
        if (scene == null) { mends.Add("lastSceneName is null, using \" \""); scene = " "; }

        skins = Sized("skinsProgress", skins, SaveData.SkinCount, mends);
        rv = Sized("skinsRvProgress", rv, SaveData.SkinCount, mends);
        webs = Sized("elementsForRvOpened", webs, SaveData.WebCount, mends);
        int badSkins = 0;
        for (int i = 0; i < skins.Length; i++)
        {
            float f = skins[i];
            // Owned is 10 or more; progress is 0..1. Anything else is brought to the nearest sane value.
            float fixedValue = float.IsNaN(f) || f < 0 ? 0 : f > SaveData.Owned ? SaveData.Owned : f;
            if (fixedValue != f) { skins[i] = fixedValue; badSkins++; }
        }
        if (badSkins > 0) mends.Add($"skinsProgress: {badSkins} entries outside 0..10 clamped");
        int badRv = 0;
        for (int i = 0; i < rv.Length; i++)
        {
            int c = Math.Clamp(rv[i], 0, MaxCount);
            if (c != rv[i]) { rv[i] = c; badRv++; }
        }
        if (badRv > 0) mends.Add($"skinsRvProgress: {badRv} entries outside 0..{MaxCount} clamped");

        return new SaveData.Record(money, scene, level, passes, skins, rv, skin, webs, speed, keys);
    }

    static int Clamp(string name, int v, int min, int max, List<string> mends)
    {
        int c = Math.Clamp(v, min, max);
        if (c != v) mends.Add($"{name} {v} clamped to {c}");
        return c;
    }

    static T[] Sized<T>(string name, T[] a, int length, List<string> mends)
    {
        if (a.Length > MaxArrayLength)
        {
            mends.Add($"{name} has {a.Length} entries, keeping the first {MaxArrayLength}");
            var cut = new T[MaxArrayLength];
            System.Array.Copy(a, cut, MaxArrayLength);
            return cut;
        }
        if (a.Length >= length) return a;
        mends.Add($"{name} padded from {a.Length} to {length} entries");
        var padded = new T[length];
        System.Array.Copy(a, padded, a.Length);
        // The first skin is the free one: a padded progress array owns it.
        if (padded is float[] skins && a.Length == 0) skins[0] = SaveData.Owned;
        return padded;
    }

    static object? Raw(ClassRecord r, string name, List<string> mends, out bool found)
    {
        found = false;
        if (!r.HasMember(name)) { mends.Add($"{name} is missing, keeping the current value"); return null; }
        try { found = true; return r.GetRawValue(name); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            found = false;
            mends.Add($"{name} is unreadable ({e.Message}), keeping the current value");
            return null;
        }
    }

    static int Int(ClassRecord r, string name, int fallback, List<string> mends)
    {
        var v = Raw(r, name, mends, out bool found);
        if (!found) return fallback;
        if (v is int i) return i;
        mends.Add($"{name} is {Describe(v)}, not Int32, keeping the current value");
        return fallback;
    }

    static float Float(ClassRecord r, string name, float fallback, List<string> mends)
    {
        var v = Raw(r, name, mends, out bool found);
        if (!found) return fallback;
        if (v is float f) return f;
        mends.Add($"{name} is {Describe(v)}, not Single, keeping the current value");
        return fallback;
    }

    static string? Text(ClassRecord r, string name, string? fallback, List<string> mends)
    {
        var v = Raw(r, name, mends, out bool found);
        if (!found) return fallback;
        if (v == null) return null;
        if (v is string s) return s;
        mends.Add($"{name} is {Describe(v)}, not String, keeping the current value");
        return fallback;
    }

    static T[] Array<T>(ClassRecord r, string name, T[] fallback, List<string> mends) where T : unmanaged
    {
        var v = Raw(r, name, mends, out bool found);
        if (!found) return fallback;
        if (v is SZArrayRecord<T> rec)
        {
            try { return rec.GetArray(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                mends.Add($"{name} is unreadable ({e.Message}), keeping the current value");
                return fallback;
            }
        }
        mends.Add($"{name} is {Describe(v)}, not an array of {typeof(T).Name}, keeping the current value");
        return fallback;
    }

    static string Describe(object? v) => v switch
    {
        null => "null",
        SerializationRecord rec => rec.RecordType.ToString(),
        _ => v.GetType().Name,
    };

    /// <summary>Little-endian primitives and length-prefixed UTF-8 strings, as the format wants them.</summary>
    sealed class ByteWriter
    {
        byte[] _buf = new byte[512];
        int _len;

        public void Byte(byte b) { Ensure(1); _buf[_len++] = b; }
        public void I32(int v) { Ensure(4); BinaryPrimitives.WriteInt32LittleEndian(_buf.AsSpan(_len), v); _len += 4; }
        public void F32(float v) { Ensure(4); BinaryPrimitives.WriteSingleLittleEndian(_buf.AsSpan(_len), v); _len += 4; }

        public void Str(string s)
        {
            int n = Encoding.UTF8.GetByteCount(s);
            // Length as a 7-bit encoded integer, low groups first.
            uint u = (uint)n;
            while (u >= 0x80) { Byte((byte)(u | 0x80)); u >>= 7; }
            Byte((byte)u);
            Ensure(n);
            _len += Encoding.UTF8.GetBytes(s, _buf.AsSpan(_len));
        }

        void Ensure(int more)
        {
            if (_len + more <= _buf.Length) return;
            System.Array.Resize(ref _buf, Math.Max(_buf.Length * 2, _len + more));
        }

        public byte[] ToArray() => _buf.AsSpan(0, _len).ToArray();
    }
}
