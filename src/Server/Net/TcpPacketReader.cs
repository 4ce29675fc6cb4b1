using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Net;

/// <summary>
/// Cuts the bytes of one TCP connection into packets. The client sends unframed MS-NRBF streams, so a packet may
/// arrive in pieces or two may arrive together; bytes that can never become a packet are dropped whole, and the
/// next read starts afresh.
/// </summary>
public sealed class TcpPacketReader
{
    // The client sends only FindGame and DisconnectClient, about 540 bytes each; a longer unfinished stream is not one
    // of them. Every read re-reads the unfinished stream from its start, so a small bound also keeps a peer that
    // drips bytes one at a time cheap.
    private readonly byte[] _buffer = new byte[2048];
    private int _count;

    /// <summary>Where the next read goes.</summary>
    public Memory<byte> Free => _buffer.AsMemory(_count);

    /// <summary>Takes <paramref name="received"/> new bytes, adds every completed packet, and returns how many runs of bytes were dropped.</summary>
    public int Accept(int received, List<BrivetPacket> packets)
    {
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
