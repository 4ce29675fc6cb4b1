/*
 * Drives one game host from the city to the garage and back while a real server process and a
 * second client run beside it. GarageAndCity registers both scenes and the server's end point on
 * the host; the tests then load scenes by index and step frames until a condition holds. The
 * NetworkManager made by the first city outlives the scene changes, and its selectedCar is
 * replaced by the car of each new city. Its player list is shared state, read here only under
 * NetworkManager.stateLock.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Content.Online;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.VirtualAxes;
using CityDrive.Server.Tests.Support;
using CityDrive.Testing.Rigs;
using Quillmoor.BrivetPackets;
using System.Net;

namespace Game.Tests.Online;

/// <summary>From the city to the garage and back, online: the player stays in the game once.</summary>
[Collection(GameStatics.Name)]
public class RoundTripTests
{
    public RoundTripTests() => GameStatics.Reset();

    /// <summary>
    /// The garage builds no online parts, so a connection that lives on here belongs to the manager
    /// from the city.
    /// </summary>
    static void Garage(GameHost host) => new SceneObject(host, "Garage Floor").AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);

    static void City(GameHost host)
    {
        var ground = new SceneObject(host, "Ground");
        // The box is 1 high and centred at -0.5, which puts its top at height 0, just under the
        // car's start at 0.1.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(600, 1, 600);
        Canvas hud = UiFactory.CreateCanvas(host, "HUD");
        CarController car = CarModelBuilder.Build(host, "Player Car");
        car.transform.position = new Vector3(0, 0.1f, 0);
        OnlinePlay.Build(host, hud, car, OnlineCity.spawnPoint);
        car.sceneObject.SetActive(true);
    }

    /// <summary>A host with the garage and an online city against the server at the end point, and its log.</summary>
    static GameHost GarageAndCity(IPEndPoint endPoint, out Func<string[]> log)
    {
        GameHost host = TestHosts.Headless(out List<string> lines);
        log = () => { lock (lines) return [.. lines]; };
        // City receives only the host, so the end point has to reach it through the host's
        // services, registered before the scene loads.
        host.services.Register(OnlineCity.Settings(endPoint));
        VirtualAxisInput.Install(host);
        host.scenes.Register(0, "Garage", SceneSource.FromCode(Garage));
        host.scenes.Register(2, "City", SceneSource.FromCode(City));
        return host;
    }

    [Fact]
    public async Task BackFromTheGarage_TheSameConnectionGoesOn_TheNewCarSends_AndTheRemoteCarIsBack()
    {
        var (server, endPoint) = await StartServer();
        using (server)
        using (GameClient other = await GameClient.ConnectAsync(endPoint))
        using (GameHost host = GarageAndCity(endPoint, out Func<string[]> Log))
        {
            await other.ExpectGreetingsAsync();
            // The other player is seated first and takes id 1, which is why the city waits for id
            // 2 below.
            await other.FindGameAsync();
            host.scenes.LoadScene(2);
            OnlineCity.RunUntil(host, () => NetworkManager.userId == 2 && RemoteIds().Length == 1, "in the game", Log);
            NetworkManager first = NetworkManager.instance!;

            host.scenes.LoadScene(0);
            OnlineCity.Frames(host, 90);
            // Leaving the city empties the player list, although the connection stays open.
            lock (NetworkManager.stateLock) Assert.Empty(first.players);

            host.scenes.LoadScene(2);
            OnlineCity.RunUntil(host, () => RemoteIds().SequenceEqual([other.UserId]), "the remote car spawned again", Log);
            Assert.Same(first, NetworkManager.instance);
            // The first car went with its scene, so this has to be the newly built one, carrying
            // the id the session already had.
            NetPlayer car = first.selectedCar!;
            Assert.False(car.isDestroyed);
            Assert.Equal(2, car.id);
            Assert.Equal("Player Car", car.name);
            // Loading the city again builds a second manager; it must stay disabled, or two would
            // serve one game.
            Assert.False(host.FindComponents<NetworkManager>().Single(m => m != first).enabled);

            // The new car's states reach the other player; still one connection from the city.
            while (await other.NextDatagramAsync(TimeSpan.FromMilliseconds(50)) is not null) { }
            // The loop above has used up the datagrams already on their way, so one that arrives
            // after these frames was sent by the new car.
            OnlineCity.Frames(host, 6);
            byte[]? datagram = await other.NextDatagramAsync(TimeSpan.FromSeconds(3));
            Assert.NotNull(datagram);
            Assert.Equal(2, BrivetPacket.Deserialize(datagram).NetId);
            // The server numbers its connections: the other player is 1 and the city 2, so a
            // reconnect would show up as 3.
            Assert.Single(server.Output.Lines, l => l.Contains("connection 2 from"));
            Assert.DoesNotContain(server.Output.Lines, l => l.Contains("connection 3"));
        }

        // Ids of the other players' live cars; the own car and destroyed ones are left out, and
        // without a manager the result is empty.
        int[] RemoteIds()
        {
            NetworkManager? m = NetworkManager.instance;
            if (m == null) return [];
            lock (NetworkManager.stateLock) return [.. m.players.Where(p => p != m.selectedCar && !p.isDestroyed).Select(p => p.id)];
        }
    }

    static async Task<(ServerProcess server, IPEndPoint endPoint)> StartServer(int port = 0)
    {
        // Port 0 lets the system pick a free port, while a given port brings a restarted server
        // back to the same end point. Players are seated after 0.1 s, so no test here has to press
        // Join.
        var server = new ServerProcess("--bind", "127.0.0.1", "--port", port.ToString(), "--summary-seconds", "0", "--auto-join-seconds", "0.1");
        string listening = await server.Output.WaitForAsync("listening on 127.0.0.1:");
        return (server, IPEndPoint.Parse(listening[(listening.LastIndexOf(' ') + 1)..]));
    }

    [Fact]
    public async Task AServerLostDuringTheGarage_IsNotTakenUpAgain_TheCityConnectsAfresh_WithoutGhosts()
    {
        var (server, endPoint) = await StartServer();
        GameClient other = await GameClient.ConnectAsync(endPoint);
        // Both server and other are replaced halfway, so the finally block disposes whichever
        // instances are current.
        try
        {
            using GameHost host = GarageAndCity(endPoint, out Func<string[]> Log);
            await other.ExpectGreetingsAsync();
            await other.FindGameAsync();
            host.scenes.LoadScene(2);
            OnlineCity.RunUntil(host, () => RemoteIds().SequenceEqual([other.UserId]), "in the game with the other player", Log);
            NetworkManager manager = NetworkManager.instance!;
            BrivetClient lost = manager.ownClient!;

            // The server goes while the player is in the garage, and comes back with another player in it.
            host.scenes.LoadScene(0);
            OnlineCity.Frames(host, 10);
            other.Dispose();
            server.Dispose();
            // Restarting only after the loss is noticed keeps the old session from overlapping
            // with the new server on the same port.
            OnlineCity.RunUntil(host, () => manager.ownClient is null, "the loss noticed in the garage", Log);
            (server, _) = await StartServer(endPoint.Port);
            other = await GameClient.ConnectAsync(endPoint);
            await other.ExpectGreetingsAsync();
            await other.FindGameAsync();

            host.scenes.LoadScene(2);
            // The list must hold the new player's car and nothing else; a car left from the lost
            // session would keep this wait from ending.
            OnlineCity.RunUntil(host, () => manager.sessionUserId is int && RemoteIds().SequenceEqual([other.UserId]), "a fresh session with the new player", Log);
            Assert.NotSame(lost, manager.ownClient);
            Assert.Equal(manager.sessionUserId, manager.selectedCar!.id);
            Assert.Single(manager.PlayersNow(), p => p != manager.selectedCar);
        }
        finally
        {
            other.Dispose();
            server.Dispose();
        }

        int[] RemoteIds()
        {
            NetworkManager? m = NetworkManager.instance;
            if (m == null) return [];
            lock (NetworkManager.stateLock) return [.. m.players.Where(p => p != m.selectedCar && !p.isDestroyed).Select(p => p.id)];
        }
    }
}
