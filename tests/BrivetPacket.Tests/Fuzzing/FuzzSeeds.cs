/*
 * Supplies the starting streams for the mutator, each built once when the class is first used.
 */
using Quillmoor.BrivetPackets.Tests.Fixtures;
using static Quillmoor.BrivetPackets.Tests.Fixtures.StreamBuilder;

namespace Quillmoor.BrivetPackets.Tests.Fuzzing;

/// <summary>Valid streams to mutate: the writer's packets and hand-built forms the writer never uses.</summary>
public static class FuzzSeeds
{
    /// <summary>
    /// The first hand-built stream fills its six rows with a reference, two nulls, an inline array,
    /// one null and a repeated reference to array 20, and defines its tag 9 last. The second puts
    /// other objects before root 1, which borrows its layout from class 6, as tag 8 does from class
    /// 4.
    /// </summary>
    public static IReadOnlyList<byte[]> All { get; } =
    [
        BrivetPacket.Serialize(new BrivetPacket(PacketTag.ConnectClient)),
        BrivetPacket.Serialize(new BrivetPacket(PacketTag.GameInfo, 5, 3)),
        BrivetPacket.Serialize(new BrivetPacketVector3(PacketTag.PlayerMove, 5, 3, 1.5f, -2f, 100f)),
        BrivetPacket.Serialize(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, 1, [[0, 5], null, [], [2, 6, 7]])),
        Streams.Start()
            .Class(1, MatrixClass, 2, Streams.MatrixMembers(2, 3))
            .Reference(3).Reference(9).Id(2).Id(3)
            .JaggedArray(3, 6).Reference(20).NullMultiple256(2).Int32Array(12, 4, 4).NullMultiple(1).Reference(20)
            .Int32Array(20, 1, 2, 3)
            .TagRecord(9, 10)
            .End().ToArray(),
        Streams.Start()
            .TagRecord(4, 0)
            .Class(6, Vector3Class, 2, Streams.Vector3Members()).Single(9).Single(9).Single(9).ClassWithId(-7, 4).Int32(4).Id(9).Id(9)
            .ClassWithId(1, 6).Single(1).Single(2).Single(3).Reference(8).Id(5).Id(3)
            .ClassWithId(8, 4).Int32(5)
            .End().ToArray(),
    ];
}
