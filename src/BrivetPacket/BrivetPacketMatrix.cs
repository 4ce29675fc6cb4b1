namespace Quillmoor.BrivetPackets;

/// <summary>
/// A packet carrying a jagged matrix, such as the players to spawn (row[0] car model index, row[1] net id).
/// Only <c>BrivetPacketMatrix&lt;int&gt;</c> has a wire name; rows may differ in length and may be missing (null),
/// and a peer may send no rows at all (null <see cref="Values"/>), as the stock binary formatter writes a matrix built without them.
/// </summary>
[Serializable]
public sealed class BrivetPacketMatrix<T> : BrivetPacket
{
    /// <summary>Creates a matrix packet; the rows are kept, not copied.</summary>
    public BrivetPacketMatrix(PacketTag tag, int? netId, int? gameId, T[]?[]? values)
        : base(tag, netId, gameId)
    {
        Values = values;
    }

    /// <summary>The rows of the matrix, or null when it has none; a missing row is null.</summary>
    public T[]?[]? Values { get; }
}
