/*
 * Lays a packet out as records in an order PacketReader accepts, with the library ahead of the
 * classes that name it and a matrix's arrays after the root. Write picks the buffer and runs
 * WriteStream once, or twice when the scratch buffer is too small; WriteStream chooses the member
 * layout by packet type. Object ids must stay distinct across the helpers, which is why the tag's
 * id is passed in.
 */
namespace Quillmoor.BrivetPackets.Wire;

/// <summary>
/// Writes a packet as the MS-NRBF stream a .NET binary formatter would produce for it: header, library,
/// the root class with member types, its member values (the tag inline, ids as null or typed int),
/// for a matrix the jagged array and its rows, then MessageEnd.
/// </summary>
internal static class PacketWriter
{
    public static byte[] Write(BrivetPacket packet)
    {
        // Other subclasses must be stopped here, since WriteStream's default branch would write
        // them as plain packets.
        if (packet.GetType() != typeof(BrivetPacket) && packet is not BrivetPacketVector3 && packet is not BrivetPacketMatrix<int>)
        {
            throw new ArgumentException(
                $"{packet.GetType()} has no wire form: only BrivetPacket, BrivetPacketVector3 and BrivetPacketMatrix<int> travel.",
                nameof(packet));
        }

        // Every packet but a large matrix fits the scratch buffer, so it is written once and copied once.
        var scratch = new WireWriter(stackalloc byte[1024]);
        WriteStream(ref scratch, packet);
        if (scratch.Fits)
        {
            return scratch.Written.ToArray();
        }

        // The first pass counted the bytes beyond the buffer too, so Length is the exact size,
        // provided the packet does not change before the second pass.
        var bytes = new byte[scratch.Length];
        var writer = new WireWriter(bytes);
        WriteStream(ref writer, packet);
        return bytes;
    }

    private static void WriteStream(ref WireWriter w, BrivetPacket packet)
    {
        w.Record(RecordKind.SerializedStreamHeader);
        w.Int32(WireNames.RootId);
        w.Int32(-1);
        w.Int32(1);
        w.Int32(0);

        w.Record(RecordKind.BinaryLibrary);
        w.Int32(WireNames.LibraryId);
        w.String(WireNames.Library);

        ObjectKind kind = packet switch
        {
            BrivetPacketVector3 => ObjectKind.Vector3,
            BrivetPacketMatrix<int> => ObjectKind.Matrix,
            _ => ObjectKind.Packet,
        };
        w.Record(RecordKind.ClassWithMembersAndTypes);
        w.Int32(WireNames.RootId);
        ClassDescriptions.Write(ref w, kind, packet.NetId.HasValue, packet.GameId.HasValue);

        // Values carry no names, so their order must match the class description. With no array in
        // the stream the tag takes -3, the next number after root 1 and library 2.
        switch (packet)
        {
            case BrivetPacketVector3 vector:
                w.Single(vector.X);
                w.Single(vector.Y);
                w.Single(vector.Z);
                BaseMemberValues(ref w, packet, tagId: -3);
                break;
            case BrivetPacketMatrix<int> matrix:
                WriteMatrixValues(ref w, matrix);
                break;
            default:
                BaseMemberValues(ref w, packet, tagId: -3);
                break;
        }

        w.Record(RecordKind.MessageEnd);
    }

    private static void WriteMatrixValues(ref WireWriter w, BrivetPacketMatrix<int> packet)
    {
        if (packet.Values is not { } rows)
        {
            w.Record(RecordKind.ObjectNull);
            BaseMemberValues(ref w, packet, tagId: -3);
            return;
        }

        // Ids in order of first appearance: the array (3), the inline tag (-4), then the rows.
        const int arrayId = 3;
        w.Record(RecordKind.MemberReference);
        w.Int32(arrayId);
        BaseMemberValues(ref w, packet, tagId: -(arrayId + 1));

        w.Record(RecordKind.BinaryArray);
        w.Int32(arrayId);
        w.Byte(ArrayShape.Jagged);
        w.Int32(1);
        w.Int32(rows.Length);
        w.Byte((byte)BinaryType.PrimitiveArray);
        w.Byte(PrimitiveCode.Int32);

        // The tag's -4 uses up the number 4, so rows start at 5. For rows a, null, b the entries
        // are reference 5, null, reference 6.
        const int firstRowId = arrayId + 2;
        int nextId = firstRowId;
        foreach (int[]? row in rows)
        {
            if (row is null)
            {
                w.Record(RecordKind.ObjectNull);
            }
            else
            {
                w.Record(RecordKind.MemberReference);
                w.Int32(nextId++);
            }
        }

        // Counting restarts at 5 and null rows are skipped again, so each array gets the id its
        // entry named. An empty row still has a record, with length 0.
        nextId = firstRowId;
        foreach (int[]? row in rows)
        {
            if (row is null)
            {
                continue;
            }

            w.Record(RecordKind.ArraySinglePrimitive);
            w.Int32(nextId++);
            w.Int32(row.Length);
            w.Byte(PrimitiveCode.Int32);
            foreach (int value in row)
            {
                w.Int32(value);
            }
        }
    }

    /// <summary>
    /// The tag is an object of its own, written in place: a class record, then its number as four
    /// raw bytes.
    /// </summary>
    private static void BaseMemberValues(ref WireWriter w, BrivetPacket packet, int tagId)
    {
        w.Record(RecordKind.ClassWithMembersAndTypes);
        w.Int32(tagId);
        ClassDescriptions.Write(ref w, ObjectKind.Tag, false, false);
        w.Int32((int)packet.Tag);

        OptionalId(ref w, packet.NetId);
        OptionalId(ref w, packet.GameId);
    }

    /// <summary>
    /// Zero is a value, not null: 0 takes six bytes (8, 8, then four zeros), null the single byte
    /// 10.
    /// </summary>
    private static void OptionalId(ref WireWriter w, int? id)
    {
        if (id is int value)
        {
            w.Record(RecordKind.MemberPrimitiveTyped);
            w.Byte(PrimitiveCode.Int32);
            w.Int32(value);
        }
        else
        {
            w.Record(RecordKind.ObjectNull);
        }
    }
}
