/*
 * Checks RelayedState.TryRead, which picks the tag, ids and vector out of a serialized packet
 * without decoding it. One test compares its result with a full decode by the packet library, the
 * other alters a valid packet byte by byte to show that only the exact layout is accepted.
 */
using CityDrive.Server.Relay;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Tests;

public class RelayedStateTests
{
    /// <summary>
    /// Extreme and non-finite values must come through as they are, and the GameInfo row shows that
    /// the reader does not judge the tag.
    /// </summary>
    public static TheoryData<PacketTag, int, int, float, float, float> States => new()
    {
        { PacketTag.PlayerMove, 1, 1, 0, 0, 0 },
        { PacketTag.PlayerRotation, int.MaxValue, -7, -0.0f, float.NaN, float.Epsilon },
        { PacketTag.PlayerVelocity, 0, int.MinValue, float.MaxValue, float.NegativeInfinity, -123.25f },
        { PacketTag.GameInfo, 5, 3, 1, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void TheLibrarysOwnLayoutIsReadWithoutDecodingAndGivesWhatADecodeGives(PacketTag tag, int netId, int gameId, float x, float y, float z)
    {
        var packet = new BrivetPacketVector3(tag, netId, gameId, x, y, z);
        byte[] bytes = BrivetPacket.Serialize(packet);

        Assert.True(RelayedState.TryRead(bytes, out RelayedState read));
        Assert.Equal(RelayedState.Of(Assert.IsType<BrivetPacketVector3>(BrivetPacket.Deserialize(bytes))), read);
        Assert.Equal(new RelayedState(tag, netId, gameId, x, y, z), read);
    }

    [Fact]
    public void AnyChangeOutsideTheValuesOrOfTheLengthIsLeftToTheFullDecode()
    {
        byte[] bytes = BrivetPacket.Serialize(new BrivetPacketVector3(PacketTag.PlayerMove, 5, 3, 1, 2, 3));
        Assert.True(RelayedState.TryRead(bytes, out RelayedState original));

        // Counts the positions where a change is still read. Exactly 24 (6 values x 4 bytes) means
        // that no value byte is refused and no other byte is ignored.
        int readAnyway = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            byte[] changed = [.. bytes];
            // XOR with a non-zero value always changes the byte.
            changed[i] ^= 0x5A;
            // A changed byte is either one of a value's (read, and different) or refused.
            if (RelayedState.TryRead(changed, out RelayedState read))
            {
                readAnyway++;
                Assert.NotEqual(original, read);
            }
        }

        // The tag, two ids and three floats: 24 bytes.
        Assert.Equal(24, readAnyway);
        // One byte short, one too many and empty input must all give false, not an exception.
        Assert.False(RelayedState.TryRead(bytes.AsSpan(0, bytes.Length - 1), out _));
        Assert.False(RelayedState.TryRead([.. bytes, 0x0b], out _));
        Assert.False(RelayedState.TryRead([], out _));
    }
}
