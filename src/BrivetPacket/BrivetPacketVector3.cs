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

    /// <summary>First component.</summary>
    public float X { get; }

    /// <summary>Second component.</summary>
    public float Y { get; }

    /// <summary>Third component.</summary>
    public float Z { get; }
}
