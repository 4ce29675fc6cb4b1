/*
 * Runs two complete games against one server process and compares what each shows of the other.
 * RunBoth steps game A through OnlineCity.RunUntil and game B inside the condition, so both
 * advance together and a failed wait prints both logs. The games share the process's statics, so
 * ids, clients and cars are read from each city's own manager. One test follows spawning and
 * driving; the other kills the server, starts it again on the same port and rejoins through the
 * Join buttons.
 */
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

    static async Task<(ServerProcess server, IPEndPoint endPoint)> StartServer(int port = 0, double autoJoinSeconds = 0.1)
    {
        // The invariant culture writes 0.1 with a point even where the system's language uses a
        // comma.
        var server = new ServerProcess(["--bind", "127.0.0.1", "--port", port.ToString(), "--summary-seconds", "0",
            "--auto-join-seconds", autoJoinSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        string listening = await server.Output.WaitForAsync("listening on 127.0.0.1:");
        return (server, IPEndPoint.Parse(listening[(listening.LastIndexOf(' ') + 1)..]));
    }

    /// <summary>Steps both games a frame each, in turn, until the condition holds.</summary>
    static void RunBoth(OnlineCity a, OnlineCity b, Func<bool> condition, string what, double seconds = 10) =>
        OnlineCity.RunUntil(a.host, () => { OnlineCity.Frames(b.host, 1); return condition(); }, what,
            () => [.. a.log.Select(l => "A: " + l), .. b.log.Select(l => "B: " + l)], seconds);

    /// <summary>
    /// Null until the car with that id has been spawned, so waits can use it as their condition.
    /// </summary>
    static NetPlayer? RemoteOf(OnlineCity city, int netId) => city.remoteCars.FirstOrDefault(c => c.id == netId);

    [Fact]
    public async Task EachGameSpawnsTheOthersCar_AndItFollowsWhereTheOtherDrives()
    {
        var (server, endPoint) = await StartServer();
        using (server)
        using (var a = new OnlineCity(endPoint))
        using (var b = new OnlineCity(endPoint))
        {
            // Ids arrive over the network while frames run, so they are read only after both games
            // have theirs.
            RunBoth(a, b, () => Ids(a).user is int && Ids(b).user is int, "both games given ids");
            var (userA, gameA) = Ids(a);
            var (userB, gameB) = Ids(b);
            Assert.NotEqual(userA, userB);
            Assert.Equal(gameA, gameB);
            // Had the managers shared one client, both games would speak for the same player.
            Assert.NotSame(a.manager.ownClient, b.manager.ownClient);

            RunBoth(a, b, () => RemoteOf(a, userB!.Value) is not null && RemoteOf(b, userA!.Value) is not null, "each game spawns the other's car");
            Assert.Single(a.remoteCars);
            Assert.Single(b.remoteCars);

            // Both cities start their car at the same place: given its id, each car stands at the place of its own, and
            // each game shows the other's car there, not on top of its own car.
            RunBoth(a, b, () => a.remoteCars[0].sceneObject.activeSelf && b.remoteCars[0].sceneObject.activeSelf, "the remote cars placed");
            // Place and id belong together: each car is moved to the SpawnPlace of the id it was
            // given, which keeps the two apart.
            Assert.Equal(a.manager.SpawnPlace(userA!.Value).X, a.localCar.transform.position.X, 1);
            Assert.Equal(a.manager.SpawnPlace(userA!.Value).Z, a.localCar.transform.position.Z, 1);
            Assert.Equal(b.manager.SpawnPlace(userB!.Value).Z, b.localCar.transform.position.Z, 1);
            Assert.True(Vector3.Distance(a.remoteCars[0].transform.position, a.localCar.transform.position) > 5, "the other's car stands on the own car");
            Assert.True(Vector3.Distance(b.remoteCars[0].transform.position, b.localCar.transform.position) > 5, "the other's car stands on the own car");
            // Game A's copy of B's car has to match B's real car, not merely keep clear of A's
            // own.
            Assert.True(Vector3.Distance(a.remoteCars[0].transform.position, b.localCar.transform.position) < 1.5f);

            // Each local car stands where its own city put it; the copy in the other game leaves the spawn point for it.
            a.localCar.transform.position = new Vector3(-20, 0.1f, 5);
            // The two places are about 36 units apart, so the tolerance of 1.5 cannot be met by
            // the wrong car.
            b.localCar.transform.position = new Vector3(10, 0.1f, -15);
            RunBoth(a, b, () => Vector3.Distance(RemoteOf(b, userA!.Value)!.transform.position, a.localCar.transform.position) < 1.5f
                && Vector3.Distance(RemoteOf(a, userB!.Value)!.transform.position, b.localCar.transform.position) < 1.5f,
                "each remote car where the other game's car is");
            // Moving the cars must not change which one a game controls or which id it bears.
            Assert.Equal(a.localCar, a.manager.selectedCar);
            Assert.Equal(userA, a.localCar.id);
            Assert.Equal(userB, b.localCar.id);
        }
    }

    static (int? user, int? game) Ids(OnlineCity city)
    {
        // Both ids are read under one lock, so the pair comes from the same moment of the session.
        lock (NetworkManager.stateLock) return (city.manager.sessionUserId, city.manager.sessionGameId);
    }

    [Fact]
    public async Task AServerThatGoesAway_IsSaidInBothGames_AndJoinBringsThemTogetherAgain()
    {
        var (server, endPoint) = await StartServer();
        // The server is replaced halfway, so the finally block disposes the current one instead of
        // a using.
        try
        {
            using var a = new OnlineCity(endPoint);
            using var b = new OnlineCity(endPoint);
            RunBoth(a, b, () => a.remoteCars.Length == 1 && b.remoteCars.Length == 1, "each game shows the other's car");
            // The remote cars are kept here because the cities stop listing them once the
            // connection is lost.
            NetPlayer[] before = [a.remoteCars[0], b.remoteCars[0]];
            BrivetClient oldA = a.manager.ownClient!;

            // The server process is killed: its system ends both connections.
            server.Dispose();
            RunBoth(a, b, () => a.manager.lostNotice!.activeSelf && b.manager.lostNotice!.activeSelf, "both games say the server is lost");
            // A few more frames let the destruction of the remote cars go through before it is
            // checked.
            OnlineCity.Frames(a.host, 3);
            OnlineCity.Frames(b.host, 3);
            Assert.All(before, car => Assert.True(car.isDestroyed));
            Assert.Empty(a.manager.PlayersNow());
            // No ids may outlast the session; Ids is also what the wait after rejoining relies on.
            Assert.Equal((null, null), Ids(a));
            Assert.Contains(NetworkManager.lostText, a.consoleLines);
            // Losing the server ends only the shared game; both local cars keep running.
            Assert.True(a.rig.car.isRunning && b.rig.car.isRunning);

            // Started again, it seats players only on request: the Join buttons connect fresh clients and ask.
            (server, _) = await StartServer(endPoint.Port, autoJoinSeconds: 600);
            // Automatic joining is 600 seconds away and RunBoth gives up after 10, so new ids can
            // only come from these two presses.
            Join(a);
            Join(b);
            RunBoth(a, b, () => Ids(a).user is int && Ids(b).user is int && a.remoteCars.Length == 1 && b.remoteCars.Length == 1
                && a.remoteCars[0].sceneObject.activeSelf && b.remoteCars[0].sceneObject.activeSelf, "both in a game again, each with the other's car");
            Assert.NotSame(oldA, a.manager.ownClient);
            // Each game must show the other's new id, not one from the lost session.
            Assert.Equal(Ids(b).user, a.remoteCars[0].id);
            Assert.Equal(Ids(a).user, b.remoteCars[0].id);
            Assert.False(a.manager.lostNotice!.activeSelf);
            Assert.False(b.manager.lostNotice!.activeSelf);
        }
        finally
        {
            server.Dispose();
        }
    }

    /// <summary>
    /// Runs the button's click handlers directly, with no pointer input involved.
    /// </summary>
    static void Join(OnlineCity city) =>
        city.hud.transform.Find("Join")!.sceneObject.GetComponent<CityDrive.Engine.UI.Button>()!.onClick.Invoke();
}
