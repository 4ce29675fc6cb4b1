/*
 * Checks the bytes that BrivetPacket.Serialize produces. The layout tests compare the whole output
 * with a stream the Streams helpers build from the same tag number, ids and payload. Others look
 * into the bytes themselves for closing records or for type and member names, with Count and
 * NextIndex doing the raw search.
 */
using System.Text;
using Quillmoor.BrivetPackets.Tests.Fixtures;

namespace Quillmoor.BrivetPackets.Tests;

/// <summary>The writer's bytes, compared with streams built record by record.</summary>
public class WireLayoutTests
{
    [Theory]
    [InlineData(PacketTag.ConnectClient, null, null)]
    [InlineData(PacketTag.DisconnectClient, null, null)]
    [InlineData(PacketTag.GameInfo, 5, 3)]
    [InlineData(PacketTag.Welcome, null, 1)]
    [InlineData(PacketTag.FindGame, 4, null)]
    public void BasePacketMatchesTheFormatterLayout(PacketTag tag, int? netId, int? gameId)
    {
        Assert.Equal(Streams.Packet((int)tag, netId, gameId), BrivetPacket.Serialize(new BrivetPacket(tag, netId, gameId)));
    }

    [Fact]
    public void PacketWithoutIdsEndsWithTwoObjectNullsAfterTheInlineTag()
    {
        byte[] bytes = BrivetPacket.Serialize(new BrivetPacket(PacketTag.FindGame));

        // Read from the end: 11 closes the message, the two 10s are null records for the absent
        // ids, and 2, 0, 0, 0 is the tag as a little-endian 32-bit integer.
        Assert.Equal(new byte[] { 2, 0, 0, 0, 10, 10, 11 }, bytes[^7..]);
        Assert.Equal(2, Count(bytes, StreamBuilder.NullableInt32));
    }

    [Fact]
    public void PlayerMoveListsSixMembersWithTypedIds()
    {
        var packet = new BrivetPacketVector3(PacketTag.PlayerMove, 5, 3, 1.5f, -2f, 1e9f);
        byte[] bytes = BrivetPacket.Serialize(packet);

        Assert.Equal(Streams.Vector3(3, 5, 3, 1.5f, -2f, 1e9f), bytes);
        Assert.Equal(0, Count(bytes, StreamBuilder.NullableInt32));
        Assert.Equal(2, Count(bytes, "\u000cSystem.Int32"));
        string text = Encoding.UTF8.GetString(bytes);
        int[] positions = [.. new[] { "\u0012<X>", "\u0012<Y>", "\u0012<Z>", "+<Tag>", "+<NetId>", "+<GameId>" }
            .Select(name => text.IndexOf(name, StringComparison.Ordinal))];
        // IndexOf gives -1 for a missing name, and a -1 in first place would still pass the order
        // check below.
        Assert.All(positions, p => Assert.True(p > 0));
        Assert.Equal(positions.Order(), positions);
    }

    [Fact]
    public void MatrixWritesReferencesThenRowArrays()
    {
        int[]?[] rows = [[2, 11], null, [], [0, 12]];

        Assert.Equal(
            Streams.Matrix(10, null, 6, rows),
            BrivetPacket.Serialize(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, 6, rows)));
    }

    [Fact]
    public void EmptyMatrixIsAZeroLengthArray()
    {
        Assert.Equal(
            Streams.Matrix(10, 1, 1, []),
            BrivetPacket.Serialize(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, 1, 1, [])));
    }

    [Fact]
    public void OnlyThePacketClassesHaveAWireForm()
    {
        Assert.Throws<ArgumentException>(() => BrivetPacket.Serialize(new BrivetPacketMatrix<float>(PacketTag.SpawnPlayers, 1, 1, [])));
        Assert.Throws<ArgumentException>(() => BrivetPacket.Serialize(new LocalPacket()));
    }

    /// <summary>
    /// Carries a valid tag, so its refusal comes from the type.
    /// </summary>
    private sealed class LocalPacket() : BrivetPacket(PacketTag.Welcome);

    private static int Count(byte[] haystack, string needle)
    {
        byte[] pattern = Encoding.UTF8.GetBytes(needle);
        int count = 0;
        for (int i = haystack.AsSpan().IndexOf(pattern); i >= 0; i = NextIndex(haystack, pattern, i))
        {
            count++;
        }

        return count;
    }

    private static int NextIndex(byte[] haystack, byte[] pattern, int from)
    {
        // The hit is relative to the slice, so from + 1 is added back: from 4 and a hit at 2 give
        // 7.
        int next = haystack.AsSpan(from + 1).IndexOf(pattern);
        return next < 0 ? -1 : from + 1 + next;
    }
}
