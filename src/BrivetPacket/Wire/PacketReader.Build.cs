/*
 * Turns the slots and values gathered by the first pass into the one packet the header names as
 * root. Build sorts the object ids, lets ResolveReferences rewrite each reference in place as a
 * slot index, then finds the root and hands it to BuildPacket. That order matters, because
 * BuildPacket and BuildRows use Bits as a slot index without looking at ids. A matrix packet also
 * goes through BuildRows and ReadRow, which copy the integers out of the stream.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Quillmoor.BrivetPackets.Wire;

/// <summary>Second pass: resolves references by id and builds the root packet.</summary>
internal ref partial struct PacketReader
{
    private BrivetPacket Build()
    {
        Span<IdEntry> ids = stackalloc IdEntry[16];
        var index = new PooledList<IdEntry>(ids);
        try
        {
            IndexIds(ref index);
            ResolveReferences(index.AsSpan());
            int root = Find(index.AsSpan(), _rootId);
            if (root < 0)
            {
                // Offset 1 is where the root id lies, right after the header's record type byte.
                throw Fail($"header names root object {_rootId}, which the stream never defines", 1);
            }

            return BuildPacket(root);
        }
        finally
        {
            index.Dispose();
        }
    }

    /// <summary>Positive ids sorted for lookup; an id defined twice is an error.</summary>
    private readonly void IndexIds(ref PooledList<IdEntry> index)
    {
        ReadOnlySpan<ObjectSlot> slots = _slots.AsSpan();
        bool sorted = true;
        for (int i = 0; i < slots.Length; i++)
        {
            // Objects with an id of zero or below stay out of the index, so no reference can name
            // them; a member that holds one directly still reaches it by slot.
            if (slots[i].Id > 0)
            {
                // Strictly ascending ids need no sort. A jagged array with id 4 whose rows are 5
                // and 6 is recorded as 5, 6, 4 and does.
                sorted &= index.Count == 0 || index[index.Count - 1].Id < slots[i].Id;
                index.Add(new IdEntry { Id = slots[i].Id, Slot = i });
            }
        }

        Span<IdEntry> entries = index.AsSpan();
        if (!sorted)
        {
            entries.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        }

        // Equal ids are neighbours by now, since a duplicate also clears sorted. The sort is not
        // stable, so Math.Max picks the slot recorded later for the error's offset.
        for (int i = 1; i < entries.Length; i++)
        {
            if (entries[i].Id == entries[i - 1].Id)
            {
                throw Fail($"object id {entries[i].Id} defined twice", slots[Math.Max(entries[i].Slot, entries[i - 1].Slot)].Offset);
            }
        }
    }

    /// <summary>
    /// Binary search that needs ascending, unique ids, as IndexIds leaves them. It gives the slot,
    /// or -1 when the id is missing or the index is empty.
    /// </summary>
    private static int Find(ReadOnlySpan<IdEntry> index, int id)
    {
        int low = 0;
        int high = index.Length - 1;
        while (low <= high)
        {
            int middle = low + ((high - low) >> 1);
            int found = index[middle].Id;
            if (found == id)
            {
                return index[middle].Slot;
            }

            if (found < id)
            {
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return -1;
    }

    /// <summary>Turns every reference into its target's slot, checking that the target is of the kind the member holds.</summary>
    private void ResolveReferences(scoped ReadOnlySpan<IdEntry> index)
    {
        Span<WireValue> values = _values.AsSpan();
        for (int i = 0; i < values.Length; i++)
        {
            // Taken by ref so that the new Kind and Bits land in _values itself; a copy would
            // leave the reference unresolved.
            ref WireValue value = ref values[i];
            if (value.Kind != ValueKind.Reference)
            {
                continue;
            }

            int slot = Find(index, value.Bits);
            if (slot < 0)
            {
                throw Fail($"reference to object {value.Bits}, which the stream never defines", value.Offset);
            }

            // Rows fall under the default. A reference can lead only to a tag, a jagged array or
            // an Int32 array, never to a packet, so the resolved objects cannot form a cycle.
            ObjectKind wanted = value.Role switch
            {
                Role.Tag => ObjectKind.Tag,
                Role.Values => ObjectKind.JaggedArray,
                _ => ObjectKind.Int32Array,
            };
            if (_slots[slot].Kind != wanted)
            {
                throw Fail($"reference to object {value.Bits}, a {_slots[slot].Kind}, where a {wanted} belongs", value.Offset);
            }

            value.Kind = ValueKind.Object;
            value.Bits = slot;
        }
    }

    private BrivetPacket BuildPacket(int root)
    {
        ObjectSlot slot = _slots[root];
        if (slot.Kind is not (ObjectKind.Packet or ObjectKind.Vector3 or ObjectKind.Matrix))
        {
            throw Fail($"root object {slot.Id} is a {slot.Kind}, not a packet", slot.Offset);
        }

        PacketTag tag = default;
        int? netId = null;
        int? gameId = null;
        float x = 0, y = 0, z = 0;
        // Slot 0 is a valid index, so -1 marks a matrix without rows.
        int values = -1;
        foreach (WireValue value in _values.AsSpan().Slice(slot.ValueStart, slot.ValueCount))
        {
            switch (value.Role)
            {
                case Role.Tag:
                    // The tag takes two steps: the member holds the slot of a tag object, whose
                    // first value is the number. A number of 10 gives SpawnPlayers.
                    ObjectSlot tagObject = _slots[value.Bits];
                    tag = (PacketTag)_values[tagObject.ValueStart].Bits;
                    break;
                case Role.NetId:
                    netId = value.Kind == ValueKind.Int32 ? value.Bits : null;
                    break;
                case Role.GameId:
                    gameId = value.Kind == ValueKind.Int32 ? value.Bits : null;
                    break;
                case Role.X:
                    // Bits carries the raw float pattern, so it is reinterpreted, not converted:
                    // 1065353216 becomes 1.0.
                    x = BitConverter.Int32BitsToSingle(value.Bits);
                    break;
                case Role.Y:
                    y = BitConverter.Int32BitsToSingle(value.Bits);
                    break;
                case Role.Z:
                    z = BitConverter.Int32BitsToSingle(value.Bits);
                    break;
                default:
                    values = value.Kind == ValueKind.Object ? value.Bits : -1;
                    break;
            }
        }

        return slot.Kind switch
        {
            ObjectKind.Vector3 => new BrivetPacketVector3(tag, netId, gameId, x, y, z),
            ObjectKind.Matrix => new BrivetPacketMatrix<int>(tag, netId, gameId, values < 0 ? null : BuildRows(values)),
            _ => new BrivetPacket(tag, netId, gameId),
        };
    }

    private int[]?[] BuildRows(int arraySlot)
    {
        ObjectSlot array = _slots[arraySlot];
        // The first pass made the entries add up to exactly Length rows. Elements start as null,
        // so a null run only moves the row counter.
        var rows = new int[]?[array.Length];
        int row = 0;
        foreach (WireValue entry in _values.AsSpan().Slice(array.ValueStart, array.ValueCount))
        {
            if (entry.Kind == ValueKind.NullRun)
            {
                row += entry.Bits;
                continue;
            }

            // A row array referenced twice is built once and shared, as the stream says.
            ref ObjectSlot source = ref _slots[entry.Bits];
            // FirstRow is -1 until the array is built, then holds its row index. If rows 0 and 4
            // name the same slot, row 4 gets the array object of row 0. The index fits just one
            // rows array, which holds because a build calls BuildRows at most once.
            if (source.FirstRow >= 0)
            {
                rows[row] = rows[source.FirstRow];
            }
            else
            {
                rows[row] = ReadRow(source);
                source.FirstRow = row;
            }

            row++;
        }

        return rows;
    }

    private readonly int[] ReadRow(in ObjectSlot source)
    {
        // The copy lets the packet outlive the receive buffer, which PacketStreamReader
        // overwrites. A length of 0 gives an empty row, not null.
        var row = new int[source.Length];
        ReadOnlySpan<int> raw = MemoryMarshal.Cast<byte, int>(_data.Slice(source.DataOffset, 4 * source.Length));
        if (BitConverter.IsLittleEndian)
        {
            raw.CopyTo(row);
        }
        else
        {
            // The stream's integers are little-endian, so a big-endian machine must swap each one.
            BinaryPrimitives.ReverseEndianness(raw, row);
        }

        return row;
    }
}
