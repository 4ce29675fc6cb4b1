using System.Buffers.Binary;

namespace Quillmoor.BrivetPackets.Wire;

/// <summary>
/// Little-endian writer over a span. Bytes beyond the span are counted but not written, so one layout
/// routine writes a stream into a scratch buffer or, when it does not fit, measures it for a second pass.
/// </summary>
internal ref struct WireWriter(Span<byte> buffer)
{
    private readonly Span<byte> _buffer = buffer;

    /// <summary>Bytes written (or counted) so far.</summary>
    public int Length { get; private set; }

    /// <summary>Whether every byte so far landed in the buffer.</summary>
    public readonly bool Fits => Length <= _buffer.Length;

    /// <summary>The bytes written so far; only meaningful while <see cref="Fits"/>.</summary>
    public readonly ReadOnlySpan<byte> Written => _buffer[..Length];

    public void Byte(byte value)
    {
        if (Length < _buffer.Length)
        {
            _buffer[Length] = value;
        }

        Length += 1;
    }

    public void Int32(int value)
    {
        if (Length + 4 <= _buffer.Length)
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
        if (Length + utf8.Length <= _buffer.Length)
        {
            utf8.CopyTo(_buffer[Length..]);
        }

        Length += utf8.Length;
    }
}
