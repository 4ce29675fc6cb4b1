using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Content.Tests.City;

/// <summary>The committed city file as the game loads it: it loads cleanly and a car drives its streets.</summary>
[Collection(GameStatics.Name)]
public class CitySceneTests
{
    public CitySceneTests() => GameStatics.Reset();

    [Fact]
    public void City_LoadsFromItsFile_AndTheCarDrivesUpItsStreet()
    {
        using var host = TestHosts.Headless(new InputScript().HoldKey(5, 300, Key.Up));
        var errors = new List<string>();
        host.log.lineWritten += (level, line) => { if (level >= LogLevel.Warning) errors.Add(line); };
        CityDrive.Packages.VirtualAxes.DesktopAxes.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene("city");
        // The chooser starts with its first candidate, a vehicle-package car.
        Transform car = host.FindComponent<RealisticCarAdapter>()!.transform;
        Vector3 start = car.position;
        host.RunFrames(300, 1f / 60f);

        Vector3 now = car.position;
        Assert.Empty(errors);
        // Up the street it started on: north, still in the lane, resting on the road.
        Assert.True(now.Z - start.Z > 30f, $"the car went from {start} to {now}");
        Assert.InRange(now.X - start.X, -2f, 2f);
        Assert.InRange(now.Y, -0.2f, 1.5f);
        Assert.True(host.Find("Tunnel West") != null && host.Find("Tunnel East") != null);
    }

    /// <summary>
    /// The lanes as loaded, with the links "Fix road connections" stored and the markers add: every lane has a way on,
    /// and from any lane a car can reach every other one. The traffic made on them at load, under the "Cars" toggle.
    /// </summary>
    [Fact]
    public void EveryLaneOfTheLoadedCity_LeadsOn_AndReachesEveryOther()
    {
        using var host = LoadedCity();
        var pieces = host.FindComponents<VeltWaypointsContainer>();
        Assert.Equal(CityDrive.Content.City.CityPlan.For(CityDrive.Content.City.CityPlan.DefaultSeed).roads.roads.Count * 2, pieces.Length);
        Assert.All(pieces, p => Assert.NotEmpty(p.nextWay));
        var index = pieces.Select((p, i) => (p.sceneObject, i)).ToDictionary(x => x.sceneObject, x => x.i);
        List<int> Next(int i) => pieces[i].nextWay.Select(o => index[o]).Distinct().ToList();
        foreach (int start in new[] { 0, pieces.Length / 2, pieces.Length - 1 })
        {
            var seen = new HashSet<int> { start };
            var queue = new Queue<int>([start]);
            while (queue.Count > 0)
                foreach (int n in Next(queue.Dequeue()))
                    if (seen.Add(n)) queue.Enqueue(n);
            Assert.Equal(pieces.Length, seen.Count);
        }
        // Straight on, left and right from a crossroads lane: the stored pair (right, left) and the markers (straight, right).
        var crossing = pieces.First(p => p.nextWay.Distinct().Count() == 3);
        Assert.Equal(4, crossing.nextWay.Count);
        var traffic = host.FindComponent<CarCityManager>()!.cars;
        Assert.Equal(126, traffic.Count);
        Assert.All(traffic, c => Assert.NotNull(c.GetComponent<CityDrive.Packages.Traffic.TrafficCar>()));
        Assert.Equal(6, traffic.Count(c => c.name.StartsWith("Police Car") && c.GetComponent<PoliceVazScript>() != null));
        // Several models: the town's saloon and the three package bodies.
        Assert.Equal(["Police Car", "Traffic Car", "Traffic Hatchback", "Traffic Pickup", "Traffic Sedan"], traffic.Select(c => c.name[..c.name.LastIndexOf(' ')]).Distinct().Order());
        // The graphics panel's "Cars" toggle hides the traffic and shows it again.
        var panel = host.FindComponent<OptimizationDisplay>()!;
        panel.Cars(false);
        Assert.All(traffic, c => Assert.False(c.activeInHierarchy));
        panel.Cars(true);
        Assert.Contains(traffic, c => c.activeInHierarchy);
    }

    /// <summary>The graphics panel's Shadows and Sun toggles work on the city's sun, and Shadows starts on as the sun casts them.</summary>
    [Fact]
    public void TheShadowsAndSunToggles_SwitchTheCitysSun()
    {
        using var host = LoadedCity();
        host.RunFrames(2, 1f / 60f);
        Light sun = host.rendering.sun!;
        var display = host.FindComponent<OptimizationDisplay>()!;
        Assert.Same(sun, display.sun);
        Toggle Toggle(string name) => display.menu!.transform.Find(name)!.GetComponent<Toggle>()!;
        Toggle shadows = Toggle("Shadows Toggle"), sunToggle = Toggle("Sun Toggle");
        Assert.True(shadows.isOn);

        shadows.isOn = false;
        Assert.Equal(LightShadows.None, sun.shadows);
        shadows.isOn = true;
        Assert.Equal(LightShadows.Hard, sun.shadows);
        sunToggle.isOn = false;
        host.RunFrames(1, 1f / 60f);
        Assert.Null(host.rendering.sun);
        sunToggle.isOn = true;
        host.RunFrames(1, 1f / 60f);
        Assert.Same(sun, host.rendering.sun);
    }

    /// <summary>
    /// Far blocks show plain boxes where the near ones show facades and lit windows, switching at one distance over
    /// the same ground (so the renderer measures both from one square and never draws both or neither); small things
    /// stop, trees and parked cars giving way to single shapes.
    /// </summary>
    [Fact]
    public void EveryBlocksBuildings_HandOverToTheirBoxesAtOneDistance_AndSmallThingsStopSooner()
    {
        using var host = LoadedCity();
        MeshRenderer Renderer(SceneObject o) => o.GetComponent<MeshRenderer>()!;

        var blocks = host.Find("Blocks")!.transform.childList.Select(t => t.Find("Buildings")).OfType<Transform>().ToList();
        Assert.Equal(57, blocks.Count);
        foreach (Transform buildings in blocks)
        {
            MeshRenderer detail = Renderer(buildings.sceneObject), windows = Renderer(buildings.Find("Lit Windows")!.sceneObject);
            MeshRenderer far = Renderer(buildings.Find("Far Buildings")!.sceneObject);
            Assert.True(detail.maxDrawDistance > 0f);
            Assert.Equal((0f, detail.maxDrawDistance), (detail.minDrawDistance, windows.maxDrawDistance));
            Assert.Equal((detail.maxDrawDistance, 0f), (far.minDrawDistance, far.maxDrawDistance));
            Assert.InRange(Vector2.Distance(Ground(detail.bounds.center), Ground(far.bounds.center)), 0f, 0.1f);
            Assert.InRange(far.mesh!.triangles.Length, 1, detail.mesh!.triangles.Length / 2);
            foreach (Color c in far.mesh.colors) Assert.True(c.r is >= 0f and <= 1f && c.g is >= 0f and <= 1f && c.b is >= 0f and <= 1f, $"{buildings.parent!.name}: {c}");
        }

        // Furniture far away shows its trees and parked cars as single shapes, from where the detail stops.
        var cells = host.Find("Furniture")!.transform.childList;
        Assert.All(cells.Select(c => c.Find("Far Furniture")).OfType<Transform>(),
            far => Assert.Equal(Renderer(far.parent!.sceneObject).maxDrawDistance, Renderer(far.sceneObject).minDrawDistance));
        Assert.InRange(cells.Count(c => c.Find("Far Furniture") != null), cells.Count / 2, cells.Count);

        var small = cells.Select(c => Renderer(c.sceneObject))
            .Concat(new[] { "Loose Props", "Parking Places" }.SelectMany(n => host.Find(n)!.GetComponentsInChildren<MeshRenderer>(includeInactive: true)))
            .Concat(host.FindComponent<CarCityManager>()!.cars.SelectMany(c => c.GetComponentsInChildren<MeshRenderer>(includeInactive: true)))
            .ToList();
        Assert.True(small.Count > 2000, $"{small.Count} renderers");
        Assert.All(small, r => Assert.True(r.maxDrawDistance > 0f, $"{r.name} is drawn however far away"));

        // Traffic never dents: the package bodies it wears have the shape of the dentable ones without their grid.
        var lib = CityDrive.Content.Looks.ContentLibrary.For(host);
        foreach (var model in CityDrive.Content.Cars.PackageCarModels.All)
        {
            Mesh dentable = lib.Mesh(CityDrive.Content.Cars.PackageCarMeshes.Body(model)), plain = lib.Mesh(CityDrive.Content.Cars.PackageCarMeshes.UndentedBody(model));
            Assert.InRange(Vector3.Distance(dentable.bounds.min, plain.bounds.min) + Vector3.Distance(dentable.bounds.max, plain.bounds.max), 0f, 1e-4f);
            Assert.InRange(plain.triangles.Length, 1, dentable.triangles.Length / 5);
        }
        Assert.Equal(75, small.Count(r => r.name == "Body" && r.mesh!.name.EndsWith("Undented Body")));
    }

    static GameHost LoadedCity()
    {
        var host = TestHosts.Headless();
        CityDrive.Packages.VirtualAxes.DesktopAxes.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene(2);
        host.RunFrames(2, 1f / 60f);
        return host;
    }

    static Vector2 Ground(Vector3 p) => new(p.X, p.Z);
}
