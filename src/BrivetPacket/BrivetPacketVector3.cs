namespace Quillmoor.BrivetPackets;

/// <summary>A packet carrying a car's position, rotation (Euler degrees) or velocity.</summary>
[Serializable]
public sealed class BrivetPacketVector3 : BrivetPacket
{
    /// <summary>Creates a vector packet; a car's state always names its player and game.</summary>
    public BrivetPacketVector3(PacketTag tag, int netId, int gameId, float x, float y, float z)
        : this(tag, (int?)netId, gameId, x, y, z)
    {
    }

    // A peer may send the ids as null; the reader keeps what the stream says.
    internal BrivetPacketVector3(PacketTag tag, int? netId, int? gameId, float x, float y, float z)
        : base(tag, netId, gameId)
    {
        X = x;
        Y = y;
        Z = z;
    }

    /// <summary>
    /// Reads a vector state from a stream in the library's own layout without making a packet, for a relay that
    /// handles many a second; <paramref name="length"/> is the stream's, which may end before the bytes do. False
    /// for any other stream, which <see cref="BrivetPacket.Deserialize"/> may still read.
    /// </summary>
    public static bool TryReadWritten(ReadOnlySpan<byte> bytes, out PacketTag tag, out int? netId, out int? gameId,
        out float x, out float y, out float z, out int length) =>
        Wire.CanonicalReader.TryReadVector(bytes, out tag, out netId, out gameId, out x, out y, out z, out length);

    /// <summary>First component.</summary>
    public float X { get; }

    /// <summary>Second component.</summary>
    public float Y { get; }

    /// <summary>Third component.</summary>
    public float Z { get; }
}
