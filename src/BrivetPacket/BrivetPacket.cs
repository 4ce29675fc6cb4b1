using Quillmoor.BrivetPackets.Wire;

namespace Quillmoor.BrivetPackets;

/// <summary>
/// A message between the game and its server: a kind tag and two optional ids. Travels as one MS-NRBF
/// stream whose names (library, classes, members) are those of this assembly, so they must not change.
/// </summary>
[Serializable]
public class BrivetPacket
{
    /// <summary>
    /// Largest stream <see cref="DeserializeNext"/> waits for; a longer one is malformed. Real packets take a few
    /// hundred bytes; the cap bounds the work of re-reading a stream that a peer drips in byte by byte.
    /// </summary>
    public const int MaxStreamLength = 16 * 1024;

    /// <summary>Creates a packet of the given kind with optional player and game ids.</summary>
    public BrivetPacket(PacketTag tag, int? netId = null, int? gameId = null)
    {
        Tag = tag;
        NetId = netId;
        GameId = gameId;
    }

    /// <summary>Kind of packet.</summary>
    public PacketTag Tag { get; set; }

    /// <summary>Network id of the player the packet speaks of, if any.</summary>
    public int? NetId { get; }

    /// <summary>Id of the online game the player is in, if any.</summary>
    public int? GameId { get; }

    /// <summary>A new packet telling the server that this client leaves.</summary>
    public static BrivetPacket DisconnectPacket() => new(PacketTag.DisconnectClient);

    /// <summary>One complete MS-NRBF stream whose root object is <paramref name="packet"/>.</summary>
    /// <exception cref="ArgumentException">The packet is not one of the three packet classes (or a matrix of another element type than int).</exception>
    public static byte[] Serialize(BrivetPacket packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        return PacketWriter.Write(packet);
    }

    /// <summary>The packet read from the MS-NRBF stream at the start of <paramref name="bytes"/>; bytes after MessageEnd are ignored.</summary>
    /// <exception cref="BrivetPacketException">The bytes are empty, cut short or not a packet stream.</exception>
    public static BrivetPacket Deserialize(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return CanonicalReader.TryRead(bytes, out BrivetPacket? packet, out _) ? packet! : PacketReader.Read(bytes, out _);
    }

    /// <summary>
    /// Reads the packet at the start of the bytes received so far on a stream connection: a whole packet and the
    /// length of its stream, or that the stream is incomplete so far, or that it is malformed. Never throws for bad input.
    /// </summary>
    public static PacketReadResult DeserializeNext(ReadOnlySpan<byte> received)
    {
        if (received.IsEmpty)
        {
            return PacketReadResult.Incomplete();
        }

        ReadOnlySpan<byte> window = received.Length > MaxStreamLength ? received[..MaxStreamLength] : received;
        try
        {
            if (!CanonicalReader.TryRead(window, out BrivetPacket? packet, out int length)) packet = PacketReader.Read(window, out length);
            return PacketReadResult.Complete(packet!, length);
        }
        catch (BrivetPacketException error) when (error.IsCutShort)
        {
            if (error.NeededLength > MaxStreamLength)
            {
                return PacketReadResult.Malformed(new BrivetPacketException(
                    $"stream needs {error.NeededLength} bytes, more than the {MaxStreamLength}-byte limit", error.Offset));
            }

            return PacketReadResult.Incomplete();
        }
        catch (BrivetPacketException error)
        {
            return PacketReadResult.Malformed(error);
        }
    }

    /// <summary>Hash over the tag and both ids; equality stays reference equality.</summary>
    public override int GetHashCode()
    {
        unchecked
        {
            int hash = 17;
            hash = hash * 23 + (int)Tag;
            hash = hash * 23 + (NetId ?? 0);
            hash = hash * 23 + (GameId ?? 0);
            return hash;
        }
    }
}
