/*
 * Reads a stream's array records into the flat _slots and _values lists, building no array yet.
 * ReadJaggedArray notes one entry per row, or one per run of null rows, and calls ReadInt32Array
 * for a row written in place, which notes just where the integers lie. Both return the index of
 * the slot they added. ResolveReferences must turn row references into slot indexes before
 * BuildRows creates the arrays.
 */
namespace Quillmoor.BrivetPackets.Wire;

/// <summary>First pass, arrays: the matrix's jagged array with its row entries, and the Int32 rows.</summary>
internal ref partial struct PacketReader
{
    /// <summary>Arrays this long are accepted even when the bytes left are fewer, for runs of null rows.</summary>
    private const int RowAllowance = 1024;

    private int ReadJaggedArray(int at)
    {
        int id = ReadObjectId(at);
        byte shape = ReadByte("array type");
        if (shape != ArrayShape.Jagged)
        {
            throw Fail($"array type {shape} is not a jagged array", at);
        }

        int rank = ReadInt32("array rank");
        if (rank != 1)
        {
            throw Fail($"jagged array of rank {rank}; only rank 1 is a matrix", at);
        }

        int rows = ReadInt32("array length");
        if (rows < 0)
        {
            throw Fail($"array length {rows} is negative", at);
        }

        if (ReadByte("array element type") != (byte)BinaryType.PrimitiveArray || ReadByte("array element type") != PrimitiveCode.Int32)
        {
            throw Fail("jagged array elements are not Int32 arrays", at);
        }

        // Each row takes at least one byte unless nulls come in runs; a short run of nulls is allowed beyond that.
        if (rows > RowAllowance && rows > Remaining)
        {
            // The needed length is summed as long, so a row count near int.MaxValue cannot wrap to
            // a negative number, which IsCutShort would take for a malformed stream.
            throw new BrivetPacketException(
                $"stream cut short: jagged array declares {rows} rows, {Remaining} bytes left", _pos, _pos + (long)rows);
        }

        int valueStart = _values.Count;
        int filled = 0;
        while (filled < rows)
        {
            int entryAt = _pos;
            var kind = (RecordKind)ReadByte("array row");
            switch (kind)
            {
                case RecordKind.ObjectNull:
                    _values.Add(new WireValue { Kind = ValueKind.NullRun, Role = Role.Row, Bits = 1, Offset = entryAt });
                    filled++;
                    break;
                case RecordKind.ObjectNullMultiple256:
                case RecordKind.ObjectNullMultiple:
                    int run = kind == RecordKind.ObjectNullMultiple256 ? ReadByte("null count") : ReadInt32("null count");
                    // A run must cover at least one row and stay within the rows left, so filled
                    // ends exactly at rows: with 5 rows and 3 filled, a run of 3 is refused.
                    if (run <= 0 || run > rows - filled)
                    {
                        throw Fail($"run of {run} null rows where {rows - filled} rows are left", entryAt);
                    }

                    // One entry stands for the whole run, so ValueCount can be less than Length: a
                    // row, three nulls and a reference give 3 entries for 5 rows.
                    _values.Add(new WireValue { Kind = ValueKind.NullRun, Role = Role.Row, Bits = run, Offset = entryAt });
                    filled += run;
                    break;
                case RecordKind.MemberReference:
                    _values.Add(ReadReference(Role.Row, entryAt));
                    filled++;
                    break;
                case RecordKind.ArraySinglePrimitive:
                    // The nested read adds a slot but no value, which keeps this array's entries
                    // contiguous from valueStart.
                    int slot = ReadInt32Array(entryAt);
                    _values.Add(new WireValue { Kind = ValueKind.Object, Role = Role.Row, Bits = slot, Offset = entryAt });
                    filled++;
                    break;
                default:
                    throw Unexpected(kind, entryAt, "among a jagged array's rows");
            }
        }

        // Added after its rows, so rows written in place have lower slot indexes than their array.
        _slots.Add(new ObjectSlot
        {
            Id = id,
            Kind = ObjectKind.JaggedArray,
            Offset = at,
            ValueStart = valueStart,
            ValueCount = _values.Count - valueStart,
            Length = rows,
            FirstRow = -1,
        });
        return _slots.Count - 1;
    }

    private int ReadInt32Array(int at)
    {
        int id = ReadObjectId(at);
        int length = ReadInt32("array length");
        if (length < 0)
        {
            throw Fail($"array length {length} is negative", at);
        }

        byte type = ReadByte("array element type");
        if (type != PrimitiveCode.Int32)
        {
            throw Fail($"array of primitive type {type}; rows are Int32 arrays", at);
        }

        // Computed as long because 4 * 1073741824 would wrap to 0 in int and make a huge array
        // look empty.
        Need(4L * length, "array values");
        _slots.Add(new ObjectSlot
        {
            Id = id,
            Kind = ObjectKind.Int32Array,
            Offset = at,
            DataOffset = _pos,
            Length = length,
            FirstRow = -1,
        });
        // The integers are skipped here; ReadRow copies them later from DataOffset.
        _pos += 4 * length;
        return _slots.Count - 1;
    }
}
