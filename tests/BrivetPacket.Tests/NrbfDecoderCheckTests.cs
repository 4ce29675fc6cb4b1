/*
 * Checks the writer against an independent decoder, so that an error shared by this library's own
 * writer and reader can't hide. Packets supplies the cases, and the one theory serializes each,
 * decodes it with NrbfDecoder and compares names, library, tag and ids before a switch checks what
 * is particular to the packet's class. Id evens out the forms in which the decoder hands back a
 * nullable id.
 */
using System.Formats.Nrbf;
using Quillmoor.BrivetPackets.Tests.Fixtures;

namespace Quillmoor.BrivetPackets.Tests;

/// <summary>Every stream the writer produces, read back by Microsoft's safe NRBF decoder.</summary>
public class NrbfDecoderCheckTests
{
    public static TheoryData<BrivetPacket> Packets()
    {
        var data = new TheoryData<BrivetPacket>();
        // Taking the tags from the enum means a newly added tag is covered without touching this
        // test.
        foreach (PacketTag tag in Enum.GetValues<PacketTag>())
        {
            data.Add(new BrivetPacket(tag));
            data.Add(new BrivetPacket(tag, 5, 3));
        }

        data.Add(new BrivetPacket(PacketTag.Welcome, null, int.MinValue));
        data.Add(new BrivetPacket(PacketTag.GameInfo, int.MaxValue, null));
        data.Add(new BrivetPacketVector3(PacketTag.PlayerMove, 5, 3, 1.5f, -2.25f, 1e9f));
        // Negative zero, the smallest subnormal and NaN are values that a numeric comparison would
        // blur, hence the comparison by bits further down.
        data.Add(new BrivetPacketVector3(PacketTag.PlayerRotation, 0, -1, -0.0f, float.Epsilon, float.NaN));
        data.Add(new BrivetPacketVector3(PacketTag.PlayerVelocity, 1, 1, float.MaxValue, float.NegativeInfinity, 0));
        data.Add(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, null, []));
        data.Add(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, 1, 2, [[0, 7], [3, 9]]));
        // Puts an empty row beside missing ones, with a single null and a pair of nulls, since the
        // two kinds of row must stay distinct.
        data.Add(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, 4, [[], null, [int.MinValue, 0, int.MaxValue], null, null]));
        return data;
    }

    [Theory]
    [MemberData(nameof(Packets))]
    public void DecoderSeesTheSameNamesAndValues(BrivetPacket packet)
    {
        using var stream = new MemoryStream(BrivetPacket.Serialize(packet));

        ClassRecord root = NrbfDecoder.DecodeClassRecord(stream, leaveOpen: true);

        // The decoder must stop exactly at the end of the stream, so the writer leaves no stray
        // bytes after the last record.
        Assert.Equal(stream.Length, stream.Position);
        Assert.Equal(StreamBuilder.Library, root.TypeName.AssemblyName!.FullName);
        // Fields inherited from the base class carry its name and a plus sign in a derived
        // packet's record, but stand bare when the packet is itself a BrivetPacket. The exact type
        // is compared because derived packets are BrivetPackets too.
        string prefix = packet.GetType() == typeof(BrivetPacket) ? "" : "BrivetPacket+";
        ClassRecord tag = root.GetClassRecord(prefix + "<Tag>k__BackingField")!;
        Assert.Equal(StreamBuilder.TagClass, tag.TypeName.FullName);
        Assert.Equal(StreamBuilder.Library, tag.TypeName.AssemblyName!.FullName);
        Assert.Equal(["value__"], tag.MemberNames);
        Assert.Equal((int)packet.Tag, tag.GetInt32("value__"));
        Assert.Equal(packet.NetId, Id(root, prefix + "<NetId>k__BackingField"));
        Assert.Equal(packet.GameId, Id(root, prefix + "<GameId>k__BackingField"));

        switch (packet)
        {
            case BrivetPacketVector3 vector:
                Assert.Equal(StreamBuilder.Vector3Class, root.TypeName.FullName);
                // The comparison goes by sequence: the class's own members come first, then the
                // inherited ones.
                Assert.Equal(
                    ["<X>k__BackingField", "<Y>k__BackingField", "<Z>k__BackingField", "BrivetPacket+<Tag>k__BackingField", "BrivetPacket+<NetId>k__BackingField", "BrivetPacket+<GameId>k__BackingField"],
                    root.MemberNames);
                Assert.Equal(
                    new[] { vector.X, vector.Y, vector.Z }.Select(BitConverter.SingleToInt32Bits),
                    new[] { "<X>k__BackingField", "<Y>k__BackingField", "<Z>k__BackingField" }.Select(n => BitConverter.SingleToInt32Bits(root.GetSingle(n))));
                break;
            case BrivetPacketMatrix<int> matrix:
                Assert.Equal(StreamBuilder.MatrixClass, root.TypeName.FullName);
                Assert.Equal(["<Values>k__BackingField", "BrivetPacket+<Tag>k__BackingField", "BrivetPacket+<NetId>k__BackingField", "BrivetPacket+<GameId>k__BackingField"], root.MemberNames);
                ArrayRecord values = root.GetArrayRecord("<Values>k__BackingField")!;
                // The outer array yields records, not int arrays, so each row is decoded on its
                // own below; a missing row stays null and an empty one becomes a zero-length
                // array.
                var rows = (ArrayRecord?[])values.GetArray(typeof(int[][]), allowNulls: true);
                Assert.Equal(matrix.Values, rows.Select(row => row is null ? null : ((SZArrayRecord<int>)row).GetArray()));
                break;
            default:
                Assert.Equal(StreamBuilder.PacketClass, root.TypeName.FullName);
                Assert.Equal(["<Tag>k__BackingField", "<NetId>k__BackingField", "<GameId>k__BackingField"], root.MemberNames);
                break;
        }
    }

    /// <summary>
    /// Accepts a missing id, a bare int or an int wrapped in its own record. The null arm has to
    /// precede the last one, which would match null as well and then call GetType on it.
    /// </summary>
    private static int? Id(ClassRecord record, string member) => record.GetRawValue(member) switch
    {
        null => null,
        int value => value,
        PrimitiveTypeRecord<int> boxed => boxed.Value,
        var other => throw new InvalidOperationException($"{member} decoded as {other.GetType()}"),
    };
}
