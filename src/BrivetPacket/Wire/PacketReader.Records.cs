/*
 * Walks the stream front to back once: ReadRecords checks the header, then hands each top-level
 * record to its reader until MessageEnd. ReadClass pairs a class description with its member
 * values, and a tag or array met inside a member is read on the spot. Results gather in the shared
 * lists _slots, _values, _shapes and _libraries while _pos moves forward. References are only
 * noted by id, so Build must run after this pass has filled the tables.
 */
namespace Quillmoor.BrivetPackets.Wire;

/// <summary>First pass: walks the records, checks them and fills the object table.</summary>
internal ref partial struct PacketReader
{
    /// <summary>
    /// On return _pos stands just past MessageEnd; Read reports that as the stream's length, so
    /// bytes after it stay unread.
    /// </summary>
    private void ReadRecords()
    {
        if (_data.IsEmpty)
        {
            throw new BrivetPacketException("stream is empty", 0, 1);
        }

        if (ReadByte("header") != (byte)RecordKind.SerializedStreamHeader)
        {
            throw Fail("stream does not start with a SerializationHeaderRecord", 0);
        }

        _rootId = ReadInt32("header root id");
        ReadInt32("header id");
        int major = ReadInt32("header major version");
        int minor = ReadInt32("header minor version");
        // Offset 9 is where the major version starts: one record byte, then four bytes each for
        // root id and header id.
        if (major != 1 || minor != 0)
        {
            throw Fail($"format version {major}.{minor} is not 1.0", 9);
        }

        if (_rootId <= 0)
        {
            throw Fail($"header names root id {_rootId}; a root id is positive", 1);
        }

        while (true)
        {
            int at = _pos;
            var kind = (RecordKind)ReadByte("record kind");
            switch (kind)
            {
                case RecordKind.MessageEnd:
                    return;
                case RecordKind.BinaryLibrary:
                    ReadLibrary(at);
                    break;
                case RecordKind.ClassWithMembersAndTypes:
                case RecordKind.ClassWithId:
                    ReadClass(kind, at, expected: null);
                    break;
                case RecordKind.BinaryArray:
                    ReadJaggedArray(at);
                    break;
                case RecordKind.ArraySinglePrimitive:
                    ReadInt32Array(at);
                    break;
                default:
                    throw Unexpected(kind, at, "at the top level of the stream");
            }
        }
    }

    /// <summary>
    /// Returns the exception so that callers can throw it and end their switch branch. ObjectNull
    /// at the top level is "not allowed" there, 6 (BinaryObjectString) is "not accepted" in a
    /// packet stream, and 18, which the enum lacks, is "unknown".
    /// </summary>
    private readonly BrivetPacketException Unexpected(RecordKind kind, int at, string where)
    {
        bool known = kind switch
        {
            RecordKind.SerializedStreamHeader or RecordKind.ClassWithId or RecordKind.ClassWithMembersAndTypes
                or RecordKind.BinaryArray or RecordKind.MemberPrimitiveTyped or RecordKind.MemberReference
                or RecordKind.ObjectNull or RecordKind.MessageEnd or RecordKind.BinaryLibrary
                or RecordKind.ObjectNullMultiple256 or RecordKind.ObjectNullMultiple or RecordKind.ArraySinglePrimitive => true,
            _ => false,
        };
        return known
            ? Fail($"record {kind} is not allowed {where}", at)
            : Enum.IsDefined(kind)
                ? Fail($"record kind {kind} ({(byte)kind}) is not accepted in a packet stream", at)
                : Fail($"unknown record kind {(byte)kind}", at);
    }

    private void ReadLibrary(int at)
    {
        int id = ReadInt32("library id");
        ReadOnlySpan<byte> name = ReadString("library name");
        if (!name.SequenceEqual(WireNames.Library))
        {
            throw Fail($"unknown library {Show(name)}", at);
        }

        if (_libraries.AsSpan().Contains(id))
        {
            throw Fail($"library id {id} defined twice", at);
        }

        // The cap equals the stack space Read gives this list, so Add never has to grow it;
        // Dispose relies on that, as it returns no array for _libraries.
        if (_libraries.Count == MaxLibraries)
        {
            throw Fail($"more than {MaxLibraries} library records", at);
        }

        _libraries.Add(id);
    }

    /// <summary>
    /// Only libraries already read count, so a class record ahead of its library record fails here.
    /// </summary>
    private void ExpectLibrary(int id, int at)
    {
        if (!_libraries.AsSpan().Contains(id))
        {
            throw Fail($"library id {id} names no earlier BinaryLibrary record", at);
        }
    }

    /// <summary>Reads a class record and its member values; returns the object's slot.</summary>
    private int ReadClass(RecordKind kind, int at, ObjectKind? expected)
    {
        int id = ReadObjectId(at);
        ClassShape shape;
        if (kind == RecordKind.ClassWithMembersAndTypes)
        {
            // TryMatch tests the bytes after the object id as a whole description and gives the
            // length to skip. When it finds no match, ReadClassShape starts from the same
            // position.
            if (ClassDescriptions.TryMatch(_data[_pos..], out shape, out int length))
            {
                _pos += length;
                ExpectLibrary(WireNames.LibraryId, at);
                // The object's own id becomes the key by which a later ClassWithId finds this
                // shape.
                shape.MetadataId = id;
                AddShape(shape, at);
            }
            else
            {
                shape = ReadClassShape(id, at);
            }
        }
        else
        {
            int metadataId = ReadInt32("class metadata id");
            shape = FindShape(metadataId, at);
        }

        if (expected is ObjectKind wanted && shape.Kind != wanted)
        {
            throw Fail($"found a {shape.Kind} object where a {wanted} belongs", at);
        }

        // Reserve the member values first: inline objects append their own values after these.
        int valueStart = _values.Count;
        // A packet with three members starting at 0 takes entries 0 to 2, and its inline tag's
        // number goes to 3, so each object's values stay contiguous.
        for (int i = 0; i < shape.MemberCount; i++)
        {
            _values.Add(default);
        }

        for (int i = 0; i < shape.MemberCount; i++)
        {
            // Read into a local first: an inline object can make _values grow, and a reference to
            // the entry taken before that would point into the old memory.
            WireValue value = ReadMemberValue(shape.Members[i]);
            _values[valueStart + i] = value;
        }

        // Added after the members, so an inline tag gets slot 0 and the root around it slot 1.
        // FirstRow starts at -1 because 0 is a valid row index.
        _slots.Add(new ObjectSlot
        {
            Id = id,
            Kind = shape.Kind,
            Offset = at,
            ValueStart = valueStart,
            ValueCount = shape.MemberCount,
            FirstRow = -1,
        });
        return _slots.Count - 1;
    }

    /// <summary>
    /// Negative ids pass, as PacketWriter gives the inline tag one (-3 or -4); ReadReference
    /// refuses references to them.
    /// </summary>
    private int ReadObjectId(int at)
    {
        int id = ReadInt32("object id");
        if (id == 0)
        {
            throw Fail("object id 0 is not allowed", at);
        }

        return id;
    }

    private readonly ClassShape FindShape(int metadataId, int at)
    {
        ReadOnlySpan<ClassShape> shapes = _shapes.AsSpan();
        for (int i = shapes.Length - 1; i >= 0; i--)
        {
            if (shapes[i].MetadataId == metadataId)
            {
                return shapes[i];
            }
        }

        throw Fail($"ClassWithId names class metadata {metadataId}, which no earlier class record describes", at);
    }

    /// <summary>
    /// The role decides the layout: coordinates and the tag number are four raw bytes, while ids,
    /// Tag and Values begin with a record byte. Float bits stay an int, so NaN payloads are kept.
    /// </summary>
    private WireValue ReadMemberValue(Role role)
    {
        int at = _pos;
        switch (role)
        {
            case Role.X:
            case Role.Y:
            case Role.Z:
                return new WireValue { Kind = ValueKind.Single, Role = role, Bits = ReadInt32("float member"), Offset = at };
            case Role.TagValue:
                return new WireValue { Kind = ValueKind.Int32, Role = role, Bits = ReadInt32("tag value"), Offset = at };
            case Role.NetId:
            case Role.GameId:
                return ReadOptionalId(role, at);
            case Role.Tag:
                return ReadTagValue(at);
            default:
                return ReadValuesMember(at);
        }
    }

    /// <summary>
    /// Bytes 8, 8, 5, 0, 0, 0 give the id 5: the record kind, the Int32 type code, then the number.
    /// A single byte 10 gives null.
    /// </summary>
    private WireValue ReadOptionalId(Role role, int at)
    {
        string what = role == Role.NetId ? "NetId" : "GameId";
        var kind = (RecordKind)ReadByte(what);
        switch (kind)
        {
            case RecordKind.ObjectNull:
                return new WireValue { Kind = ValueKind.Null, Role = role, Offset = at };
            case RecordKind.MemberPrimitiveTyped:
                byte type = ReadByte(what);
                if (type != PrimitiveCode.Int32)
                {
                    throw Fail($"{role} has primitive type {type}, not Int32", at);
                }

                return new WireValue { Kind = ValueKind.Int32, Role = role, Bits = ReadInt32(what), Offset = at };
            default:
                throw Unexpected(kind, at, $"as the value of {role}");
        }
    }

    /// <summary>
    /// Loops because library records may stand before the tag's class record; ReadLibrary's
    /// duplicate check and cap limit how many can pass. A null tag is refused.
    /// </summary>
    private WireValue ReadTagValue(int at)
    {
        while (true)
        {
            int recordAt = _pos;
            var kind = (RecordKind)ReadByte("Tag");
            switch (kind)
            {
                case RecordKind.BinaryLibrary:
                    ReadLibrary(recordAt);
                    continue;
                case RecordKind.ClassWithMembersAndTypes:
                case RecordKind.ClassWithId:
                    int slot = ReadClass(kind, recordAt, ObjectKind.Tag);
                    return new WireValue { Kind = ValueKind.Object, Role = Role.Tag, Bits = slot, Offset = at };
                case RecordKind.MemberReference:
                    return ReadReference(Role.Tag, recordAt);
                default:
                    throw Unexpected(kind, recordAt, "as the value of Tag");
            }
        }
    }

    /// <summary>
    /// PacketWriter puts a reference here and the array after the root object; an array placed
    /// inline is read at once and yields its slot.
    /// </summary>
    private WireValue ReadValuesMember(int at)
    {
        var kind = (RecordKind)ReadByte("Values");
        switch (kind)
        {
            case RecordKind.MemberReference:
                return ReadReference(Role.Values, at);
            case RecordKind.BinaryArray:
                int slot = ReadJaggedArray(at);
                return new WireValue { Kind = ValueKind.Object, Role = Role.Values, Bits = slot, Offset = at };
            case RecordKind.ObjectNull:
                // The stock binary formatter writes a matrix built without rows this way.
                return new WireValue { Kind = ValueKind.Null, Role = Role.Values, Offset = at };
            default:
                throw Unexpected(kind, at, "as the value of Values");
        }
    }

    /// <summary>
    /// The id is not looked up here, because its object may come later in the stream.
    /// </summary>
    private WireValue ReadReference(Role role, int at)
    {
        int id = ReadInt32("reference id");
        if (id <= 0)
        {
            throw Fail($"reference to id {id}; only positive ids can be referenced", at);
        }

        return new WireValue { Kind = ValueKind.Reference, Role = role, Bits = id, Offset = at };
    }
}
