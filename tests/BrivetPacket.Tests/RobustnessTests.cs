/*
 * Feeds Deserialize broken input and requires a BrivetPacketException each time, in three groups.
 * Malformed pairs a stream with part of the expected message and often the offset; ValidStreams
 * are cut at each length; HugeLengths claim sizes far beyond the bytes present and are also held
 * to a limit on allocation. Streams.Start supplies the header and library record, and the small
 * builders here add the opening of a packet or matrix for a case to finish wrongly.
 */
using Quillmoor.BrivetPackets.Tests.Fixtures;
using static Quillmoor.BrivetPackets.Tests.Fixtures.StreamBuilder;

namespace Quillmoor.BrivetPackets.Tests;

/// <summary>Malformed and hostile streams: each fails with the library's exception, saying what and where.</summary>
public class RobustnessTests
{
    /// <summary>
    /// Leaves the class record open: the caller still has to append the tag and then both ids, or
    /// whatever should fail in their place.
    /// </summary>
    private static StreamBuilder PacketClassRecord() => Streams.Start().Class(1, PacketClass, 2, Streams.PacketMembers(1, 1));

    /// <summary>
    /// The last column is the byte offset to expect, and 0 means that it isn't checked. The header
    /// takes 17 bytes, so a library record begins at 17, and the first record after Streams.Start
    /// begins at 90. The version is reported at 9, past the kind byte and two Int32 ids, and a
    /// missing root at 1, where the header states the root id.
    /// </summary>
    public static TheoryData<string, byte[], string, int> Malformed => new()
    {
        { "empty", [], "stream is empty", 0 },
        { "no header", [11], "does not start with a SerializationHeaderRecord", 0 },
        { "version 2.0", new StreamBuilder().Header(major: 2).End().ToArray(), "format version 2.0", 9 },
        { "unknown library", new StreamBuilder().Header().LibraryRecord(name: "Evil, Version=6.6.6.6").End().ToArray(), "unknown library 'Evil", 17 },
        {
            "unknown class",
            Streams.Start().Class(1, "System.Diagnostics.Process", 2, Member.Int32("x")).Int32(0).End().ToArray(),
            "unknown class 'System.Diagnostics.Process'", 90
        },
        { "record kind outside the list", Streams.Start().Raw(6, 1, 0, 0, 0, 1, (byte)'a').End().ToArray(), "BinaryObjectString (6) is not accepted", 90 },
        { "unknown record kind", Streams.Start().Raw(0x77).ToArray(), "unknown record kind 119", 90 },
        { "null at the top level", Streams.Start().Null().End().ToArray(), "ObjectNull is not allowed at the top level", 90 },
        { "root never defined", Streams.Start().TagRecord(4, 1).End().ToArray(), "root object 1, which the stream never defines", 1 },
        { "root is not a packet", Streams.Start().TagRecord(1, 1).End().ToArray(), "root object 1 is a Tag, not a packet", 90 },
        { "library id not defined", new StreamBuilder().Header().Class(1, PacketClass, 2, Streams.PacketMembers(1, 1)).ToArray(), "library id 2 names no earlier BinaryLibrary", 0 },
        { "unknown member", Streams.Start().Class(1, PacketClass, 2, Member.Tag("<Tag>k__BackingField"), Member.Id("<NetId>k__BackingField", true), Member.Id("_evil", true)).ToArray(), "no member '_evil'", 0 },
        { "member named twice", Streams.Start().Class(1, PacketClass, 2, Member.Tag("<Tag>k__BackingField"), Member.Id("<NetId>k__BackingField", true), Member.Id("<NetId>k__BackingField", true)).ToArray(), "named twice", 0 },
        { "member of the wrong type", Streams.Start().Class(1, PacketClass, 2, Member.Int32("<Tag>k__BackingField"), Member.Id("<NetId>k__BackingField", true), Member.Id("<GameId>k__BackingField", true)).ToArray(), "member Tag of class Packet has the wrong type", 0 },
        { "too few members", Streams.Start().Class(1, PacketClass, 2, Member.Tag("<Tag>k__BackingField")).ToArray(), "declares 1 members; it has 3", 90 },
        { "ClassWithId without a description", Streams.Start().ClassWithId(1, 7).End().ToArray(), "class metadata 7", 90 },
        { "packet where the tag belongs", PacketClassRecord().Class(3, PacketClass, 2, Streams.PacketMembers(1, 1)).ToArray(), "found a Packet object where a Tag belongs", 0 },
        { "dangling reference", PacketClassRecord().Reference(3).Id(1).Id(1).End().ToArray(), "reference to object 3, which the stream never defines", 0 },
        { "reference of the wrong kind", PacketClassRecord().Reference(3).Id(1).Id(1).Int32Array(3, 1).End().ToArray(), "a Int32Array, where a Tag belongs", 0 },
        { "id defined twice", Streams.Start().TagRecord(3, 1).TagRecord(3, 2).End().ToArray(), "object id 3 defined twice", 0 },
        { "reference to a negative id", PacketClassRecord().Reference(-3).ToArray(), "only positive ids", 0 },
        { "id of the wrong primitive type", PacketClassRecord().TagRecord(-3, 1).Raw(8, 9, 0, 0, 0, 0, 0, 0, 0, 0).ToArray(), "NetId has primitive type 9", 0 },
        { "null run overruns the rows", MatrixRecord().Reference(3).TagRecord(-4, 10).Id(1).Id(1).JaggedArray(3, 2).NullMultiple256(3).End().ToArray(), "run of 3 null rows where 2 rows are left", 0 },
        { "rows of another type", MatrixRecord().Reference(3).TagRecord(-4, 10).Id(1).Id(1).JaggedArray(3, 1).Raw(15, 5, 0, 0, 0, 1, 0, 0, 0, 11, 0, 0, 0, 0).End().ToArray(), "primitive type 11", 0 },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedStreamsFailWithWhatAndWhere(string name, byte[] bytes, string problem, int offset)
    {
        // Assert.Throws wants this exact type, so an index or overflow exception escaping from the
        // reader fails the test.
        var error = Assert.Throws<BrivetPacketException>(() => BrivetPacket.Deserialize(bytes));

        Assert.True(error.Message.Contains(problem, StringComparison.Ordinal), $"{name}: {error.Message}");
        Assert.Contains("(at byte ", error.Message);
        if (offset > 0)
        {
            Assert.Equal(offset, error.Offset);
        }
    }

    public static TheoryData<string, byte[]> ValidStreams => new()
    {
        { "FindGame", BrivetPacket.Serialize(new BrivetPacket(PacketTag.FindGame)) },
        { "PlayerMove", BrivetPacket.Serialize(new BrivetPacketVector3(PacketTag.PlayerMove, 5, 3, 1, 2, 3)) },
        { "SpawnPlayers", BrivetPacket.Serialize(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, 1, 2, [[1, 2], null, [], [3, 4]])) },
    };

    /// <summary>
    /// Cuts run from 0 to one byte short of the whole, so the empty stream counts as cut short too.
    /// The matrix case takes the cuts through rows, an empty row and a missing one.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValidStreams))]
    public void AStreamCutAtAnyByteFailsAsCutShort(string name, byte[] bytes)
    {
        for (int cut = 0; cut < bytes.Length; cut++)
        {
            var error = Assert.Throws<BrivetPacketException>(() => BrivetPacket.Deserialize(bytes[..cut]));
            Assert.True(error.IsCutShort, $"{name} cut at {cut}: {error.Message}");
        }
    }

    /// <summary>
    /// The first length decodes, seven bits at a time from the low end, to 2,000,000,000. The
    /// second is 4,294,967,295, which would turn into -1 if forced into an int. The 36 in the last
    /// case is the length of the class name that follows it, so the member count is the first thing
    /// wrong there.
    /// </summary>
    public static TheoryData<string, byte[]> HugeLengths => new()
    {
        { "string of two billion bytes", Streams.Start().Raw(5, 1, 0, 0, 0, 0x80, 0xA8, 0xD6, 0xB9, 0x07).Raw(new byte[280]).ToArray() },
        { "string length over 2^31", Streams.Start().Raw(5, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F).Raw(new byte[280]).ToArray() },
        { "row of two billion ints", HugeMatrix().JaggedArray(3, 1).Raw(15, 5, 0, 0, 0).Int32(2_000_000_000).Raw(8).Raw(new byte[100]).ToArray() },
        { "two billion rows", HugeMatrix().JaggedArray(3, 2_000_000_000).NullMultiple(2_000_000_000).End().ToArray() },
        { "two billion members", Streams.Start().Raw(5, 1, 0, 0, 0).Raw(36).Raw("Quillmoor.BrivetPackets.BrivetPacket"u8.ToArray()).Int32(2_000_000_000).Raw(new byte[200]).ToArray() },
    };

    [Theory]
    [MemberData(nameof(HugeLengths))]
    public void HugeLengthPrefixesFailAtOnceWithoutAllocatingForThem(string name, byte[] bytes)
    {
        // A first read gets one-time costs such as static initialization out of the way, so they
        // don't count against the measured call.
        BrivetPacket.Deserialize(BrivetPacket.Serialize(new BrivetPacket(PacketTag.Welcome)));
        // The counter covers this thread alone, so tests running in parallel don't disturb it; the
        // call under test must therefore stay on the same thread.
        long before = GC.GetAllocatedBytesForCurrentThread();

        var error = Assert.Throws<BrivetPacketException>(() => BrivetPacket.Deserialize(bytes));

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The allowance of 65,536 bytes leaves room for the exception and its message but not for
        // a buffer sized by the claimed length: two billion ints would take 8 GB.
        Assert.True(allocated < 64 * 1024, $"{name}: {allocated} bytes allocated for a {bytes.Length}-byte stream");
        Assert.True(bytes.Length < 1024, name);
        Assert.NotEmpty(error.Message);
    }

    /// <summary>
    /// After this the stream needs the Values member, the tag and both ids, in that order.
    /// </summary>
    private static StreamBuilder MatrixRecord() => Streams.Start().Class(1, MatrixClass, 2, Streams.MatrixMembers(1, 1));

    /// <summary>
    /// Completes the root with Values pointing at object 3, which the caller must append as the
    /// jagged array whose size is in question.
    /// </summary>
    private static StreamBuilder HugeMatrix() => MatrixRecord().Reference(3).TagRecord(-4, 10).Id(1).Id(1);
}
