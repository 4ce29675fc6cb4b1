/*
 * Feeds PacketStreamReader the way a socket would: bytes are copied into Free, then Accept is told
 * how many arrived, appends the finished packets to the list and returns the number of drops. The
 * first test varies where the reads fall relative to packet borders; the second fills the buffer
 * with a stream that can't finish.
 */
namespace Quillmoor.BrivetPackets.Tests;

public class PacketStreamReaderTests
{
    private static readonly byte[] FindGame = BrivetPacket.Serialize(new BrivetPacket(PacketTag.FindGame));
    private static readonly byte[] Disconnect = BrivetPacket.Serialize(BrivetPacket.DisconnectPacket());

    /// <summary>
    /// Columns are a label, the reads in order, the tags expected over all reads and the total of
    /// drops. A drop is counted per discarded stretch, not per byte: four garbage bytes in one read
    /// give 1.
    /// </summary>
    public static TheoryData<string, byte[][], PacketTag[], int> Reads => new()
    {
        { "one packet", [FindGame], [PacketTag.FindGame], 0 },
        { "two packets in one read", [[.. FindGame, .. Disconnect]], [PacketTag.FindGame, PacketTag.DisconnectClient], 0 },
        { "one packet over two reads", [FindGame[..10], FindGame[10..]], [PacketTag.FindGame], 0 },
        { "a packet and the start of the next", [[.. FindGame, .. Disconnect[..20]], Disconnect[20..]], [PacketTag.FindGame, PacketTag.DisconnectClient], 0 },
        { "garbage, then a packet", [[0xde, 0xad, 0xbe, 0xef], FindGame], [PacketTag.FindGame], 1 },
        { "a packet, then garbage", [[.. FindGame, 0xff, 0xff]], [PacketTag.FindGame], 1 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void CutsTheStreamIntoPackets(string _, byte[][] reads, PacketTag[] expected, int expectedDrops)
    {
        var reader = new PacketStreamReader(2048);
        var packets = new List<BrivetPacket>();
        int drops = 0;
        foreach (byte[] read in reads)
        {
            // Free is fetched again for each read, because Accept changes how much room is left
            // and where it begins.
            read.CopyTo(reader.Free);
            drops += reader.Accept(read.Length, packets);
        }

        Assert.Equal(expected, packets.Select(p => p.Tag));
        Assert.Equal(expectedDrops, drops);
    }

    [Fact]
    public void AnUnfinishedStreamThatFillsTheBufferIsDroppedAndReadingGoesOn()
    {
        var reader = new PacketStreamReader(2048);
        var packets = new List<BrivetPacket>();
        // A header, then a library record whose name claims 8180 bytes: a valid start that outgrows the buffer.
        byte[] header = [0, 1, 0, 0, 0, 0xff, 0xff, 0xff, 0xff, 1, 0, 0, 0, 0, 0, 0, 0, 12, 2, 0, 0, 0, 0xf4, 0x3f];
        header.CopyTo(reader.Free);
        Assert.Equal(0, reader.Accept(header.Length, packets));

        int drops = 0;
        // Stops at the first drop, or when no room is left, so a reader that never drops fails the
        // assertion below instead of looping forever.
        while (drops == 0 && reader.Free.Length > 0)
        {
            int filler = Math.Min(1000, reader.Free.Length);
            reader.Free.Span[..filler].Fill((byte)'a');
            drops = reader.Accept(filler, packets);
        }

        // CopyTo throws when the target is too short, so this step also needs the drop to have
        // made room for a whole packet.
        FindGame.CopyTo(reader.Free);
        reader.Accept(FindGame.Length, packets);
        Assert.Equal(1, drops);
        Assert.Equal([PacketTag.FindGame], packets.Select(p => p.Tag));
    }
}
