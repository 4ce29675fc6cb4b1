using System.Diagnostics;
using CityDrive.Server.Tests.Support;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Tests;

public class GameJoinTests
{
    [Fact]
    public async Task PlayersFillAGameAndTheNextOneStartsAnother()
    {
        await using var server = TestServer.Start(o => o with { PlayersPerGame = 3, CarModels = 2 });

        using GameClient first = await server.JoinAsync();
        using GameClient second = await server.JoinAsync();
        int[][] rowsForSecond = await second.ExpectSpawnRowsAsync();
        int[][] secondToFirst = await first.ExpectSpawnRowsAsync();
        using GameClient third = await server.JoinAsync();
        int[][] rowsForThird = await third.ExpectSpawnRowsAsync();
        int[][] thirdToFirst = await first.ExpectSpawnRowsAsync();
        int[][] thirdToSecond = await second.ExpectSpawnRowsAsync();
        using GameClient fourth = await server.JoinAsync();

        GameClient[] game = [first, second, third];
        Assert.Equal(3, game.Select(c => c.UserId).Distinct().Count());
        Assert.Single(game.Select(c => c.GameId).Distinct());
        Assert.NotEqual(first.GameId, fourth.GameId);
        Assert.DoesNotContain(fourth.UserId, game.Select(c => c.UserId));

        // Rows are (car model, net id), and a player's model is the same wherever it is announced.
        int[] firstRow = Assert.Single(rowsForSecond);
        Assert.Equal(first.UserId, firstRow[1]);
        int[] secondRow = Assert.Single(secondToFirst);
        Assert.Equal(second.UserId, secondRow[1]);
        Assert.Equal([firstRow, secondRow], rowsForThird);
        int[] thirdRow = Assert.Single(thirdToFirst);
        Assert.Equal([thirdRow], thirdToSecond);
        Assert.Equal(third.UserId, thirdRow[1]);
        Assert.All(new[] { firstRow, secondRow, thirdRow }, row => Assert.InRange(row[0], 0, 1));
        Assert.Equal(2, server.Server.GameCount);
        Assert.Equal(4, server.Server.PlayerCount);

        // Nobody is told about the fourth player, who is alone in its game.
        await Task.Delay(200);
        foreach (GameClient client in game.Append(fourth))
            client.SendTcp(new BrivetPacket(PacketTag.FindGame));
        await server.Log.WaitForAsync($"player {fourth.UserId} sent FindGame while in game {fourth.GameId}");
        Assert.Equal(2, server.Server.GameCount);
    }

    [Fact]
    public async Task AClientThatDoesNotAskIsJoinedOfTheServersOwnAccord()
    {
        await using var server = TestServer.Start(o => o with { AutoJoinDelay = TimeSpan.FromSeconds(3) });
        using GameClient waiting = await server.JoinAsync();
        using GameClient quiet = await server.ConnectAsync();
        await quiet.ExpectGreetingsAsync();

        await server.StepUntilLoggedAsync(TimeSpan.FromSeconds(3), "(not asked within 3 s)");
        await quiet.ExpectGameInfoAsync();

        Assert.Equal(waiting.GameId, quiet.GameId);
        Assert.Equal([waiting.UserId], (await quiet.ExpectSpawnRowsAsync()).Select(r => r[1]));
        await server.Log.WaitForAsync($"player {quiet.UserId} joined game {quiet.GameId} (not asked within 3 s)");
    }

    [Fact]
    public async Task AFindGameBeforeTheUdpSidePairsIsHonouredOncePaired()
    {
        await using var server = TestServer.Start();
        using GameClient waiting = await server.JoinAsync();
        using GameClient early = await server.ConnectAsync(sayHelloOverUdp: false);
        await early.ExpectTcpAsync(PacketTag.Welcome);

        early.SendTcp(new BrivetPacket(PacketTag.FindGame));
        // Ids go out in order of connecting; the line is the one a join writes or the one a deferred request does.
        string handled = await server.Log.WaitForAsync($"player {waiting.UserId + 1} ");
        Assert.Equal(1, server.Server.PlayerCount);
        Assert.Contains("sent FindGame before its UDP side paired", handled);

        early.SendUdp(new BrivetPacket(PacketTag.ConnectClient));
        Assert.Equal(PacketTag.Welcome, BrivetPacket.Deserialize(await early.NextDatagramAsync() ?? throw new TimeoutException()).Tag);
        await early.ExpectGameInfoAsync();
        Assert.Equal([waiting.UserId], (await early.ExpectSpawnRowsAsync()).Select(r => r[1]));
        Assert.Equal([early.UserId], (await waiting.ExpectSpawnRowsAsync()).Select(r => r[1]));
        await server.Log.WaitForAsync($"player {early.UserId} joined game {waiting.GameId} (FindGame)");
    }

    [Fact]
    public async Task AConnectionThatNeverPairsIsNeverSeatedAndNobodyIsToldOfIt()
    {
        await using var server = TestServer.Start(o => o with { AutoJoinDelay = TimeSpan.FromSeconds(3), PairTimeout = TimeSpan.FromSeconds(15) });
        using GameClient waiting = await server.JoinAsync();
        using GameClient ghost = await server.ConnectAsync(sayHelloOverUdp: false);
        await ghost.ExpectTcpAsync(PacketTag.Welcome);

        await server.StepUntilLoggedAsync(TimeSpan.FromSeconds(3), "closed: UDP not paired within 15 s");
        await ghost.ExpectClosedAsync();

        // The next packet the waiting player gets names the next newcomer: it was never told of the one that did not pair.
        using GameClient next = await server.JoinAsync();
        Assert.Equal([next.UserId], (await waiting.ExpectSpawnRowsAsync()).Select(r => r[1]));
        Assert.Contains(server.Log.Lines, l => l.Contains("not asked within 3 s; joins once its UDP side pairs"));
    }

    [Fact]
    public async Task PacketsQueuedTogetherArriveSpacedInReadsOfTheirOwn()
    {
        await using var server = TestServer.Start();
        using GameClient waiting = await server.JoinAsync();

        // Asking at once queues Welcome, GameInfo and SpawnPlayers within a moment of each other.
        using GameClient eager = await server.ConnectAsync();
        eager.SendTcp(new BrivetPacket(PacketTag.FindGame));
        // Each read must hold exactly one whole packet (ExpectTcpAsync checks it): the server spaces its writes so
        // that a client reading one packet per read gets them apart. How far apart they arrive is the machine's
        // scheduling, not the server's, so it is not asserted.
        foreach (PacketTag tag in new[] { PacketTag.Welcome, PacketTag.GameInfo, PacketTag.SpawnPlayers })
            await eager.ExpectTcpAsync(tag);
    }
}
