namespace Quillmoor.BrivetPackets;

/// <summary>
/// A packet carrying a jagged matrix, such as the players to spawn (row[0] car model index, row[1] net id).
/// Only <c>BrivetPacketMatrix&lt;int&gt;</c> has a wire name; rows may differ in length and may be missing (null).
/// </summary>
[Serializable]
public sealed class BrivetPacketMatrix<T> : BrivetPacket
{
    /// <summary>Creates a matrix packet; the rows are kept, not copied.</summary>
    public BrivetPacketMatrix(PacketTag tag, int? netId, int? gameId, T[]?[] values)
        : base(tag, netId, gameId)
    {
        ArgumentNullException.ThrowIfNull(values);
        Values = values;
    }

    /// <summary>The rows of the matrix; a missing row is null.</summary>
    public T[]?[] Values { get; }
}
