/*
 * Chains StreamBuilder calls into whole packet streams. Start writes the header with root id 1 and
 * the library record with id 2; each method then adds its class record under id 1, the values and
 * the end record. The order in a member list and the order of the value calls must stay the same,
 * since values carry no names.
 */
using static Quillmoor.BrivetPackets.Tests.Fixtures.StreamBuilder;

namespace Quillmoor.BrivetPackets.Tests.Fixtures;

/// <summary>The streams a .NET binary formatter writes for each packet class, built record by record.</summary>
public static class Streams
{
    /// <summary>
    /// The ids matter only for being null or not, which decides their declared type.
    /// </summary>
    public static Member[] PacketMembers(int? netId, int? gameId) =>
    [
        Member.Tag("<Tag>k__BackingField"),
        Member.Id("<NetId>k__BackingField", netId.HasValue),
        Member.Id("<GameId>k__BackingField", gameId.HasValue),
    ];

    /// <summary>
    /// Inherited members come after the class's own and carry the base class name as a prefix,
    /// unlike in PacketMembers.
    /// </summary>
    public static Member[] Vector3Members(bool netId = true, bool gameId = true) =>
    [
        Member.Single("<X>k__BackingField"),
        Member.Single("<Y>k__BackingField"),
        Member.Single("<Z>k__BackingField"),
        Member.Tag("BrivetPacket+<Tag>k__BackingField"),
        Member.Id("BrivetPacket+<NetId>k__BackingField", netId),
        Member.Id("BrivetPacket+<GameId>k__BackingField", gameId),
    ];

    public static Member[] MatrixMembers(int? netId, int? gameId) =>
    [
        Member.Matrix("<Values>k__BackingField"),
        Member.Tag("BrivetPacket+<Tag>k__BackingField"),
        Member.Id("BrivetPacket+<NetId>k__BackingField", netId.HasValue),
        Member.Id("BrivetPacket+<GameId>k__BackingField", gameId.HasValue),
    ];

    public static StreamBuilder Start() => new StreamBuilder().Header().LibraryRecord();

    public static byte[] Packet(int tag, int? netId, int? gameId) =>
        Start().Class(1, PacketClass, 2, PacketMembers(netId, gameId))
            .TagRecord(-3, tag).Id(netId).Id(gameId)
            .End().ToArray();

    public static byte[] Vector3(int tag, int netId, int gameId, float x, float y, float z) =>
        Start().Class(1, Vector3Class, 2, Vector3Members())
            .Single(x).Single(y).Single(z)
            .TagRecord(-3, tag).Id(netId).Id(gameId)
            .End().ToArray();

    /// <summary>A matrix with one ObjectNull per missing row, rows numbered from 5 after the array (3) and tag (-4).</summary>
    public static byte[] Matrix(int tag, int? netId, int? gameId, int[]?[] rows)
    {
        // Reference 3 points forward to the jagged array, which is written only after the packet's
        // own members.
        StreamBuilder b = Start().Class(1, MatrixClass, 2, MatrixMembers(netId, gameId))
            .Reference(3).TagRecord(-4, tag).Id(netId).Id(gameId)
            .JaggedArray(3, rows.Length);
        // Null rows take no id: for [[1], null, [2]] this writes reference 5, a null and reference
        // 6.
        int id = 5;
        foreach (int[]? row in rows)
        {
            _ = row is null ? b.Null() : b.Reference(id++);
        }

        // Starts again at 5 so that each row array gets the id its reference used.
        id = 5;
        foreach (int[]? row in rows.Where(r => r is not null))
        {
            b.Int32Array(id++, row!);
        }

        return b.End().ToArray();
    }
}
