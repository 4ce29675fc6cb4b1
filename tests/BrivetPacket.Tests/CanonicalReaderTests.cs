/*
 * Checks CanonicalReader.TryRead against PacketReader.Read on thousands of random packets.
 * RandomPacket builds them from a seeded Random, so a failure repeats, and Describe turns packets
 * into text that can be compared and printed. Packets fresh from the writer must be accepted by
 * the fast reader; for damaged streams it may refuse, but what it accepts must match the full
 * reader in content and length.
 */
using Quillmoor.BrivetPackets.Wire;

namespace Quillmoor.BrivetPackets.Tests;

/// <summary>
/// The fast reader of the writer's own layout must read every packet it accepts exactly as the full reader does,
/// and leave everything else to it.
/// </summary>
public class CanonicalReaderTests
{
    /// <summary>
    /// The order of the draws matters: one more call on the Random changes every later packet of a
    /// seed.
    /// </summary>
    static BrivetPacket RandomPacket(Random r)
    {
        var tag = (PacketTag)r.Next(-3, 16);
        int? net = r.Next(3) == 0 ? null : r.Next(int.MinValue, int.MaxValue);
        int? game = r.Next(3) == 0 ? null : r.Next(int.MinValue, int.MaxValue);
        // Takes random bits as a float, so NaN and infinities can turn up too.
        float F() => BitConverter.Int32BitsToSingle(r.Next(int.MinValue, int.MaxValue));
        // The last case always has one to eight rows of two numbers, such as [1, 105] for i = 5;
        // the case before it mixes null, empty and short rows.
        return r.Next(4) switch
        {
            0 => new BrivetPacket(tag, net, game),
            1 => new BrivetPacketVector3(tag, net, game, F(), F(), F()),
            2 => new BrivetPacketMatrix<int>(tag, net, game, r.Next(5) == 0 ? null :
                [.. Enumerable.Range(0, r.Next(0, 70)).Select(_ => r.Next(4) == 0 ? null : Enumerable.Range(0, r.Next(0, 4)).Select(_ => r.Next()).ToArray())]),
            _ => new BrivetPacketMatrix<int>(tag, net, game, [.. Enumerable.Range(0, r.Next(1, 9)).Select(i => new[] { i % 4, 100 + i })]),
        };
    }

    /// <summary>
    /// Floats are shown as their bits, because different NaN values would print alike.
    /// </summary>
    static string Describe(BrivetPacket p) => p switch
    {
        BrivetPacketVector3 v => $"vector {v.Tag} {v.NetId} {v.GameId} {BitConverter.SingleToInt32Bits(v.X)} {BitConverter.SingleToInt32Bits(v.Y)} {BitConverter.SingleToInt32Bits(v.Z)}",
        BrivetPacketMatrix<int> m => $"matrix {m.Tag} {m.NetId} {m.GameId} " +
            (m.Values is null ? "no rows" : string.Join(";", m.Values.Select(row => row is null ? "null" : string.Join(",", row)))),
        _ => $"packet {p.Tag} {p.NetId} {p.GameId}",
    };

    [Fact]
    public void EveryPacketTheWriterWrites_IsReadByTheFastReader_AsTheFullReaderReadsIt()
    {
        var r = new Random(7);
        for (int i = 0; i < 3000; i++)
        {
            var packet = RandomPacket(r);
            // The two extra bytes show that the length comes from the packet, not from the end of
            // the array.
            byte[] bytes = [.. BrivetPacket.Serialize(packet), 0x42, 0x42];
            Assert.True(CanonicalReader.TryRead(bytes, out var fast, out int fastLength), $"not read: {Describe(packet)}");
            var full = PacketReader.Read(bytes, out int fullLength);
            Assert.Equal(Describe(full), Describe(fast!));
            Assert.Equal(Describe(packet), Describe(fast!));
            Assert.Equal(fullLength, fastLength);
            Assert.Equal(bytes.Length - 2, fastLength);
        }
    }

    [Fact]
    public void AChangedStream_IsEitherReadAsTheFullReaderReadsIt_OrLeftToIt()
    {
        var r = new Random(11);
        int fast = 0, left = 0;
        for (int i = 0; i < 20000; i++)
        {
            byte[] bytes = BrivetPacket.Serialize(RandomPacket(r));
            int changes = r.Next(1, 3);
            // The new byte can equal the old one, so some streams stay intact.
            for (int c = 0; c < changes; c++) bytes[r.Next(bytes.Length)] = (byte)r.Next(256);
            // The cut can leave no bytes at all.
            if (r.Next(4) == 0) bytes = bytes[..r.Next(bytes.Length)];

            if (!CanonicalReader.TryRead(bytes, out var packet, out int length))
            {
                left++;
                continue;
            }
            fast++;
            // If the full reader throws here, the test fails: the fast reader took what the full
            // one refuses.
            var full = PacketReader.Read(bytes, out int fullLength);
            Assert.Equal(Describe(full), Describe(packet!));
            Assert.Equal(fullLength, length);
        }
        // Both paths were taken: values changed in place stay canonical, structure changed does not.
        Assert.True(fast > 100 && left > 1000, $"fast {fast}, left {left}");
    }
}
