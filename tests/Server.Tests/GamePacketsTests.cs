/*
 * Checks that GamePackets.SpawnPlayers splits rows into packets shorter than MaxTcpPacket, and
 * that reading those packets in order gives the same rows back.
 */
using CityDrive.Server.Games;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Tests;

public class GamePacketsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(255)]
    public void SpawnRowsAreSplitIntoPacketsTheClientCanRead(int rowCount)
    {
        // Row i is (i mod 4, 1000 + i), so row 6 is (2, 1006).
        int[][] rows = [.. Enumerable.Range(0, rowCount).Select(i => new[] { i % 4, 1000 + i })];

        byte[][] packets = GamePackets.SpawnPlayers(rows);

        Assert.All(packets, p => Assert.True(p.Length < GamePackets.MaxTcpPacket, $"{p.Length} bytes"));
        int[][] received = [.. packets.SelectMany(p => ((BrivetPacketMatrix<int>)BrivetPacket.Deserialize(p)).Values!).Select(r => r!)];
        Assert.Equal(rows, received);
    }
}
