using System.Buffers.Binary;

namespace Quillmoor.BrivetPackets.Wire;

/// <summary>
/// Little-endian writer over a span. With an empty span it only counts, so one layout routine
/// both measures a stream and writes it into an array of exactly that length.
/// </summary>
internal ref struct WireWriter
{
    private readonly Span<byte> _buffer;
    private readonly bool _measuring;

    public WireWriter(Span<byte> buffer, bool measuring)
    {
        _buffer = buffer;
        _measuring = measuring;
        Length = 0;
    }

    /// <summary>Bytes written (or counted) so far.</summary>
    public int Length { get; private set; }

    public void Byte(byte value)
    {
        if (!_measuring)
        {
            _buffer[Length] = value;
        }

        Length += 1;
    }

    public void Int32(int value)
    {
        if (!_measuring)
        {
            BinaryPrimitives.WriteInt32LittleEndian(_buffer[Length..], value);
        }

        Length += 4;
    }

    /// <summary>Writes the float's bits unchanged, so NaN payloads and -0 survive.</summary>
    public void Single(float value) => Int32(BitConverter.SingleToInt32Bits(value));

    public void Record(RecordKind kind) => Byte((byte)kind);

    /// <summary>A LengthPrefixedString: 7-bit variable-length byte count, then the UTF-8 bytes.</summary>
    public void String(ReadOnlySpan<byte> utf8)
    {
        uint remaining = (uint)utf8.Length;
        while (remaining >= 0x80)
        {
            Byte((byte)(remaining | 0x80));
            remaining >>= 7;
        }

        Byte((byte)remaining);
        if (!_measuring)
        {
            utf8.CopyTo(_buffer[Length..]);
        }

        Length += utf8.Length;
    }
}
