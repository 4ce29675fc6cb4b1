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

    static void Garage(GameHost host) => new SceneObject(host, "Garage Floor").AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);

    static void City(GameHost host)
    {
        var ground = new SceneObject(host, "Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(600, 1, 600);
        Canvas hud = UiFactory.CreateCanvas(host, "HUD");
        CarController car = CarModelBuilder.Build(host, "Player Car");
        car.transform.position = new Vector3(0, 0.1f, 0);
        OnlinePlay.Build(host, hud, car, OnlineCity.spawnPoint);
        car.sceneObject.SetActive(true);
    }

    [Fact]
    public async Task BackFromTheGarage_TheSameConnectionGoesOn_TheNewCarSends_AndTheRemoteCarIsBack()
    {
        var server = new ServerProcess("--bind", "127.0.0.1", "--port", "0", "--summary-seconds", "0", "--auto-join-seconds", "0.1");
        string listening = await server.Output.WaitForAsync("listening on 127.0.0.1:");
        var endPoint = IPEndPoint.Parse(listening[(listening.LastIndexOf(' ') + 1)..]);
        using (server)
        using (GameClient other = await GameClient.ConnectAsync(endPoint))
        using (GameHost host = TestHosts.Headless())
        {
            await other.ExpectGreetingsAsync();
            await other.FindGameAsync();
            var log = new List<string>();
            host.log.lineWritten += (_, line) => { lock (log) log.Add(line); };
            string[] Log() { lock (log) return [.. log]; }
            host.services.Register(OnlineCity.Settings(endPoint));
            VirtualAxisInput.Install(host);
            host.scenes.Register(0, "Garage", SceneSource.FromCode(Garage));
            host.scenes.Register(2, "City", SceneSource.FromCode(City));

            host.scenes.LoadScene(2);
            OnlineCity.RunUntil(host, () => NetworkManager.userId == 2 && RemoteIds().Length == 1, "in the game", Log);
            NetworkManager first = NetworkManager.instance!;

            host.scenes.LoadScene(0);
            OnlineCity.Frames(host, 90);
            lock (NetworkManager.stateLock) Assert.Empty(first.players);

            host.scenes.LoadScene(2);
            OnlineCity.RunUntil(host, () => RemoteIds().SequenceEqual([other.UserId]), "the remote car spawned again", Log);
            Assert.Same(first, NetworkManager.instance);
            NetPlayer car = first.selectedCar!;
            Assert.False(car.isDestroyed);
            Assert.Equal(2, car.id);
            Assert.Equal("Player Car", car.name);
            Assert.False(host.FindComponents<NetworkManager>().Single(m => m != first).enabled);

            // The new car's states reach the other player; still one connection from the city.
            while (await other.NextDatagramAsync(TimeSpan.FromMilliseconds(50)) is not null) { }
            OnlineCity.Frames(host, 6);
            byte[]? datagram = await other.NextDatagramAsync(TimeSpan.FromSeconds(3));
            Assert.NotNull(datagram);
            Assert.Equal(2, BrivetPacket.Deserialize(datagram).NetId);
            Assert.Single(server.Output.Lines, l => l.Contains("connection 2 from"));
            Assert.DoesNotContain(server.Output.Lines, l => l.Contains("connection 3"));
        }

        int[] RemoteIds()
        {
            NetworkManager? m = NetworkManager.instance;
            if (m == null) return [];
            lock (NetworkManager.stateLock) return [.. m.players.Where(p => p != m.selectedCar && !p.isDestroyed).Select(p => p.id)];
        }
    }
}
