using System.Numerics;
using Cluster.Tests.Support;
using CityDrive.Game;
using CityDrive.Server.Tests.Support;
using CityDrive.Testing.Rigs;

namespace Cluster.Tests;

/// <summary>Game clients through the front door of three nodes: one game across the nodes, and a node that dies under it.</summary>
[Collection(GameStatics.Name)]
public class ClusterTests
{
    private static readonly TimeSpan NodeDeath = TimeSpan.FromSeconds(40);

    public ClusterTests() => GameStatics.Reset();

    [Fact]
    public async Task PlayersOnThreeNodesPlayOneGame_AndTheOthersPlayOnWhenANodeDies()
    {
        using TestCluster cluster = await TestCluster.StartAsync(3, "--auto-join-seconds", "0.1", "--log-level", "debug");
        try
        {
            await PlayAsync(cluster);
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}\n{cluster.Logs()}\n{e.StackTrace}");
        }
    }

    private static async Task PlayAsync(TestCluster cluster)
    {
        TestCluster.Node[] nodes = cluster.Nodes;

        // The door hands the clients to the nodes in turn: each of the three games lands on a node of its own.
        using var a = new OnlineCity(cluster.DoorEndPoint);
        int userA = await JoinedAsync([a], a, nodes[0]);
        using var b = new OnlineCity(cluster.DoorEndPoint);
        int userB = await JoinedAsync([a, b], b, nodes[1]);
        Assert.Equal(Ids(a).game, Ids(b).game);

        RunAll([a, b], () => RemoteOf(a, userB) is not null && RemoteOf(b, userA) is not null, "each game spawns the other's car");
        DriveAndSee([a, b], [new(-20, 0.1f, 5), new(10, 0.1f, -15)], "each sees the other's car where it is");
        DriveAndSee([a, b], [new(-40, 0.1f, 25), new(30, 0.1f, -35)], "each sees the other's car move");

        var c = new OnlineCity(cluster.DoorEndPoint);
        int userC;
        try
        {
            userC = await JoinedAsync([a, b, c], c, nodes[2]);
            Assert.Equal(Ids(a).game, Ids(c).game);
            Assert.Equal(3, new[] { userA, userB, userC }.Distinct().Count());
            RunAll([a, b, c], () => a.remoteCars.Length == 2 && b.remoteCars.Length == 2 && c.remoteCars.Length == 2, "all three see each other");
            DriveAndSee([a, b, c], [new(-10, 0.1f, 10), new(15, 0.1f, -5), new(5, 0.1f, 30)], "all three see each other where they are");

            nodes[2].Process.Kill();
        }
        finally
        {
            c.Dispose();
        }

        // The others keep playing, and the game drops the dead node's player.
        DriveAndSee([a, b], [new(-25, 0.1f, -25), new(25, 0.1f, 25)], "the players on the live nodes still see each other");
        await nodes[0].Output.WaitForAsync("node c is gone", NodeDeath);
        await nodes[0].Output.WaitForAsync($"player {userC} left game {Ids(a).game} with node c", NodeDeath);
        await nodes[1].Output.WaitForAsync($"player {userC} left game {Ids(a).game} with node c", NodeDeath);
        DriveAndSee([a, b], [new(0, 0.1f, -30), new(-30, 0.1f, 0)], "the players on the live nodes still see each other after the drop");

        // A newcomer gets the live players' rows only, and an id no one had.
        using GameClient newcomer = await GameClient.ConnectAsync(cluster.DoorEndPoint);
        await newcomer.ExpectGreetingsAsync();
        await newcomer.FindGameAsync();
        Assert.Equal(Ids(a).game, newcomer.GameId);
        Assert.DoesNotContain(newcomer.UserId, new[] { userA, userB, userC });
        Assert.Equal([userA, userB], (await newcomer.ExpectSpawnRowsAsync()).Select(row => row[1]));
    }

    /// <summary>Steps the games until the last one has its ids, and checks that the expected node seated it.</summary>
    private static async Task<int> JoinedAsync(OnlineCity[] all, OnlineCity city, TestCluster.Node node)
    {
        RunAll(all, () => Ids(city).user is not null, "ids for the new game", seconds: 30);
        int user = Ids(city).user!.Value;
        await node.Output.WaitForAsync($"player {user} joined game {Ids(city).game}");
        return user;
    }

    /// <summary>Puts each game's car where given and steps until every game shows every other's car within a metre of it.</summary>
    private static void DriveAndSee(OnlineCity[] cities, Vector3[] positions, string what)
    {
        for (int i = 0; i < cities.Length; i++) cities[i].localCar.transform.position = positions[i];
        RunAll(cities, () => cities.All(viewer => cities.Where(other => other != viewer).All(other =>
            RemoteOf(viewer, other.localCar.id) is { } car && Vector3.Distance(car.transform.position, other.localCar.transform.position) < 1f)), what);
    }

    private static void RunAll(OnlineCity[] cities, Func<bool> condition, string what, double seconds = 15) =>
        OnlineCity.RunUntil(cities[0].host, () =>
            {
                foreach (OnlineCity other in cities.Skip(1)) OnlineCity.Frames(other.host, 1);
                return condition();
            }, what,
            () => [.. cities.SelectMany((city, i) => city.log.Select(line => $"{(char)('A' + i)}: {line}"))], seconds);

    private static NetPlayer? RemoteOf(OnlineCity city, int netId) => city.remoteCars.FirstOrDefault(car => car.id == netId);

    private static (int? user, int? game) Ids(OnlineCity city)
    {
        lock (NetworkManager.stateLock) return (city.manager.sessionUserId, city.manager.sessionGameId);
    }
}
