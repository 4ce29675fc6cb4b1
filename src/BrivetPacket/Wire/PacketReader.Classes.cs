/*
 * Parses a class description and accepts it only if it matches one of the four known classes,
 * giving a ClassShape that lists the members' roles in stream order. ReadClassShape drives the
 * work: ClassOf and MemberOf map names to kinds and roles, ReadMemberType checks each declared
 * type, and AddShape records the result. ParseClassDescription runs the same checks over the
 * writer's own descriptions, from which ClassDescriptions builds its table of known bytes.
 */
namespace Quillmoor.BrivetPackets.Wire;

/// <summary>Class descriptions: class names, member names and member types must be those of the packet classes.</summary>
internal ref partial struct PacketReader
{
    private ClassShape ReadClassShape(int metadataId, int at)
    {
        ReadOnlySpan<byte> name = ReadString("class name");
        ObjectKind kind = ClassOf(name) ?? throw Fail($"unknown class {Show(name)}", at);
        int expectedCount = kind switch
        {
            ObjectKind.Vector3 => 6,
            ObjectKind.Matrix => 4,
            ObjectKind.Tag => 1,
            _ => 3,
        };
        int count = ReadInt32("member count");
        // Checked before the loops below, so count cannot run past Members or binaryTypes.
        if (count != expectedCount)
        {
            throw Fail($"class {kind} declares {count} members; it has {expectedCount}", at);
        }

        var shape = new ClassShape { MetadataId = metadataId, Kind = kind, MemberCount = count };
        // Indexed by role and sized from Role.Row, so a role numbered above Row would fall outside
        // it. The exact count, the known names and the ban on repeats together mean that each
        // member occurs once, in whatever order the stream chose.
        Span<bool> seen = stackalloc bool[(int)Role.Row + 1];
        for (int i = 0; i < count; i++)
        {
            int nameAt = _pos;
            ReadOnlySpan<byte> memberName = ReadString("member name");
            Role role = MemberOf(kind, memberName) ?? throw Fail($"class {kind} has no member {Show(memberName)}", nameAt);
            if (seen[(int)role])
            {
                throw Fail($"member {Show(memberName)} named twice", nameAt);
            }

            seen[(int)role] = true;
            shape.Members[i] = role;
        }

        // The format lists all the binary types first and the additional type information after
        // them, so the types must be held until the second loop.
        Span<byte> binaryTypes = stackalloc byte[ClassShape.MaxMembers];
        for (int i = 0; i < count; i++)
        {
            binaryTypes[i] = ReadByte("member binary type");
        }

        for (int i = 0; i < count; i++)
        {
            ReadMemberType(shape.Members[i], (BinaryType)binaryTypes[i], kind);
        }

        ExpectLibrary(ReadInt32("class library id"), at);
        AddShape(shape, at);
        return shape;
    }

    private void AddShape(in ClassShape shape, int at)
    {
        // Shapes are added one at a time, so testing for equality is enough to stop at the limit.
        if (_shapes.Count == MaxClassShapes)
        {
            throw Fail($"more than {MaxClassShapes} class descriptions in one stream", at);
        }

        _shapes.Add(shape);
    }

    /// <summary>Parses a bare class description (class name through library id) whose library is <see cref="WireNames.LibraryId"/>.</summary>
    public static ClassShape ParseClassDescription(ReadOnlySpan<byte> description)
    {
        // A description defines no objects, so the first two buffers are empty, and there is room
        // for one shape and one library id. ReadClassShape is called directly, since the table
        // behind ClassDescriptions.TryMatch is still being built from these results.
        var reader = new PacketReader(description, [], [], stackalloc ClassShape[1], stackalloc int[1]);
        // The bare bytes hold no library record, so the id they end with must be registered by
        // hand before it is checked.
        reader._libraries.Add(WireNames.LibraryId);
        // The metadata id is not among the description's bytes, so the shape carries 0.
        ClassShape shape = reader.ReadClassShape(0, 0);
        // Leftover bytes mean the writer and this parser disagree on the layout, a programming
        // error and not bad input, hence the different exception type.
        if (reader._pos != description.Length)
        {
            throw new InvalidOperationException("a class description of the writer does not parse as one");
        }

        return shape;
    }

    /// <summary>Checks one member's binary type and reads its additional type information.</summary>
    private void ReadMemberType(Role role, BinaryType binaryType, ObjectKind owner)
    {
        int at = _pos;
        bool fits;
        // What follows depends on the binary type, so each case tests that type first and reads on
        // only if it matches. After a mismatch the position no longer matters, because the method
        // throws.
        switch (role)
        {
            case Role.X:
            case Role.Y:
            case Role.Z:
            case Role.TagValue:
                byte wanted = role == Role.TagValue ? PrimitiveCode.Int32 : PrimitiveCode.Single;
                fits = binaryType == BinaryType.Primitive && ReadByte("primitive type") == wanted;
                break;
            case Role.Tag:
                fits = binaryType == BinaryType.Class && ReadString("member class name").SequenceEqual(WireNames.TagClass);
                // A class type is a name followed by a library id; the id is read only once the
                // name has matched.
                if (fits)
                {
                    ExpectLibrary(ReadInt32("member class library id"), at);
                }

                break;
            case Role.NetId:
            case Role.GameId:
                fits = binaryType == BinaryType.SystemClass && IsOptionalIdType(ReadString("member type name"));
                break;
            default:
                fits = binaryType == BinaryType.SystemClass && ReadString("member type name").SequenceEqual(WireNames.JaggedInt32Type);
                break;
        }

        if (!fits)
        {
            throw Fail($"member {role} of class {owner} has the wrong type", at);
        }
    }

    /// <summary>
    /// BaseAdditionalInfo declares either type for an id, depending on its flag, so both must pass
    /// or the writer's own streams would be refused.
    /// </summary>
    private static bool IsOptionalIdType(ReadOnlySpan<byte> name) =>
        name.SequenceEqual(WireNames.Int32Type) || name.SequenceEqual(WireNames.NullableInt32Type);

    /// <summary>
    /// Names must match byte for byte. Null means an unknown class, which ReadClassShape reports
    /// with the name.
    /// </summary>
    private static ObjectKind? ClassOf(ReadOnlySpan<byte> name)
    {
        if (name.SequenceEqual(WireNames.Vector3Class))
        {
            return ObjectKind.Vector3;
        }

        if (name.SequenceEqual(WireNames.TagClass))
        {
            return ObjectKind.Tag;
        }

        if (name.SequenceEqual(WireNames.PacketClass))
        {
            return ObjectKind.Packet;
        }

        if (name.SequenceEqual(WireNames.MatrixClass))
        {
            return ObjectKind.Matrix;
        }

        return null;
    }

    private static Role? MemberOf(ObjectKind owner, ReadOnlySpan<byte> name)
    {
        switch (owner)
        {
            case ObjectKind.Tag:
                return name.SequenceEqual(WireNames.TagValue) ? Role.TagValue : null;
            case ObjectKind.Packet:
                return name.SequenceEqual(WireNames.Tag) ? Role.Tag
                    : name.SequenceEqual(WireNames.NetId) ? Role.NetId
                    : name.SequenceEqual(WireNames.GameId) ? Role.GameId
                    : null;
        }

        // Vector3 and Matrix declare the three base members under their inherited names; the plain
        // names used by Packet are unknown here and end in null.
        Role? inherited = name.SequenceEqual(WireNames.InheritedTag) ? Role.Tag
            : name.SequenceEqual(WireNames.InheritedNetId) ? Role.NetId
            : name.SequenceEqual(WireNames.InheritedGameId) ? Role.GameId
            : null;
        if (inherited is not null)
        {
            return inherited;
        }

        if (owner == ObjectKind.Matrix)
        {
            return name.SequenceEqual(WireNames.Values) ? Role.Values : null;
        }

        return name.SequenceEqual(WireNames.X) ? Role.X
            : name.SequenceEqual(WireNames.Y) ? Role.Y
            : name.SequenceEqual(WireNames.Z) ? Role.Z
            : null;
    }
}
