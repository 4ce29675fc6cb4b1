using System.Buffers.Binary;

namespace Quillmoor.BrivetPackets.Wire;

/// <summary>
/// Reads a stream laid out exactly as <see cref="PacketWriter"/> (and so the stock binary formatter) lays it out, by
/// comparing it with a template of that layout and picking the values from their places, instead of walking its
/// records. Every peer of the game writes this layout, so nearly every packet is read here; a stream that differs
/// in any byte outside the values is left to <see cref="PacketReader"/>, which accepts or refuses it with its reason.
/// What this reader accepts, <see cref="PacketReader"/> reads to the same packet: the templates come from the writer
/// itself, and a test holds the two readers equal.
/// </summary>
internal static class CanonicalReader
{
    // Every byte of a value differs between 0 and this, and as a float it is finite.
    private const int Sentinel = 0x7F7F7F7F;
    private static readonly float Flipped = BitConverter.Int32BitsToSingle(Sentinel);

    /// <summary>One layout: its bytes with zero values, and where each 4-byte value sits, in stream order.</summary>
    private sealed class Template(byte[] bytes, int[] fields, bool hasNetId, bool hasGameId)
    {
        public readonly byte[] Bytes = bytes;
        public readonly int[] Fields = fields;
        public readonly bool HasNetId = hasNetId;
        public readonly bool HasGameId = hasGameId;

        /// <summary>True when <paramref name="data"/> starts with this layout, whatever the values.</summary>
        public bool Matches(ReadOnlySpan<byte> data)
        {
            if (data.Length < Bytes.Length)
            {
                return false;
            }

            int from = 0;
            foreach (int field in Fields)
            {
                if (!data[from..field].SequenceEqual(Bytes.AsSpan(from, field - from)))
                {
                    return false;
                }

                from = field + 4;
            }

            return data[from..Bytes.Length].SequenceEqual(Bytes.AsSpan(from));
        }

        public int Field(ReadOnlySpan<byte> data, int index) => Int32At(data, Fields[index]);
    }

    // Index: 2 when the net id is present, plus 1 when the game id is.
    private static readonly Template[] Plain = Layouts(static (net, game) => new BrivetPacket(PacketTag.ConnectClient, net, game),
        static (net, game) => new BrivetPacket((PacketTag)Sentinel, Flip(net), Flip(game)));

    private static readonly Template[] Vectors = Layouts(static (net, game) => new BrivetPacketVector3(PacketTag.ConnectClient, net, game, 0, 0, 0),
        static (net, game) => new BrivetPacketVector3((PacketTag)Sentinel, Flip(net), Flip(game), Flipped, Flipped, Flipped));

    // A matrix's template ends with its row count and row type, before the rows; one without rows ends at MessageEnd.
    private static readonly Template[] Matrices = Layouts(static (net, game) => new BrivetPacketMatrix<int>(PacketTag.ConnectClient, net, game, []),
        static (net, game) => new BrivetPacketMatrix<int>((PacketTag)Sentinel, Flip(net), Flip(game), []), dropEnd: true);

    private static readonly Template[] RowlessMatrices = Layouts(static (net, game) => new BrivetPacketMatrix<int>(PacketTag.ConnectClient, net, game, null),
        static (net, game) => new BrivetPacketMatrix<int>((PacketTag)Sentinel, Flip(net), Flip(game), null));

    /// <summary>Reads the packet at the start of <paramref name="data"/> when it is in the canonical layout.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out BrivetPacket? packet, out int length)
    {
        if (TryReadVector(data, out PacketTag tag, out int? netId, out int? gameId, out float x, out float y, out float z, out length))
        {
            packet = new BrivetPacketVector3(tag, netId, gameId, x, y, z);
            return true;
        }

        foreach (Template t in Plain)
        {
            if (t.Matches(data))
            {
                (int? net, int? game) = Ids(t, data, 1);
                packet = new BrivetPacket((PacketTag)t.Field(data, 0), net, game);
                length = t.Bytes.Length;
                return true;
            }
        }

        foreach (Template t in Matrices)
        {
            if (t.Matches(data))
            {
                return TryReadRows(t, data, out packet, out length);
            }
        }

        foreach (Template t in RowlessMatrices)
        {
            if (t.Matches(data))
            {
                (int? net, int? game) = Ids(t, data, 1);
                packet = new BrivetPacketMatrix<int>((PacketTag)t.Field(data, 0), net, game, null);
                length = t.Bytes.Length;
                return true;
            }
        }

        packet = null;
        length = 0;
        return false;
    }

    /// <summary>A vector state's values, read without making a packet, when it is in the canonical layout.</summary>
    public static bool TryReadVector(ReadOnlySpan<byte> data, out PacketTag tag, out int? netId, out int? gameId,
        out float x, out float y, out float z, out int length)
    {
        foreach (Template t in Vectors)
        {
            if (t.Matches(data))
            {
                // X, Y, Z, then the tag and the ids present.
                (netId, gameId) = Ids(t, data, 4);
                tag = (PacketTag)t.Field(data, 3);
                x = BitConverter.Int32BitsToSingle(t.Field(data, 0));
                y = BitConverter.Int32BitsToSingle(t.Field(data, 1));
                z = BitConverter.Int32BitsToSingle(t.Field(data, 2));
                length = t.Bytes.Length;
                return true;
            }
        }

        (tag, netId, gameId, x, y, z, length) = (default, null, null, 0, 0, 0, 0);
        return false;
    }

    /// <summary>The references or nulls of every row in order, then each row's Int32 array, then MessageEnd.</summary>
    private static bool TryReadRows(Template t, ReadOnlySpan<byte> data, out BrivetPacket? packet, out int length)
    {
        packet = null;
        length = 0;
        int count = t.Field(data, t.Fields.Length - 1);
        int pos = t.Bytes.Length;
        if (count < 0 || count > data.Length - pos)
        {
            return false;
        }

        const int firstRowId = 5;
        var rows = new int[]?[count];
        int nextId = firstRowId;
        for (int i = 0; i < count; i++)
        {
            if (pos >= data.Length)
            {
                return false;
            }

            byte kind = data[pos];
            if (kind == (byte)RecordKind.ObjectNull)
            {
                pos++;
                continue;
            }

            if (kind != (byte)RecordKind.MemberReference || data.Length - pos < 5 || Int32At(data, pos + 1) != nextId)
            {
                return false;
            }

            rows[i] = []; // marks a row to come; its array replaces this below
            nextId++;
            pos += 5;
        }

        nextId = firstRowId;
        for (int i = 0; i < count; i++)
        {
            if (rows[i] is null)
            {
                continue;
            }

            // ArraySinglePrimitive: kind, id, length, Int32, then the values.
            if (data.Length - pos < 10 || data[pos] != (byte)RecordKind.ArraySinglePrimitive
                || Int32At(data, pos + 1) != nextId++ || data[pos + 9] != PrimitiveCode.Int32)
            {
                return false;
            }

            int size = Int32At(data, pos + 5);
            pos += 10;
            if ((uint)size > (uint)((data.Length - pos) / 4))
            {
                return false;
            }

            // Rows hold a few values each, so reading them one by one beats a general copy.
            var row = new int[size];
            for (int k = 0; k < row.Length; k++)
            {
                row[k] = Int32At(data, pos + 4 * k);
            }

            rows[i] = row;
            pos += 4 * size;
        }

        if (pos >= data.Length || data[pos] != (byte)RecordKind.MessageEnd)
        {
            return false;
        }

        (int? net, int? game) = Ids(t, data, 1);
        packet = new BrivetPacketMatrix<int>((PacketTag)t.Field(data, 0), net, game, rows);
        length = pos + 1;
        return true;
    }

    private static int Int32At(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadInt32LittleEndian(data.Slice(offset, 4));

    /// <summary>The ids present, which follow the tag from the value <paramref name="first"/> on.</summary>
    private static (int? net, int? game) Ids(Template t, ReadOnlySpan<byte> data, int first)
    {
        int? net = t.HasNetId ? t.Field(data, first) : null;
        int? game = t.HasGameId ? t.Field(data, t.HasNetId ? first + 1 : first) : null;
        return (net, game);
    }

    private static int? Flip(int? id) => id is null ? null : Sentinel;

    /// <summary>
    /// The four layouts of one class (each id present or not): the stream with zero values beside the same stream
    /// with every value's bits set tells where the values sit.
    /// </summary>
    private static Template[] Layouts(Func<int?, int?, BrivetPacket> zero, Func<int?, int?, BrivetPacket> flipped, bool dropEnd = false)
    {
        var layouts = new Template[4];
        for (int i = 0; i < 4; i++)
        {
            int? net = (i & 2) != 0 ? 0 : null, game = (i & 1) != 0 ? 0 : null;
            byte[] a = PacketWriter.Write(zero(net, game)), b = PacketWriter.Write(flipped(net, game));
            if (dropEnd)
            {
                a = a[..^1];
                b = b[..^1];
            }

            var fields = new List<int>();
            for (int at = 0; at < a.Length; at++)
            {
                if (a[at] != b[at])
                {
                    fields.Add(at);
                    at += 3;
                }
            }

            // A matrix's row count is zero in both; it stands just before the row type's two bytes.
            if (dropEnd)
            {
                fields.Add(a.Length - 6);
            }

            layouts[i] = new Template(a, [.. fields], net != null, game != null);
        }

        return layouts;
    }
}
