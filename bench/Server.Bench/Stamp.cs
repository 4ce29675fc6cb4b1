using System.Diagnostics;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Bench;

/// <summary>
/// Carries who sent a state datagram and when in the vector's bits (the server relays them unchanged):
/// X = sender index, Y = send time in microseconds since the run's start, both as raw float bits.
/// </summary>
public readonly record struct Stamp(int Sender, long SentMicros)
{
    private static readonly long Origin = Stopwatch.GetTimestamp();

    /// <summary>
    /// Microseconds since the bench started. As float bits a stamp stays a tiny number for about 17 minutes (1.0 is
    /// 0x3F800000), well inside the states the server relays; past 18 minutes it reads as a speed over 150 m/s and is dropped.
    /// </summary>
    public static long NowMicros => (long)Stopwatch.GetElapsedTime(Origin).TotalMicroseconds;

    public static byte[] Packet(PacketTag tag, int netId, int gameId, int sender, long sentMicros) =>
        BrivetPacket.Serialize(new BrivetPacketVector3(tag, netId, gameId,
            BitConverter.Int32BitsToSingle(sender), BitConverter.Int32BitsToSingle((int)sentMicros), 0));

    public static Stamp Read(BrivetPacketVector3 packet) =>
        new(BitConverter.SingleToInt32Bits(packet.X), BitConverter.SingleToInt32Bits(packet.Y));
}
