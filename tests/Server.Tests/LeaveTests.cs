/*
 * Covers the ways a player leaves a game: a DisconnectClient packet, a closed TCP connection, and
 * silence on UDP. Players come in through JoinAsync, which leaves them with the user and game ids
 * that the expected log lines are built from. Each test waits for the log line of a departure
 * before it reads the counts or lets the next player join, since the server handles departures on
 * its own time.
 */
using CityDrive.Server.Relay;
using CityDrive.Server.Tests.Support;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Tests;

public class LeaveTests
{
    [Fact]
    public async Task DisconnectClientTakesThePlayerOutAndEndsItsPairing()
    {
        await using var server = TestServer.Start();
        GameClient leaver = await server.JoinAsync();
        GameClient stayer = await server.JoinAsync();

        leaver.SendTcp(BrivetPacket.DisconnectPacket());
        await leaver.ExpectClosedAsync();
        await server.Log.WaitForAsync($"player {leaver.UserId} left game {leaver.GameId} (DisconnectClient), 1/3 players");

        // Its UDP socket is still open, but the server no longer knows it.
        leaver.SendState(PacketTag.PlayerMove);
        // Counted as Unpaired and not as NotInGame, which shows that the pairing went along with
        // the place in the game.
        await server.WaitForDropsAsync(DropReason.Unpaired, 1);
        await stayer.ExpectNoDatagramAsync();

        // The freed place goes to the next player, who is shown only the one who stayed.
        GameClient newcomer = await server.JoinAsync();
        Assert.Equal(stayer.GameId, newcomer.GameId);
        Assert.Equal([stayer.UserId], (await newcomer.ExpectSpawnRowsAsync()).Select(r => r[1]));
    }

    [Fact]
    public async Task AClosedConnectionTakesThePlayerOutAndAnEmptyGameEnds()
    {
        await using var server = TestServer.Start();
        GameClient first = await server.JoinAsync();
        GameClient second = await server.JoinAsync();

        first.CloseTcp();
        await server.Log.WaitForAsync($"player {first.UserId} left game {first.GameId} (closed by the client)");
        Assert.Equal(1, server.Server.PlayerCount);

        second.CloseTcp();
        // The user id serves as the connection number here. The counts below are read only after
        // this line is logged.
        await server.Log.WaitForAsync($"connection {second.UserId} closed");
        Assert.Equal(0, server.Server.PlayerCount);
        Assert.Equal(0, server.Server.GameCount);

        GameClient next = await server.JoinAsync();
        Assert.NotEqual(first.GameId, next.GameId);
    }

    [Fact]
    public async Task APlayerThatSendsNothingForTheTimeoutIsTakenOut()
    {
        await using var server = TestServer.Start(o => o with { SilenceTimeout = TimeSpan.FromSeconds(30) });
        GameClient talker = await server.JoinAsync();
        GameClient silent = await server.JoinAsync();
        await talker.ExpectSpawnRowsAsync();

        server.Clock.Advance(TimeSpan.FromSeconds(20));
        talker.SendState(PacketTag.PlayerMove);
        // Receipt proves that the server handled the move at 20 s. After the next step the clock
        // stands at 35 s: the silent player is 35 s quiet, the talker only 15 s.
        Assert.NotNull(await silent.NextDatagramAsync());
        server.Clock.Advance(TimeSpan.FromSeconds(15));

        await server.Log.WaitForAsync($"player {silent.UserId} left game {silent.GameId} (no datagram for 30 s), 1/3 players");
        await silent.ExpectClosedAsync();
        Assert.Equal(1, server.Server.PlayerCount);

        // The one who spoke 15 s ago stays until its own 30 s are up.
        await Task.Delay(200);
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains($"player {talker.UserId} left"));
        // 15 s + 16 s = 31 s of quiet, just over the limit.
        server.Clock.Advance(TimeSpan.FromSeconds(16));
        await server.Log.WaitForAsync($"player {talker.UserId} left game {talker.GameId} (no datagram for 30 s)");
    }
}
