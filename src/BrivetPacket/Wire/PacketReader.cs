using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text;

namespace Quillmoor.BrivetPackets.Wire;

/// <summary>
/// Reads one MS-NRBF packet stream in two passes: the first walks the records once, checking every name
/// and type against the three packet classes and noting each object in a table; the second resolves
/// references by id and builds only the root packet. Nesting is fixed by the member types (packet, tag or
/// array, row), so reading never recurses deeper than three levels, and every loop consumes input.
/// </summary>
internal ref partial struct PacketReader
{
    private const int MaxClassShapes = 16;
    private const int MaxLibraries = 16;

    private readonly ReadOnlySpan<byte> _data;
    private int _pos;
    private int _rootId;
    private PooledList<ObjectSlot> _slots;
    private PooledList<WireValue> _values;
    private PooledList<ClassShape> _shapes;
    private PooledList<int> _libraries;

    private PacketReader(ReadOnlySpan<byte> data, Span<ObjectSlot> slots, Span<WireValue> values, Span<ClassShape> shapes, Span<int> libraries)
    {
        _data = data;
        _pos = 0;
        _rootId = 0;
        _slots = new PooledList<ObjectSlot>(slots);
        _values = new PooledList<WireValue>(values);
        _shapes = new PooledList<ClassShape>(shapes);
        _libraries = new PooledList<int>(libraries);
    }

    /// <summary>Reads the packet at the start of <paramref name="data"/>; <paramref name="length"/> is the stream's length.</summary>
    public static BrivetPacket Read(ReadOnlySpan<byte> data, out int length)
    {
        var reader = new PacketReader(
            data,
            stackalloc ObjectSlot[16],
            stackalloc WireValue[32],
            stackalloc ClassShape[MaxClassShapes],
            stackalloc int[MaxLibraries]);
        try
        {
            reader.ReadRecords();
            length = reader._pos;
            return reader.Build();
        }
        finally
        {
            reader.Dispose();
        }
    }

    private void Dispose()
    {
        _slots.Dispose();
        _values.Dispose();
    }

    private readonly int Remaining => _data.Length - _pos;

    private readonly void Need(long count, string what)
    {
        if (count > Remaining)
        {
            ThrowCutShort(count, what);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private byte ReadByte(string what)
    {
        if ((uint)_pos >= (uint)_data.Length)
        {
            ThrowCutShort(1, what);
        }

        return _data[_pos++];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int ReadInt32(string what)
    {
        if (Remaining < 4)
        {
            ThrowCutShort(4, what);
        }

        int value = BinaryPrimitives.ReadInt32LittleEndian(_data.Slice(_pos, 4));
        _pos += 4;
        return value;
    }

    /// <summary>A LengthPrefixedString's UTF-8 bytes, as a slice of the input.</summary>
    private ReadOnlySpan<byte> ReadString(string what)
    {
        int start = _pos;
        uint length = ReadByte(what);
        if (length >= 0x80)
        {
            length &= 0x7F;
            for (int shift = 7; ; shift += 7)
            {
                byte part = ReadByte(what);
                if (shift == 28 && part > 0x07)
                {
                    throw Fail($"{what}: string length prefix exceeds 2^31 - 1", start);
                }

                length |= (uint)(part & 0x7F) << shift;
                if ((part & 0x80) == 0)
                {
                    break;
                }
            }
        }

        Need(length, what);
        ReadOnlySpan<byte> text = _data.Slice(_pos, (int)length);
        _pos += (int)length;
        return text;
    }

    // Kept out of line so the hot readers above stay small enough to inline.
    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private readonly void ThrowCutShort(long count, string what) =>
        throw new BrivetPacketException($"stream cut short: {what} needs {count} bytes, {Remaining} left", _pos, _pos + count);

    private readonly BrivetPacketException Fail(string problem, int offset) => new(problem, offset);

    /// <summary>A bounded, printable copy of a name from the stream for an error message.</summary>
    private static string Show(ReadOnlySpan<byte> name)
    {
        const int limit = 100;
        string text = Encoding.UTF8.GetString(name.Length > limit ? name[..limit] : name);
        return name.Length > limit ? $"'{text}…'" : $"'{text}'";
    }
}
