using System.Text;
using static Silkstrike.Game.Tests.NrbfBytes;

namespace Silkstrike.Game.Tests;

public class SaveFileTests
{
    static SaveData.Record FixtureRecord() => new(
        moneyCount: 250, lastSceneName: "Lobby", levelNumber: 3, gameFinishedCounter: 0,
        skinsProgress: new float[] { 10, 0.5f, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        skinsRvProgress: new[] { 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        lastSkinNumber: 1, elementsForRvOpened: new[] { false, true, false, false, false, false },
        enemiesDopSpeed: 0.2f, keysForChestsCount: 2);

    static byte[] A(string s) => Encoding.ASCII.GetBytes(s);

    // The fixture's file, record by record. Integers are little-endian int32; strings are a length byte then ASCII.
    static readonly byte[] FixtureBytes = Concat(
        // SerializedStreamHeader: type 0, root id 1, header id -1, major 1, minor 0
        Hex("00 01000000 FFFFFFFF 01000000 00000000"),
        // BinaryLibrary: type 12, library id 2, name of 70 (0x46) bytes
        Hex("0C 02000000 46"), A("Silkstrike.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"),
        // ClassWithMembersAndTypes: type 5, object id 1, class name "SaveData", 10 members
        Hex("05 01000000 08"), A("SaveData"), Hex("0A000000"),
        Hex("0A"), A("moneyCount"), Hex("0D"), A("lastSceneName"), Hex("0B"), A("levelNumber"),
        Hex("13"), A("gameFinishedCounter"), Hex("0D"), A("skinsProgress"), Hex("0F"), A("skinsRvProgress"),
        Hex("0E"), A("lastSkinNumber"), Hex("13"), A("elementsForRvOpened"), Hex("0F"), A("enemiesDopSpeed"),
        Hex("12"), A("keysForChestsCount"),
        //   binary types: Primitive, String, Primitive, Primitive, PrimitiveArray, PrimitiveArray, Primitive,
        //   PrimitiveArray, Primitive, Primitive
        Hex("00 01 00 00 07 07 00 07 00 00"),
        //   primitive types of the primitive and array members: Int32 ×3, Single, Int32, Int32, Boolean, Single, Int32
        Hex("08 08 08 0B 08 08 01 0B 08"),
        //   library id 2
        Hex("02000000"),
        //   values: moneyCount 250
        Hex("FA000000"),
        //   lastSceneName: BinaryObjectString (type 6), id 3, "Lobby"
        Hex("06 03000000 05"), A("Lobby"),
        //   levelNumber 3, gameFinishedCounter 0
        Hex("03000000 00000000"),
        //   skinsProgress → MemberReference (type 9) to id 4, skinsRvProgress → id 5
        Hex("09 04000000 09 05000000"),
        //   lastSkinNumber 1, elementsForRvOpened → id 6
        Hex("01000000 09 06000000"),
        //   enemiesDopSpeed 0.2f = 0x3E4CCCCD, keysForChestsCount 2
        Hex("CDCC4C3E 02000000"),
        // ArraySinglePrimitive: type 15, id 4, 13 entries of Single: 10f (0x41200000), 0.5f (0x3F000000), then 11 zeros
        Hex("0F 04000000 0D000000 0B 00002041 0000003F"), new byte[11 * 4],
        // ArraySinglePrimitive: id 5, 13 entries of Int32: 0, 2, then 11 zeros
        Hex("0F 05000000 0D000000 08 00000000 02000000"), new byte[11 * 4],
        // ArraySinglePrimitive: id 6, 6 entries of Boolean, one byte each
        Hex("0F 06000000 06000000 01 00 01 00 00 00 00"),
        // MessageEnd
        Hex("0B"));

    [Fact]
    public void Writer_produces_the_hand_checked_bytes()
    {
        Assert.Equal(Convert.ToHexString(FixtureBytes), Convert.ToHexString(SaveFile.Write(FixtureRecord())));
    }

    [Fact]
    public void Hand_checked_bytes_read_back_as_the_fixture()
    {
        var mends = new List<string>();
        var r = SaveFile.Read(FixtureBytes, new SaveData().ToRecord(), mends, out var error);
        Assert.Null(error);
        Assert.Empty(mends);
        AssertSame(FixtureRecord(), r!);
    }

    [Fact]
    public void Null_scene_name_is_written_as_object_null_and_arrays_take_the_next_ids()
    {
        var f = FixtureRecord();
        var r = new SaveData.Record(f.moneyCount, null, f.levelNumber, f.gameFinishedCounter, f.skinsProgress,
            f.skinsRvProgress, f.lastSkinNumber, f.elementsForRvOpened, f.enemiesDopSpeed, f.keysForChestsCount);
        var bytes = SaveFile.Write(r);
        // Between money and level: ObjectNull (type 10) instead of the string record; the first array is id 3.
        var values = Concat(Hex("FA000000 0A 03000000 00000000 09 03000000 09 04000000"));
        Assert.Contains(Convert.ToHexString(values), Convert.ToHexString(bytes));
        var mends = new List<string>();
        var back = SaveFile.Read(bytes, new SaveData().ToRecord(), mends, out _);
        Assert.Equal(" ", back!.lastSceneName);
        Assert.Contains(mends, m => m.Contains("lastSceneName is null"));
    }

    [Fact]
    public void File_from_another_writer_loads_and_round_trips_every_field()
    {
        var other = ClassStream("SaveData", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", SaveMembers());
        var expected = new SaveData.Record(1234, "Level_07", 7, 0,
            new float[] { 10, 0.4f, 10, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0.8f }, new[] { 0, 0, 3, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0 },
            2, new[] { false, true, false, false, true, false }, 0.6f, 1);

        var mends = new List<string>();
        var first = SaveFile.Read(other, new SaveData().ToRecord(), mends, out var error);
        Assert.Null(error);
        Assert.Empty(mends);
        AssertSame(expected, first!);

        var again = SaveFile.Read(SaveFile.Write(first!), new SaveData().ToRecord(), mends, out error);
        Assert.Null(error);
        AssertSame(expected, again!);
    }

    internal static void AssertSame(SaveData.Record e, SaveData.Record a)
    {
        Assert.Equal(e.moneyCount, a.moneyCount);
        Assert.Equal(e.lastSceneName, a.lastSceneName);
        Assert.Equal(e.levelNumber, a.levelNumber);
        Assert.Equal(e.gameFinishedCounter, a.gameFinishedCounter);
        Assert.Equal(e.skinsProgress, a.skinsProgress);
        Assert.Equal(e.skinsRvProgress, a.skinsRvProgress);
        Assert.Equal(e.lastSkinNumber, a.lastSkinNumber);
        Assert.Equal(e.elementsForRvOpened, a.elementsForRvOpened);
        Assert.Equal(e.enemiesDopSpeed, a.enemiesDopSpeed);
        Assert.Equal(e.keysForChestsCount, a.keysForChestsCount);
    }
}
