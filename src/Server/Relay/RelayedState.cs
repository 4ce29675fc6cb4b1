using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Relay;

/// <summary>
/// What the relay needs of a state datagram: its tag, its two ids and its three floats. The game's packet library
/// writes every state in one layout in which only those six values change, so a datagram that matches that layout
/// byte for byte elsewhere is read from their offsets without decoding the stream; any other (a peer with another
/// writer, say) is decoded in full.
/// </summary>
public readonly record struct RelayedState(PacketTag Tag, int? NetId, int? GameId, float X, float Y, float Z)
{
    /// <summary>The state the packet holds.</summary>
    public static RelayedState Of(BrivetPacketVector3 packet) => new(packet.Tag, packet.NetId, packet.GameId, packet.X, packet.Y, packet.Z);

    /// <summary>Reads a datagram in the library's own layout; false for anything else, which may still be a packet.</summary>
    public static bool TryRead(ReadOnlySpan<byte> datagram, out RelayedState state)
    {
        // A datagram is one packet: bytes after its end make it one the full decode refuses.
        bool read = BrivetPacketVector3.TryReadWritten(datagram, out PacketTag tag, out int? netId, out int? gameId,
            out float x, out float y, out float z, out int length) && length == datagram.Length;
        state = read ? new RelayedState(tag, netId, gameId, x, y, z) : default;
        return read;
    }
}
