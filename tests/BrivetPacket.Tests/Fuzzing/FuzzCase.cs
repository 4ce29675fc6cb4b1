using System.Diagnostics;

namespace Quillmoor.BrivetPackets.Tests.Fuzzing;

/// <summary>
/// Runs one input through both read entries. Only the library's own exception may come out of
/// Deserialize, DeserializeNext must never throw, and the two must agree; anything else is a bug
/// and surfaces as an exception of another type.
/// </summary>
public static class FuzzCase
{
    /// <summary>What one case did: accepted or rejected, the bug if any, and its cost on this thread.</summary>
    public readonly record struct Outcome(bool Accepted, Exception? Bug, long Allocated, TimeSpan Took);

    public static Outcome Measure(byte[] input)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        bool accepted = false;
        Exception? bug = null;
        try
        {
            accepted = Run(input);
        }
        catch (Exception error)
        {
            bug = error;
        }

        TimeSpan took = Stopwatch.GetElapsedTime(start);
        return new Outcome(accepted, bug, GC.GetAllocatedBytesForCurrentThread() - before, took);
    }

    public static bool Run(byte[] input)
    {
        PacketReadResult next = BrivetPacket.DeserializeNext(input);
        BrivetPacket packet;
        try
        {
            packet = BrivetPacket.Deserialize(input);
        }
        catch (BrivetPacketException error)
        {
            bool agrees = next.Status != PacketReadStatus.Complete
                && (error.IsCutShort || next.Status == PacketReadStatus.Malformed || input.Length > BrivetPacket.MaxStreamLength);
            Check(agrees, $"Deserialize failed with '{error.Message}' but DeserializeNext said {next.Status}");
            return false;
        }

        Check(next.Status == PacketReadStatus.Complete ? Same(packet, next.Packet!) : input.Length > BrivetPacket.MaxStreamLength, $"Deserialize read a packet but DeserializeNext said {next.Status}");
        Check(Same(packet, BrivetPacket.Deserialize(BrivetPacket.Serialize(packet))), "a packet read from the wire does not survive a second round trip");
        return true;
    }

    public static bool Same(BrivetPacket a, BrivetPacket b) =>
        a.GetType() == b.GetType() && a.Tag == b.Tag && a.NetId == b.NetId && a.GameId == b.GameId && (a, b) switch
        {
            (BrivetPacketVector3 u, BrivetPacketVector3 v) => Bits(u.X) == Bits(v.X) && Bits(u.Y) == Bits(v.Y) && Bits(u.Z) == Bits(v.Z),
            (BrivetPacketMatrix<int> u, BrivetPacketMatrix<int> v) =>
                u.Values is null ? v.Values is null : v.Values is not null && u.Values.Length == v.Values.Length
                && u.Values.Zip(v.Values).All(rows => rows.First is null ? rows.Second is null : rows.Second is not null && rows.First.SequenceEqual(rows.Second)),
            _ => true,
        };

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    private static void Check(bool condition, string problem)
    {
        if (!condition)
        {
            throw new InvalidOperationException(problem);
        }
    }
}
