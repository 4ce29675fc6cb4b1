using System.Buffers.Binary;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Relay;

/// <summary>
/// What the relay needs of a state datagram: its tag, its two ids and its three floats. The game's packet library
/// writes every state in one layout in which only those six values change, so a datagram that matches that layout
/// byte for byte elsewhere is read from their offsets without decoding the stream; any other (a peer with another
/// writer, say) is decoded in full.
/// </summary>
public readonly record struct RelayedState(PacketTag Tag, int? NetId, int? GameId, float X, float Y, float Z)
{
    private static readonly Layout? Written = Layout.Find();

    /// <summary>The state the packet holds.</summary>
    public static RelayedState Of(BrivetPacketVector3 packet) => new(packet.Tag, packet.NetId, packet.GameId, packet.X, packet.Y, packet.Z);

    /// <summary>Reads a datagram in the library's own layout; false for anything else, which may still be a packet.</summary>
    public static bool TryRead(ReadOnlySpan<byte> datagram, out RelayedState state)
    {
        if (Written is not { } layout || !layout.Matches(datagram))
        {
            state = default;
            return false;
        }

        state = new RelayedState(
            (PacketTag)Int(datagram, layout.Tag), Int(datagram, layout.NetId), Int(datagram, layout.GameId),
            BitConverter.Int32BitsToSingle(Int(datagram, layout.X)),
            BitConverter.Int32BitsToSingle(Int(datagram, layout.Y)),
            BitConverter.Int32BitsToSingle(Int(datagram, layout.Z)));
        return true;
    }

    private static int Int(ReadOnlySpan<byte> datagram, int offset) => BinaryPrimitives.ReadInt32LittleEndian(datagram[offset..]);

    /// <summary>Where the six values lie in what the library writes, found by writing states that differ in one value each.</summary>
    private sealed class Layout
    {
        private const int Marked = 0x01010101;

        private readonly byte[] _template;
        // The stretches between the values, which must equal the template's.
        private readonly (int Start, int Length)[] _fixed;

        private Layout(byte[] template, int[] offsets)
        {
            _template = template;
            (Tag, NetId, GameId, X, Y, Z) = (offsets[0], offsets[1], offsets[2], offsets[3], offsets[4], offsets[5]);
            var stretches = new List<(int, int)>();
            int from = 0;
            foreach (int offset in offsets.Order())
            {
                stretches.Add((from, offset - from));
                from = offset + 4;
            }

            stretches.Add((from, template.Length - from));
            _fixed = [.. stretches];
        }

        public int Tag { get; }
        public int NetId { get; }
        public int GameId { get; }
        public int X { get; }
        public int Y { get; }
        public int Z { get; }

        public bool Matches(ReadOnlySpan<byte> datagram)
        {
            if (datagram.Length != _template.Length) return false;
            foreach ((int start, int length) in _fixed)
            {
                if (!datagram.Slice(start, length).SequenceEqual(_template.AsSpan(start, length))) return false;
            }

            return true;
        }

        /// <summary>The layout, or null if the writer's output is not one fixed layout with the values in four bytes each.</summary>
        public static Layout? Find()
        {
            float mark = BitConverter.Int32BitsToSingle(Marked);
            byte[] template = Write(0, 0, 0, 0, 0, 0);
            int?[] offsets =
            [
                OffsetOf(template, Write(Marked, 0, 0, 0, 0, 0)),
                OffsetOf(template, Write(0, Marked, 0, 0, 0, 0)),
                OffsetOf(template, Write(0, 0, Marked, 0, 0, 0)),
                OffsetOf(template, Write(0, 0, 0, mark, 0, 0)),
                OffsetOf(template, Write(0, 0, 0, 0, mark, 0)),
                OffsetOf(template, Write(0, 0, 0, 0, 0, mark)),
            ];
            if (offsets.Any(o => o is null)) return null;

            int[] found = [.. offsets.Select(o => o!.Value)];
            bool apart = found.Order().Zip(found.Order().Skip(1)).All(pair => pair.Second - pair.First >= 4);
            return apart ? new Layout(template, found) : null;
        }

        private static byte[] Write(int tag, int netId, int gameId, float x, float y, float z) =>
            BrivetPacket.Serialize(new BrivetPacketVector3((PacketTag)tag, netId, gameId, x, y, z));

        // The four bytes where the marked value went, if nothing else changed.
        private static int? OffsetOf(byte[] template, byte[] marked)
        {
            if (marked.Length != template.Length) return null;
            int first = template.AsSpan().CommonPrefixLength(marked);
            if (first > template.Length - 4) return null;
            bool onlyThere = template.AsSpan(first + 4).SequenceEqual(marked.AsSpan(first + 4))
                             && BinaryPrimitives.ReadInt32LittleEndian(marked.AsSpan(first)) == Marked;
            return onlyThere ? first : null;
        }
    }
}
