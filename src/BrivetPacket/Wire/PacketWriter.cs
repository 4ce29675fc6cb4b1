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
        if (packet.GetType() != typeof(BrivetPacket) && packet is not BrivetPacketVector3 && packet is not BrivetPacketMatrix<int>)
        {
            throw new ArgumentException(
                $"{packet.GetType()} has no wire form: only BrivetPacket, BrivetPacketVector3 and BrivetPacketMatrix<int> travel.",
                nameof(packet));
        }

        var counter = new WireWriter(Span<byte>.Empty, measuring: true);
        WriteStream(ref counter, packet);
        var bytes = new byte[counter.Length];
        var writer = new WireWriter(bytes, measuring: false);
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

        switch (packet)
        {
            case BrivetPacketVector3 vector:
                WriteVector3(ref w, vector);
                break;
            case BrivetPacketMatrix<int> matrix:
                WriteMatrix(ref w, matrix);
                break;
            default:
                WritePacket(ref w, packet);
                break;
        }

        w.Record(RecordKind.MessageEnd);
    }

    private static void WritePacket(ref WireWriter w, BrivetPacket packet)
    {
        BeginClass(ref w, WireNames.PacketClass, 3);
        w.String(WireNames.Tag);
        w.String(WireNames.NetId);
        w.String(WireNames.GameId);
        BaseMemberTypes(ref w, packet);
        w.Int32(WireNames.LibraryId);
        BaseMemberValues(ref w, packet, tagId: -3);
    }

    private static void WriteVector3(ref WireWriter w, BrivetPacketVector3 packet)
    {
        BeginClass(ref w, WireNames.Vector3Class, 6);
        w.String(WireNames.X);
        w.String(WireNames.Y);
        w.String(WireNames.Z);
        InheritedMemberNames(ref w);
        w.Byte((byte)BinaryType.Primitive);
        w.Byte((byte)BinaryType.Primitive);
        w.Byte((byte)BinaryType.Primitive);
        BaseMemberTypes(ref w, packet, leadingAdditionalInfo: 3);
        w.Int32(WireNames.LibraryId);
        w.Single(packet.X);
        w.Single(packet.Y);
        w.Single(packet.Z);
        BaseMemberValues(ref w, packet, tagId: -3);
    }

    private static void WriteMatrix(ref WireWriter w, BrivetPacketMatrix<int> packet)
    {
        const int arrayId = 3;
        BeginClass(ref w, WireNames.MatrixClass, 4);
        w.String(WireNames.Values);
        InheritedMemberNames(ref w);
        w.Byte((byte)BinaryType.SystemClass);
        BaseMemberTypes(ref w, packet, leadingAdditionalInfo: 0, leadingSystemClass: true);
        w.Int32(WireNames.LibraryId);
        w.Record(RecordKind.MemberReference);
        w.Int32(arrayId);
        BaseMemberValues(ref w, packet, tagId: -(arrayId + 1));

        int[]?[] rows = packet.Values;
        w.Record(RecordKind.BinaryArray);
        w.Int32(arrayId);
        w.Byte(ArrayShape.Jagged);
        w.Int32(1);
        w.Int32(rows.Length);
        w.Byte((byte)BinaryType.PrimitiveArray);
        w.Byte(PrimitiveCode.Int32);

        // Row ids follow the tag's id in the order the references appear.
        int nextId = arrayId + 2;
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

        nextId = arrayId + 2;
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

    private static void BeginClass(ref WireWriter w, ReadOnlySpan<byte> className, int memberCount)
    {
        w.Record(RecordKind.ClassWithMembersAndTypes);
        w.Int32(WireNames.RootId);
        w.String(className);
        w.Int32(memberCount);
    }

    private static void InheritedMemberNames(ref WireWriter w)
    {
        w.String(WireNames.InheritedTag);
        w.String(WireNames.InheritedNetId);
        w.String(WireNames.InheritedGameId);
    }

    /// <summary>
    /// Binary types of the three base members, then the additional infos of all members in order:
    /// <paramref name="leadingAdditionalInfo"/> Single codes for leading float members, or the jagged
    /// array's system class name when <paramref name="leadingSystemClass"/> is set.
    /// </summary>
    private static void BaseMemberTypes(ref WireWriter w, BrivetPacket packet, int leadingAdditionalInfo = 0, bool leadingSystemClass = false)
    {
        w.Byte((byte)BinaryType.Class);
        w.Byte((byte)BinaryType.SystemClass);
        w.Byte((byte)BinaryType.SystemClass);
        for (int i = 0; i < leadingAdditionalInfo; i++)
        {
            w.Byte(PrimitiveCode.Single);
        }

        if (leadingSystemClass)
        {
            w.String(WireNames.JaggedInt32Type);
        }

        w.String(WireNames.TagClass);
        w.Int32(WireNames.LibraryId);
        w.String(packet.NetId.HasValue ? WireNames.Int32Type : WireNames.NullableInt32Type);
        w.String(packet.GameId.HasValue ? WireNames.Int32Type : WireNames.NullableInt32Type);
    }

    private static void BaseMemberValues(ref WireWriter w, BrivetPacket packet, int tagId)
    {
        w.Record(RecordKind.ClassWithMembersAndTypes);
        w.Int32(tagId);
        w.String(WireNames.TagClass);
        w.Int32(1);
        w.String(WireNames.TagValue);
        w.Byte((byte)BinaryType.Primitive);
        w.Byte(PrimitiveCode.Int32);
        w.Int32(WireNames.LibraryId);
        w.Int32((int)packet.Tag);

        OptionalId(ref w, packet.NetId);
        OptionalId(ref w, packet.GameId);
    }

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
