using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Games;

/// <summary>The serialised packets the server sends over TCP.</summary>
public static class GamePackets
{
    /// <summary>The client reads TCP into a buffer of this size, so every packet must be shorter.</summary>
    public const int MaxTcpPacket = 8192;

    /// <summary>Greeting on either channel; the client reads only the tag.</summary>
    public static byte[] Welcome() => BrivetPacket.Serialize(new BrivetPacket(PacketTag.Welcome, null, null));

    /// <summary>Tells a client its user (net) id and the id of the game it has joined.</summary>
    public static byte[] GameInfo(int userId, int gameId) =>
        BrivetPacket.Serialize(new BrivetPacket(PacketTag.GameInfo, userId, gameId));

    /// <summary>
    /// The rows (car model index, net id) as SpawnPlayers packets, split so that each stays below
    /// <see cref="MaxTcpPacket"/> bytes; the client appends the rows of every packet it gets.
    /// </summary>
    public static byte[][] SpawnPlayers(int[][] rows)
    {
        var packets = new List<byte[]>();
        AddSpawnPackets(rows, packets);
        return [.. packets];
    }

    private static void AddSpawnPackets(int[][] rows, List<byte[]> packets)
    {
        byte[] bytes = BrivetPacket.Serialize(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, null, rows));
        if (bytes.Length < MaxTcpPacket || rows.Length <= 1)
        {
            packets.Add(bytes);
            return;
        }

        int half = rows.Length / 2;
        AddSpawnPackets(rows[..half], packets);
        AddSpawnPackets(rows[half..], packets);
    }
}
