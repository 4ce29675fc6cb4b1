/*
 * Covers the three answers DeserializeNext can give for a buffer of received bytes: Complete with
 * a packet and the length it used, Incomplete when more bytes are needed, and Malformed with an
 * error. The first tests walk over packet borders and cuts, the others separate bytes worth
 * waiting on from bytes that can never become a packet. A caller advances by Length after each
 * Complete and stops at any other status.
 */
using Quillmoor.BrivetPackets.Tests.Fixtures;

namespace Quillmoor.BrivetPackets.Tests;

/// <summary>DeserializeNext on the bytes a TCP connection has delivered so far.</summary>
public class StreamSplittingTests
{
    private static readonly byte[] GameInfo = BrivetPacket.Serialize(new BrivetPacket(PacketTag.GameInfo, 5, 3));
    private static readonly byte[] Spawn = BrivetPacket.Serialize(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, null, [[1, 9], [0, 4]]));

    [Fact]
    public void BackToBackPacketsAreSplitAtTheirMessageEnds()
    {
        byte[] received = [.. GameInfo, .. Spawn, .. GameInfo];
        var tags = new List<PacketTag>();

        ReadOnlySpan<byte> rest = received;
        PacketReadResult result;
        while ((result = BrivetPacket.DeserializeNext(rest)).Status == PacketReadStatus.Complete)
        {
            tags.Add(result.Packet!.Tag);
            // Length is what moves the loop on. After the third packet the rest is empty, which
            // reads as Incomplete and ends the loop.
            rest = rest[result.Length..];
        }

        Assert.Equal([PacketTag.GameInfo, PacketTag.SpawnPlayers, PacketTag.GameInfo], tags);
        Assert.Equal(PacketReadStatus.Incomplete, result.Status);
        Assert.True(rest.IsEmpty);
    }

    [Fact]
    public void APacketSplitAtAnyByteIsIncompleteUntilItsLastByteArrives()
    {
        for (int cut = 0; cut < Spawn.Length; cut++)
        {
            PacketReadResult partial = BrivetPacket.DeserializeNext(Spawn.AsSpan(0, cut));
            Assert.True(partial.Status == PacketReadStatus.Incomplete, $"cut at {cut}: {partial.Status} {partial.Error?.Message}");
            Assert.Null(partial.Packet);
        }

        // Ten bytes of the next packet follow, and Length must still be that of the first packet
        // alone, or the next read would start in the wrong place.
        PacketReadResult whole = BrivetPacket.DeserializeNext([.. Spawn, .. GameInfo.AsSpan(0, 10)]);
        Assert.Equal((PacketReadStatus.Complete, Spawn.Length), (whole.Status, whole.Length));
        Assert.Equal(new int[]?[] { [1, 9], [0, 4] }, ((BrivetPacketMatrix<int>)whole.Packet!).Values);
    }

    [Fact]
    public void MalformedBytesAreReportedWithTheReason()
    {
        // Byte 90 is the kind byte of the first record after the header and library record.
        // Swapping only that one keeps everything before it valid, so the error must name 90.
        byte[] bytes = [.. GameInfo[..90], 0x06, .. GameInfo[91..]];

        PacketReadResult result = BrivetPacket.DeserializeNext(bytes);

        Assert.Equal(PacketReadStatus.Malformed, result.Status);
        Assert.Equal(90, result.Error!.Offset);
        Assert.Contains("BinaryObjectString", result.Error.Message);
        Assert.Null(result.Packet);
    }

    /// <summary>
    /// The row would need 800,000 bytes for its values, of which none has arrived. Answering
    /// Incomplete would make a caller go on buffering for a packet that can't be accepted.
    /// </summary>
    [Fact]
    public void AStreamThatCanNeverFitTheLimitIsMalformedAtOnce()
    {
        // A 200 000-int row: the stream so far is short, but it could only complete past the limit.
        byte[] start = Streams.Start().Class(1, StreamBuilder.MatrixClass, 2, Streams.MatrixMembers(1, 1))
            .Reference(3).TagRecord(-4, 10).Id(1).Id(1).JaggedArray(3, 1).Reference(5)
            .Raw(15, 5, 0, 0, 0).Int32(200_000).Raw(8).ToArray();

        PacketReadResult result = BrivetPacket.DeserializeNext(start);

        Assert.Equal(PacketReadStatus.Malformed, result.Status);
        Assert.Contains("limit", result.Error!.Message);
    }

    [Fact]
    public void ALongStreamWithoutMessageEndIsMalformedOnceItReachesTheLimit()
    {
        // Rows within the limit each, but more of them than fit: waiting would never end.
        var b = Streams.Start().Class(1, StreamBuilder.MatrixClass, 2, Streams.MatrixMembers(1, 1))
            .Reference(3).TagRecord(-4, 10).Id(1).Id(1).JaggedArray(3, 1000);
        for (int i = 0; i < 1000; i++)
        {
            // Ids start at 5 to stay clear of 1 and 3, already taken by the root and the array.
            // Each row takes 10 bytes of record head and 80 of values, so a thousand of them come
            // to 90,000 bytes.
            b.Int32Array(5 + i, new int[20]);
        }

        byte[] bytes = b.End().ToArray();
        // Guards the test itself: if the limit were raised above this stream's size, the
        // assertions below would no longer be about the limit.
        Assert.True(bytes.Length > BrivetPacket.MaxStreamLength);

        Assert.Equal(PacketReadStatus.Incomplete, BrivetPacket.DeserializeNext(bytes.AsSpan(0, 10_000)).Status);
        Assert.Equal(PacketReadStatus.Malformed, BrivetPacket.DeserializeNext(bytes).Status);
        // The same bytes pass through Deserialize, so the limit belongs to DeserializeNext and
        // doesn't apply to a caller that already holds the whole stream.
        Assert.Equal(1000, ((BrivetPacketMatrix<int>)BrivetPacket.Deserialize(bytes)).Values!.Length);
    }
}
