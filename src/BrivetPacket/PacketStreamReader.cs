namespace Quillmoor.BrivetPackets;

/// <summary>
/// Cuts the bytes of one stream connection into packets. Peers send unframed MS-NRBF streams, so a packet may
/// arrive in pieces or two may arrive together; bytes that can never become a packet are dropped whole, and the
/// next read starts afresh. Not thread-safe: one connection's reads come one at a time.
/// </summary>
public sealed class PacketStreamReader
{
    private readonly byte[] _buffer;
    private int _count;

    /// <summary>
    /// A reader whose buffer holds <paramref name="capacity"/> bytes: the longest unfinished stream it waits for.
    /// Every read re-reads the unfinished stream from its start, so a small bound also keeps a peer that drips bytes
    /// one at a time cheap.
    /// </summary>
    public PacketStreamReader(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _buffer = new byte[capacity];
    }

    /// <summary>Where the next read goes.</summary>
    public Memory<byte> Free => _buffer.AsMemory(_count);

    /// <summary>Takes <paramref name="received"/> new bytes, adds every completed packet, and returns how many runs of bytes were dropped.</summary>
    public int Accept(int received, List<BrivetPacket> packets)
    {
        ArgumentNullException.ThrowIfNull(packets);
        ArgumentOutOfRangeException.ThrowIfNegative(received);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(received, _buffer.Length - _count);
        _count += received;
        int dropped = 0;
        while (_count > 0)
        {
            PacketReadResult read = BrivetPacket.DeserializeNext(_buffer.AsSpan(0, _count));
            if (read.Status == PacketReadStatus.Complete)
            {
                packets.Add(read.Packet!);
                _buffer.AsSpan(read.Length, _count - read.Length).CopyTo(_buffer);
                _count -= read.Length;
                continue;
            }

            if (read.Status == PacketReadStatus.Malformed || _count == _buffer.Length)
            {
                _count = 0;
                dropped++;
            }

            break;
        }

        return dropped;
    }
}
