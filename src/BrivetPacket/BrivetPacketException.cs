namespace Quillmoor.BrivetPackets;

/// <summary>A byte stream that is not a valid packet. The message says what was wrong and where.</summary>
public sealed class BrivetPacketException : Exception
{
    internal BrivetPacketException(string problem, int offset, long neededLength = -1)
        : base($"{problem} (at byte {offset})")
    {
        Offset = offset;
        NeededLength = neededLength;
    }

    /// <summary>Byte offset in the stream at which the problem was found.</summary>
    public int Offset { get; }

    /// <summary>Whether the stream ended before the packet was complete.</summary>
    public bool IsCutShort => NeededLength >= 0;

    /// <summary>Stream length the reader would have needed to go on, or -1 when the stream is malformed.</summary>
    internal long NeededLength { get; }
}
