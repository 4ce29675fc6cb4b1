namespace Quillmoor.BrivetPackets.Wire;

/// <summary>
/// The class descriptions of a ClassWithMembersAndTypes record (class name through library id) for the
/// packet classes, as the writer emits them. The reader recognises these exact bytes and reuses the shape it
/// parsed from them once, so the common stream costs one comparison instead of a dozen name checks.
/// </summary>
internal static class ClassDescriptions
{
    private static readonly (byte[] Bytes, ClassShape Shape)[] Known = BuildKnown();

    /// <summary>Writes the description of <paramref name="kind"/>; the id flags choose the declared id type names.</summary>
    public static void Write(ref WireWriter w, ObjectKind kind, bool netId, bool gameId)
    {
        switch (kind)
        {
            case ObjectKind.Tag:
                w.String(WireNames.TagClass);
                w.Int32(1);
                w.String(WireNames.TagValue);
                w.Byte((byte)BinaryType.Primitive);
                w.Byte(PrimitiveCode.Int32);
                break;
            case ObjectKind.Vector3:
                w.String(WireNames.Vector3Class);
                w.Int32(6);
                w.String(WireNames.X);
                w.String(WireNames.Y);
                w.String(WireNames.Z);
                InheritedMemberNames(ref w);
                w.Byte((byte)BinaryType.Primitive);
                w.Byte((byte)BinaryType.Primitive);
                w.Byte((byte)BinaryType.Primitive);
                BaseMemberTypes(ref w);
                w.Byte(PrimitiveCode.Single);
                w.Byte(PrimitiveCode.Single);
                w.Byte(PrimitiveCode.Single);
                BaseAdditionalInfo(ref w, netId, gameId);
                break;
            case ObjectKind.Matrix:
                w.String(WireNames.MatrixClass);
                w.Int32(4);
                w.String(WireNames.Values);
                InheritedMemberNames(ref w);
                w.Byte((byte)BinaryType.SystemClass);
                BaseMemberTypes(ref w);
                w.String(WireNames.JaggedInt32Type);
                BaseAdditionalInfo(ref w, netId, gameId);
                break;
            default:
                w.String(WireNames.PacketClass);
                w.Int32(3);
                w.String(WireNames.Tag);
                w.String(WireNames.NetId);
                w.String(WireNames.GameId);
                BaseMemberTypes(ref w);
                BaseAdditionalInfo(ref w, netId, gameId);
                break;
        }

        w.Int32(WireNames.LibraryId);
    }

    /// <summary>Finds a known description at the start of <paramref name="data"/>; its library is always <see cref="WireNames.LibraryId"/>.</summary>
    public static bool TryMatch(ReadOnlySpan<byte> data, out ClassShape shape, out int length)
    {
        foreach ((byte[] bytes, ClassShape known) in Known)
        {
            if (data.StartsWith(bytes))
            {
                shape = known;
                length = bytes.Length;
                return true;
            }
        }

        shape = default;
        length = 0;
        return false;
    }

    private static void InheritedMemberNames(ref WireWriter w)
    {
        w.String(WireNames.InheritedTag);
        w.String(WireNames.InheritedNetId);
        w.String(WireNames.InheritedGameId);
    }

    private static void BaseMemberTypes(ref WireWriter w)
    {
        w.Byte((byte)BinaryType.Class);
        w.Byte((byte)BinaryType.SystemClass);
        w.Byte((byte)BinaryType.SystemClass);
    }

    private static void BaseAdditionalInfo(ref WireWriter w, bool netId, bool gameId)
    {
        w.String(WireNames.TagClass);
        w.Int32(WireNames.LibraryId);
        w.String(netId ? WireNames.Int32Type : WireNames.NullableInt32Type);
        w.String(gameId ? WireNames.Int32Type : WireNames.NullableInt32Type);
    }

    /// <summary>Every description the writer emits, each parsed once by the full reader; the most frequent first.</summary>
    private static (byte[], ClassShape)[] BuildKnown()
    {
        var known = new List<(byte[], ClassShape)> { Describe(ObjectKind.Tag, false, false) };
        foreach (ObjectKind kind in (ReadOnlySpan<ObjectKind>)[ObjectKind.Vector3, ObjectKind.Packet, ObjectKind.Matrix])
        {
            known.Add(Describe(kind, true, true));
            known.Add(Describe(kind, false, false));
            known.Add(Describe(kind, true, false));
            known.Add(Describe(kind, false, true));
        }

        return [.. known];
    }

    private static (byte[], ClassShape) Describe(ObjectKind kind, bool netId, bool gameId)
    {
        var writer = new WireWriter(stackalloc byte[1024]);
        Write(ref writer, kind, netId, gameId);
        if (!writer.Fits)
        {
            throw new InvalidOperationException("a class description outgrew its scratch buffer");
        }

        byte[] bytes = writer.Written.ToArray();
        return (bytes, PacketReader.ParseClassDescription(bytes));
    }
}
