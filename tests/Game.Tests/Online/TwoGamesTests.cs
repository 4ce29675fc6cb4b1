using System.Net;
using System.Numerics;
using CityDrive.Game;
using CityDrive.Server.Tests.Support;
using CityDrive.Testing.Rigs;

namespace Game.Tests.Online;

/// <summary>Two games in one process, each on its own host with its own manager and client, against the real server process.</summary>
[Collection(GameStatics.Name)]
public class TwoGamesTests
{
    public TwoGamesTests() => GameStatics.Reset();

    static async Task<(ServerProcess server, IPEndPoint endPoint)> StartServer()
    {
        var server = new ServerProcess(["--bind", "127.0.0.1", "--port", "0", "--summary-seconds", "0", "--auto-join-seconds", "0.1"]);
        string listening = await server.Output.WaitForAsync("listening on 127.0.0.1:");
        return (server, IPEndPoint.Parse(listening[(listening.LastIndexOf(' ') + 1)..]));
    }

    /// <summary>Steps both games a frame each, in turn, until the condition holds.</summary>
    static void RunBoth(OnlineCity a, OnlineCity b, Func<bool> condition, string what, double seconds = 10) =>
        OnlineCity.RunUntil(a.host, () => { OnlineCity.Frames(b.host, 1); return condition(); }, what,
            () => [.. a.log.Select(l => "A: " + l), .. b.log.Select(l => "B: " + l)], seconds);

    static NetPlayer? RemoteOf(OnlineCity city, int netId) => city.remoteCars.FirstOrDefault(c => c.id == netId);

    [Fact]
    public async Task EachGameSpawnsTheOthersCar_AndItFollowsWhereTheOtherDrives()
    {
        var (server, endPoint) = await StartServer();
        using (server)
        using (var a = new OnlineCity(endPoint))
        using (var b = new OnlineCity(endPoint))
        {
            RunBoth(a, b, () => Ids(a).user is int && Ids(b).user is int, "both games given ids");
            var (userA, gameA) = Ids(a);
            var (userB, gameB) = Ids(b);
            Assert.NotEqual(userA, userB);
            Assert.Equal(gameA, gameB);
            Assert.NotSame(a.manager.ownClient, b.manager.ownClient);

            RunBoth(a, b, () => RemoteOf(a, userB!.Value) is not null && RemoteOf(b, userA!.Value) is not null, "each game spawns the other's car");
            Assert.Single(a.remoteCars);
            Assert.Single(b.remoteCars);

            // Each local car stands where its own city put it; the copy in the other game leaves the spawn point for it.
            a.localCar.transform.position = new Vector3(-20, 0.1f, 5);
            b.localCar.transform.position = new Vector3(10, 0.1f, -15);
            RunBoth(a, b, () => Vector3.Distance(RemoteOf(b, userA!.Value)!.transform.position, a.localCar.transform.position) < 1.5f
                && Vector3.Distance(RemoteOf(a, userB!.Value)!.transform.position, b.localCar.transform.position) < 1.5f,
                "each remote car where the other game's car is");
            Assert.Equal(a.localCar, a.manager.selectedCar);
            Assert.Equal(userA, a.localCar.id);
            Assert.Equal(userB, b.localCar.id);
        }
    }

    static (int? user, int? game) Ids(OnlineCity city)
    {
        lock (NetworkManager.stateLock) return (city.manager.sessionUserId, city.manager.sessionGameId);
    }
}
