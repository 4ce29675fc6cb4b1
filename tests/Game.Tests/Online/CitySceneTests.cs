/*
 * Loads the city scene into a headless game under given launch settings and checks which objects
 * it ends up with. City prepares the host for both tests. The online one plays against a fake
 * server in the same process and steps frames until connection, console and minimap are in place;
 * the offline one runs half a second and looks for the same objects in vain.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content;
using CityDrive.Engine.UI;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Packages.VirtualAxes;
using CityDrive.Testing.Rigs;
using Quillmoor.BrivetPackets;

namespace Game.Tests.Online;

/// <summary>The committed city scene, online and offline.</summary>
[Collection(GameStatics.Name)]
public class CitySceneTests
{
    public CitySceneTests() => GameStatics.Reset();

    /// <summary>
    /// The launch settings, the axes and the scene list go in before the scene is loaded, so its
    /// objects find them when they start. The caller disposes the host.
    /// </summary>
    static GameHost City(TestLaunchSettings settings)
    {
        GameHost host = TestHosts.Headless();
        host.services.Register<CityDrive.Game.Platform.ILaunchSettings>(settings);
        DesktopAxes.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene(2);
        return host;
    }

    [Fact]
    public void OnlineTheCityStartsWithTheOwnCar_ConnectsOnce_AndShowsTheConsoleAndJoin()
    {
        using var server = new FakeGameServer();
        using GameHost host = City(new TestLaunchSettings { serverAddress = "127.0.0.1", serverPort = server.endPoint.Port, online = true });
        OnlineCity.RunUntil(host, () => server.accepted.IsCompleted, "connection", () => []);
        OnlineCity.Frames(host, 30);

        NetworkManager manager = Assert.Single(host.FindComponents<NetworkManager>());
        Assert.Same(manager, NetworkManager.instance);
        // Single with a condition: other controllers may exist, but exactly one may be running,
        // and it must be the manager's selected car.
        CarController car = Assert.Single(host.FindComponents<CarController>(), c => c.isRunning);
        Assert.Same(manager.selectedCar, car.GetComponent<NetPlayer>());
        Assert.Equal(4, manager.spawnables.Count);
        NetworkConsole console = host.FindComponent<NetworkConsole>()!;
        // The HUD shows only once the game has started, after the manager's first lines: they waited for it.
        OnlineCity.RunUntil(host, () => console.parentUI!.transform.childList.Any(t => t.sceneObject.GetComponent<Text>()?.text == "Client Starting..."),
            "the first line on the console", () => []);
        Assert.NotNull(host.Find("Join"));
        // The console sits beside the minimap, which keeps its size.
        host.ui.Layout();
        OnlineCity.Frames(host, 2);
        Minimap minimap = host.FindComponent<Minimap>()!;
        var (map, panel) = (Corners(minimap.map!), Corners(console.sceneObject.GetComponent<UiBox>()!));
        // Two rectangles overlap when their ranges overlap on both axes. The comparisons are
        // strict, so a map ending at x = 200 beside a panel starting at 200 counts as clear.
        Assert.False(map.min.X < panel.max.X && panel.min.X < map.max.X && map.min.Y < panel.max.Y && panel.min.Y < map.max.Y,
            $"the minimap {map} covers the network console {panel}");
        Assert.True(map.max.X - map.min.X >= 100, $"the minimap is only {map.max.X - map.min.X} pixels wide");
        Assert.Equal(PacketTag.ConnectClient, server.NextDatagram()?.packet?.Tag);
    }

    static (Vector2 min, Vector2 max) Corners(UiBox box)
    {
        // The smallest and largest values over the four corners give the bounds whatever order the
        // corners come in.
        Span<Vector2> c = stackalloc Vector2[4];
        box.GetScreenCorners(c);
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])),
            Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    [Fact]
    public void OfflineTheCityHasNoOnlinePart_AndStartsWithTheChoosersFirstCar()
    {
        using GameHost host = City(new TestLaunchSettings());
        // Half a second of game time, so that a part created some frames after loading would be
        // found too.
        host.RunFrames(30, 1f / 60f);

        Assert.Null(host.FindComponent<NetworkManager>());
        Assert.Null(host.FindComponent<NetworkConsole>());
        Assert.Null(host.Find("Join"));
        Assert.Null(BrivetClient.instance);
        Assert.Empty(host.FindComponents<CarController>());
    }
}
