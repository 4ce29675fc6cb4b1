namespace Quillmoor.BrivetPackets;

/// <summary>What <see cref="BrivetPacket.DeserializeNext"/> found at the start of the received bytes.</summary>
public readonly struct PacketReadResult
{
    private PacketReadResult(PacketReadStatus status, BrivetPacket? packet, int length, BrivetPacketException? error)
    {
        Status = status;
        Packet = packet;
        Length = length;
        Error = error;
    }

    /// <summary>Whether a packet was read, more bytes are needed, or the bytes are malformed.</summary>
    public PacketReadStatus Status { get; }

    /// <summary>The packet when <see cref="Status"/> is <see cref="PacketReadStatus.Complete"/>, else null.</summary>
    public BrivetPacket? Packet { get; }

    /// <summary>Bytes the packet's stream occupied, up to and including MessageEnd; 0 unless complete.</summary>
    public int Length { get; }

    /// <summary>What was wrong when <see cref="Status"/> is <see cref="PacketReadStatus.Malformed"/>, else null.</summary>
    public BrivetPacketException? Error { get; }

    internal static PacketReadResult Complete(BrivetPacket packet, int length) => new(PacketReadStatus.Complete, packet, length, null);

    internal static PacketReadResult Incomplete() => new(PacketReadStatus.Incomplete, null, 0, null);

    internal static PacketReadResult Malformed(BrivetPacketException error) => new(PacketReadStatus.Malformed, null, 0, error);
}
