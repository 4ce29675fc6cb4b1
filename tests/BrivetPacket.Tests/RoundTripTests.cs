/*
 * Sends packets through Serialize and then Deserialize and compares the results field by field,
 * for the base class, the vector and the matrix. The last test covers the ready-made disconnect
 * packet without serializing it.
 */
namespace Quillmoor.BrivetPackets.Tests;

public class RoundTripTests
{
    /// <summary>
    /// The cases include a tag without an enum name and the extremes of int, none of which may be
    /// refused or altered.
    /// </summary>
    [Theory]
    [InlineData(PacketTag.ConnectClient, null, null)]
    [InlineData(PacketTag.GameInfo, 5, 3)]
    [InlineData(PacketTag.Welcome, null, 9)]
    [InlineData(PacketTag.FindGame, -1, null)]
    [InlineData((PacketTag)42, int.MinValue, int.MaxValue)]
    public void BasePacketKeepsTagAndIds(PacketTag tag, int? netId, int? gameId)
    {
        var read = BrivetPacket.Deserialize(BrivetPacket.Serialize(new BrivetPacket(tag, netId, gameId)));

        // Compares the exact type, since a derived packet would also pass as a BrivetPacket.
        Assert.Equal(typeof(BrivetPacket), read.GetType());
        Assert.Equal((tag, netId, gameId), (read.Tag, read.NetId, read.GameId));
    }

    [Fact]
    public void VectorFloatsPassBitForBit()
    {
        // The third value is a NaN with extra payload bits. Comparing floats by value treats NaNs
        // as equal and -0 as 0, so only the bit patterns show a loss.
        float[] odd = [-0.0f, float.Epsilon, BitConverter.Int32BitsToSingle(0x7FC0_1234), float.NegativeInfinity];
        var sent = new BrivetPacketVector3(PacketTag.PlayerRotation, 2, 4, odd[0], odd[1], odd[2]);

        var read = Assert.IsType<BrivetPacketVector3>(BrivetPacket.Deserialize(BrivetPacket.Serialize(sent)));

        Assert.Equal((PacketTag.PlayerRotation, (int?)2, (int?)4), (read.Tag, read.NetId, read.GameId));
        Assert.Equal(
            new[] { odd[0], odd[1], odd[2] }.Select(BitConverter.SingleToInt32Bits),
            new[] { read.X, read.Y, read.Z }.Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void MatrixKeepsRowsOfAnyLengthAndMissingRows()
    {
        // Empty and missing rows are both present, and the nulls come as a pair in the middle and
        // as one at the end, so neither kind may turn into the other.
        int[]?[] rows = [[0, 7], [], null, null, [3, 9, 12], null];
        var sent = new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, 8, rows);

        var read = Assert.IsType<BrivetPacketMatrix<int>>(BrivetPacket.Deserialize(BrivetPacket.Serialize(sent)));

        Assert.Equal((PacketTag.SpawnPlayers, (int?)null, (int?)8), (read.Tag, read.NetId, read.GameId));
        Assert.Equal(rows, read.Values);
    }

    [Fact]
    public void MatrixWithNoRowsRoundTrips()
    {
        var read = (BrivetPacketMatrix<int>)BrivetPacket.Deserialize(BrivetPacket.Serialize(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, 1, 2, [])));

        // Assert.Empty fails on null, so zero rows must come back as an empty array.
        Assert.Empty(read.Values!);
    }

    [Fact]
    public void DisconnectPacketIsATagWithoutIds()
    {
        var packet = BrivetPacket.DisconnectPacket();

        Assert.Equal((PacketTag.DisconnectClient, (int?)null, (int?)null), (packet.Tag, packet.NetId, packet.GameId));
        // Each call has to build a new packet, so callers don't share one instance.
        Assert.NotSame(packet, BrivetPacket.DisconnectPacket());
    }
}
