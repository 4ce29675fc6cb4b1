/*
 * Exercises Deserialize on record layouts put together by hand with StreamBuilder: repeated class
 * descriptions, forward references, null runs, reordered members and trailing bytes. Most tests go
 * through ReadBoth, which first has Microsoft's decoder accept the stream and then returns this
 * library's result. The ones that call Deserialize directly skip that cross-check. In these
 * streams the packet to return is the object with id 1, wherever it stands.
 */
using System.Formats.Nrbf;
using Quillmoor.BrivetPackets.Tests.Fixtures;
using static Quillmoor.BrivetPackets.Tests.Fixtures.StreamBuilder;

namespace Quillmoor.BrivetPackets.Tests;

/// <summary>Hand-built streams in the shapes MS-NRBF allows but our writer never produces.</summary>
public class ReaderTests
{
    /// <summary>
    /// ClassWithId(-5, 4) carries only its own id and the id of the object whose class it shares;
    /// the Int32 after it is the tag's value. Object 4 holds 0, so a reader that took the wrong
    /// object would not return Welcome.
    /// </summary>
    [Fact]
    public void ClassWithIdRepeatsAnEarlierClassDescription()
    {
        // An unreferenced PacketTag object (id 4) describes the class; the root's tag repeats it by ClassWithId.
        byte[] bytes = Streams.Start()
            .TagRecord(4, 0)
            .Class(1, PacketClass, 2, Streams.PacketMembers(7, null))
            .ClassWithId(-5, 4).Int32((int)PacketTag.Welcome)
            .Id(7).Id(null)
            .End().ToArray();

        BrivetPacket read = ReadBoth(bytes);

        Assert.Equal((PacketTag.Welcome, (int?)7, (int?)null), (read.Tag, read.NetId, read.GameId));
    }

    /// <summary>
    /// Object 6 is a complete packet full of nines that serves only as the description for root 1,
    /// so any 9 in the result means the wrong object was returned. The tag's class is likewise
    /// taken from object -7: a description may be found under a negative id, while the root points
    /// at its tag by the positive id 8.
    /// </summary>
    [Fact]
    public void ClassWithIdCanDescribeTheRootFromAnEarlierPacket()
    {
        byte[] bytes = Streams.Start()
            .Class(6, Vector3Class, 2, Streams.Vector3Members()).Single(9).Single(9).Single(9).TagRecord(-7, 4).Id(9).Id(9)
            .ClassWithId(1, 6).Single(1).Single(2).Single(3).Reference(8).Id(5).Id(3)
            .ClassWithId(8, -7).Int32(5)
            .End().ToArray();

        var read = Assert.IsType<BrivetPacketVector3>(ReadBoth(bytes));

        Assert.Equal((PacketTag.PlayerVelocity, (int?)5, (int?)3, 1f, 2f, 3f), (read.Tag, read.NetId, read.GameId, read.X, read.Y, read.Z));
    }

    [Fact]
    public void ReferencesMayNameObjectsThatComeLater()
    {
        // The tag, the jagged array and a row all come after the references to them; the rows come in reverse id order.
        byte[] bytes = Streams.Start()
            .Class(1, MatrixClass, 2, Streams.MatrixMembers(2, 3))
            .Reference(3).Reference(9).Id(2).Id(3)
            .JaggedArray(3, 3).Reference(20).Int32Array(12, 4, 4).Reference(20)
            .Int32Array(20, 1, 2, 3)
            .TagRecord(9, (int)PacketTag.SpawnPlayers)
            .End().ToArray();

        var read = Assert.IsType<BrivetPacketMatrix<int>>(ReadBoth(bytes));

        Assert.Equal(PacketTag.SpawnPlayers, read.Tag);
        Assert.Equal(new int[]?[] { [1, 2, 3], [4, 4], [1, 2, 3] }, read.Values);
        // Rows 0 and 2 both refer to object 20, and they must come back as the same array
        // instance, not as two equal copies.
        Assert.Same(read.Values![0], read.Values[2]);
    }

    /// <summary>
    /// Null Values is a state of its own, distinct from an array with no rows. Writing the packet
    /// again must give the same bytes, which also pins the object ids, such as -3 for the tag.
    /// </summary>
    [Fact]
    public void AMatrixWithoutRowsAsTheStockFormatterWritesItHasNullValues()
    {
        byte[] bytes = Streams.Start()
            .Class(1, MatrixClass, 2, Streams.MatrixMembers(4, 2))
            .Null().TagRecord(-3, (int)PacketTag.SpawnPlayers).Id(4).Id(2)
            .End().ToArray();

        var read = Assert.IsType<BrivetPacketMatrix<int>>(BrivetPacket.Deserialize(bytes));

        Assert.Equal((PacketTag.SpawnPlayers, (int?)4, (int?)2), (read.Tag, read.NetId, read.GameId));
        Assert.Null(read.Values);
        Assert.Equal(bytes, BrivetPacket.Serialize(read));
    }

    /// <summary>
    /// 255 is the largest run whose count fits the one-byte record and 256 the smallest that needs
    /// the four-byte one, so the cases cover both records on either side of the border.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(1000)]
    public void RunsOfMissingRowsComeAsObjectNullMultiple(int run)
    {
        StreamBuilder b = Streams.Start()
            .Class(1, MatrixClass, 2, Streams.MatrixMembers(null, null))
            .Reference(3).TagRecord(-4, 10).Id(null).Id(null)
            .JaggedArray(3, run + 3).Reference(5);
        _ = run < 256 ? b.NullMultiple256((byte)run) : b.NullMultiple(run);
        byte[] bytes = b.Null().Reference(6).Int32Array(5, 1, 7).Int32Array(6, 2, 8).End().ToArray();

        // Microsoft's decoder takes only single ObjectNulls among primitive-array rows, though MS-NRBF allows null runs there.
        var read = (BrivetPacketMatrix<int>)BrivetPacket.Deserialize(bytes);

        Assert.Equal(run + 3, read.Values!.Length);
        Assert.Equal(new int[]?[] { [1, 7] }, read.Values[..1]);
        Assert.Equal(new int[]?[] { [2, 8] }, read.Values[^1..]);
        Assert.All(read.Values[1..^1], row => Assert.Null(row));
    }

    /// <summary>
    /// The shuffled declaration reads GameId, Z, Tag, X, NetId, Y, and the values follow in that
    /// same order: 3, 30, 3, 10, 5, 20. A reader that went by position would mix them up.
    /// </summary>
    [Fact]
    public void MembersAreMappedByNameInAnyOrder()
    {
        Member[] members = Streams.Vector3Members();
        byte[] bytes = Streams.Start()
            .Class(1, Vector3Class, 2, members[5], members[2], members[3], members[0], members[4], members[1])
            .Id(3).Single(30).TagRecord(-3, 3).Single(10).Id(5).Single(20)
            .End().ToArray();

        var read = Assert.IsType<BrivetPacketVector3>(ReadBoth(bytes));

        Assert.Equal((PacketTag.PlayerMove, (int?)5, (int?)3, 10f, 20f, 30f), (read.Tag, read.NetId, read.GameId, read.X, read.Y, read.Z));
    }

    /// <summary>
    /// The class record names a type for each id, and here that declaration always disagrees with
    /// what is sent: declared present but sent as null, or the reverse. The value sent must decide.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void EitherIdTypeNameAcceptsEitherCoding(bool declaredPresent, bool sentPresent)
    {
        byte[] bytes = Streams.Start()
            .Class(1, PacketClass, 2, Member.Tag("<Tag>k__BackingField"), Member.Id("<NetId>k__BackingField", declaredPresent), Member.Id("<GameId>k__BackingField", declaredPresent))
            .TagRecord(-3, 7).Id(sentPresent ? 4 : null).Id(sentPresent ? 2 : null)
            .End().ToArray();

        BrivetPacket read = ReadBoth(bytes);

        Assert.Equal(sentPresent ? (4, 2) : ((int?)null, (int?)null), (read.NetId, read.GameId));
    }

    /// <summary>Our reader's result, after checking that Microsoft's decoder also takes the stream as valid MS-NRBF.</summary>
    private static BrivetPacket ReadBoth(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        // Run only for the exception it throws on a stream it rejects, so a badly built test
        // stream fails here and isn't mistaken for a reader error.
        _ = NrbfDecoder.Decode(stream, leaveOpen: true);
        return BrivetPacket.Deserialize(bytes);
    }

    /// <summary>
    /// The tail starts with a full second packet, so reading on would show up as Welcome, and it
    /// ends in bytes that are no packet at all.
    /// </summary>
    [Fact]
    public void BytesAfterMessageEndAreIgnored()
    {
        byte[] first = BrivetPacket.Serialize(new BrivetPacket(PacketTag.GameInfo, 5, 3));
        byte[] bytes = [.. first, .. BrivetPacket.Serialize(new BrivetPacket(PacketTag.Welcome)), 0xFF, 0x00];

        BrivetPacket read = ReadBoth(bytes);

        Assert.Equal((PacketTag.GameInfo, (int?)5, (int?)3), (read.Tag, read.NetId, read.GameId));
    }

    /// <summary>
    /// The tag is an open number: a value with no enum name is kept as it is instead of being
    /// refused.
    /// </summary>
    [Fact]
    public void TagsOutsideTheKnownRangeStillRead()
    {
        Assert.Equal((PacketTag)99, BrivetPacket.Deserialize(Streams.Packet(99, null, null)).Tag);
    }
}
