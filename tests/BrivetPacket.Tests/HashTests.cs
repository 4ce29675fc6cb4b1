/*
 * Pins packet hash codes to fixed numbers, and shows that a vector packet hashes like a base
 * packet with the same tag and ids while Equals still goes by reference.
 */
namespace Quillmoor.BrivetPackets.Tests;

public class HashTests
{
    /// <summary>
    /// The numbers fit 206839 + 529 * tag + 23 * netId + gameId, with null counting as 0. GameInfo
    /// (7) with 5 and 3 adds 3703, 115 and 3; two int.MaxValue ids add 24 * int.MaxValue, which
    /// wraps to -24.
    /// </summary>
    [Theory]
    [InlineData(PacketTag.ConnectClient, null, null, 206839)]
    [InlineData(PacketTag.GameInfo, 5, 3, 210660)]
    [InlineData(PacketTag.DisconnectClient, null, null, 207368)]
    [InlineData(PacketTag.PlayerMove, int.MaxValue, int.MaxValue, 208402)]
    [InlineData(PacketTag.Welcome, -4, 0, 206839 + 529 * 11 - 92)]
    public void HashCombinesTagAndIdsWithWrapping(PacketTag tag, int? netId, int? gameId, int expected)
    {
        Assert.Equal(expected, new BrivetPacket(tag, netId, gameId).GetHashCode());
    }

    [Fact]
    public void DerivedPacketsHashTheSameFieldsAndStayReferenceEqual()
    {
        var vector = new BrivetPacketVector3(PacketTag.GameInfo, 5, 3, 1, 2, 3);
        var twin = new BrivetPacket(PacketTag.GameInfo, 5, 3);

        Assert.Equal(210660, vector.GetHashCode());
        Assert.False(twin.Equals(new BrivetPacket(PacketTag.GameInfo, 5, 3)));
    }
}
