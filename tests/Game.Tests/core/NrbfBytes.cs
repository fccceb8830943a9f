using System.Buffers.Binary;
using System.Text;

namespace Silkstrike.Game.Tests;

/// <summary>MS-NRBF bytes put together in the tests straight from the format's record layouts, independent of the
/// game's writer, so the two can check each other. It lays records out the way another writer might: its own object
/// ids, arrays after the root record.</summary>
sealed class NrbfBytes
{
    readonly List<byte> _b = new();

    public NrbfBytes U8(byte v) { _b.Add(v); return this; }
    public NrbfBytes I32(int v) { Span<byte> s = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(s, v); _b.AddRange(s.ToArray()); return this; }
    public NrbfBytes I64(long v) { Span<byte> s = stackalloc byte[8]; BinaryPrimitives.WriteInt64LittleEndian(s, v); _b.AddRange(s.ToArray()); return this; }
    public NrbfBytes F32(float v) { Span<byte> s = stackalloc byte[4]; BinaryPrimitives.WriteSingleLittleEndian(s, v); _b.AddRange(s.ToArray()); return this; }

    /// <summary>LengthPrefixedString: 7-bit encoded byte count, then UTF-8.</summary>
    public NrbfBytes Lps(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        uint n = (uint)bytes.Length;
        while (n >= 0x80) { _b.Add((byte)(n | 0x80)); n >>= 7; }
        _b.Add((byte)n);
        _b.AddRange(bytes);
        return this;
    }

    public byte[] ToArray() => _b.ToArray();

    /// <summary>Hex digits, spaces ignored: "0C 02000000".</summary>
    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    // One member of a class record: its name, how it is typed, and its value.
    public abstract record Member(string Name);
    public sealed record Int(string Name, int V) : Member(Name);
    public sealed record Long(string Name, long V) : Member(Name);
    public sealed record Float(string Name, float V) : Member(Name);
    public sealed record Str(string Name, string? V) : Member(Name);
    public sealed record Floats(string Name, float[] V) : Member(Name);
    public sealed record Ints(string Name, int[] V) : Member(Name);
    public sealed record Bools(string Name, bool[] V) : Member(Name);

    /// <summary>The ten members of a save record with the given values, in the game's order.</summary>
    public static List<Member> SaveMembers(int money = 1234, string? scene = "Level_07", int level = 7, int passes = 0,
        float[]? skins = null, int[]? rv = null, int skin = 2, bool[]? webs = null, float speed = 0.6f, int keys = 1)
        => new()
        {
            new Int("moneyCount", money), new Str("lastSceneName", scene), new Int("levelNumber", level),
            new Int("gameFinishedCounter", passes),
            new Floats("skinsProgress", skins ?? new float[] { 10, 0.4f, 10, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0.8f }),
            new Ints("skinsRvProgress", rv ?? new[] { 0, 0, 3, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0 }),
            new Int("lastSkinNumber", skin),
            new Bools("elementsForRvOpened", webs ?? new[] { false, true, false, false, true, false }),
            new Float("enemiesDopSpeed", speed), new Int("keysForChestsCount", keys),
        };

    /// <summary>A whole stream: header, library, one ClassWithMembersAndTypes root, its arrays, message end.
    /// Ids: root 1, library 7, then 20, 21… for strings and arrays.</summary>
    public static byte[] ClassStream(string className, string library, IReadOnlyList<Member> members)
    {
        var b = new NrbfBytes();
        const int libraryId = 7;
        b.U8(0).I32(1).I32(-1).I32(1).I32(0);            // SerializedStreamHeader
        b.U8(12).I32(libraryId).Lps(library);             // BinaryLibrary
        b.U8(5).I32(1).Lps(className).I32(members.Count); // ClassWithMembersAndTypes: ClassInfo
        foreach (var m in members) b.Lps(m.Name);
        foreach (var m in members)                        // BinaryTypeEnum per member
            b.U8(m switch { Str => 1, Floats or Ints or Bools => 7, _ => 0 });
        foreach (var m in members)                        // AdditionalInfo: PrimitiveTypeEnum where one is due
        {
            switch (m)
            {
                case Int or Ints: b.U8(8); break;
                case Long: b.U8(9); break;
                case Float or Floats: b.U8(11); break;
                case Bools: b.U8(1); break;
            }
        }
        b.I32(libraryId);
        int nextId = 20;
        var later = new List<(int id, Member m)>();
        foreach (var m in members)                        // member values
        {
            switch (m)
            {
                case Int i: b.I32(i.V); break;
                case Long l: b.I64(l.V); break;
                case Float f: b.F32(f.V); break;
                case Str { V: null }: b.U8(10); break;    // ObjectNull
                case Str s: b.U8(6).I32(nextId++).Lps(s.V); break; // BinaryObjectString
                default: later.Add((nextId, m)); b.U8(9).I32(nextId++); break; // MemberReference
            }
        }
        foreach (var (id, m) in later)                    // ArraySinglePrimitive records
        {
            switch (m)
            {
                case Floats f: b.U8(15).I32(id).I32(f.V.Length).U8(11); foreach (var v in f.V) b.F32(v); break;
                case Ints n: b.U8(15).I32(id).I32(n.V.Length).U8(8); foreach (var v in n.V) b.I32(v); break;
                case Bools o: b.U8(15).I32(id).I32(o.V.Length).U8(1); foreach (var v in o.V) b.U8(v ? (byte)1 : (byte)0); break;
            }
        }
        b.U8(11);                                         // MessageEnd
        return b.ToArray();
    }
}
