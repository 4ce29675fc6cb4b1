namespace Quillmoor.BrivetPackets;

/// <summary>Outcome of reading a packet from the bytes received so far.</summary>
public enum PacketReadStatus
{
    /// <summary>One whole packet was read.</summary>
    Complete,
    /// <summary>The bytes are a valid start of a packet but end before its MessageEnd record.</summary>
    Incomplete,
    /// <summary>The bytes can never become a valid packet; drop the connection's buffer.</summary>
    Malformed,
}
