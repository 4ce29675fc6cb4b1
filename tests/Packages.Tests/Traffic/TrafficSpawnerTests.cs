/*
 * Builds a spawner with stored template cars and two parallel lanes, then checks the copies it
 * makes. The constructor lays the ground and the lanes that all spawners of a test share, and
 * Spawn configures a spawner while its object is off and then switches it on, which makes the
 * copies at once. The tests can therefore read the spawned list without running a frame, and run
 * frames only to see the copies drive.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content.Looks;
using CityDrive.Content.Cars;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Packages.Traffic;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Packages.Tests.Traffic;

/// <summary>
/// The spawner that copies stored traffic cars onto lanes at load: where the copies go, that the seed decides it,
/// their paints and names, the police copies' alarm, and what happens with too few places.
/// </summary>
[Collection(GameStatics.Name)]
public class TrafficSpawnerTests : IDisposable
{
    readonly GameHost host = TestHosts.Headless();
    readonly List<string> warnings = new();
    readonly List<VeltWaypointsContainer> lanes = new();

    public TrafficSpawnerTests()
    {
        GameStatics.Reset();
        // Attached before the spawner exists, because its message about missing places comes while
        // it is being switched on.
        host.log.lineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        Roads.TrafficGround(host);
        // Two parallel lanes northwards, 200 m long, a waypoint every 8 m.
        foreach (float x in new[] { -2f, 2f })
        {
            var lane = Roads.Piece(host, $"Lane {x}", null, Enumerable.Range(0, 26).Select(i => new Vector3(x, 0, i * 8f)).ToArray());
            lane.sceneObject.SetActive(true);
            lanes.Add(lane);
        }
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Makes a model car, with the police equipment if asked, and stores it in the host's
    /// resources. It is not switched on here, as only its copies are meant to drive.
    /// </summary>
    SceneObject Template(string name, bool police)
    {
        TrafficCar car = TrafficCarBuilder.Build(host, name, ContentLibrary.For(host).palette.trafficBlue, startRoad: null);
        if (police) PoliceCar.Equip(car);
        host.resources.Add(car.sceneObject);
        return car.sceneObject;
    }

    (TrafficSpawner spawner, CarCityManager manager) Spawn(int seed, int traffic, int police, Vector3 keepClear = default, float keepClearRadius = 0f)
    {
        var manager = new SceneObject(host, "Manager").AddComponent<CarCityManager>();
        var o = new SceneObject(host, "Traffic");
        // The object stays off while the fields are filled in; switched on any earlier, the
        // spawner would start with no lanes, models or manager.
        o.SetActive(false);
        var spawner = o.AddComponent<TrafficSpawner>();
        spawner.seed = seed;
        spawner.lanes = lanes;
        // With the default radius of 0 no waypoint is kept clear, so every place on the lanes can
        // be used.
        spawner.keepClear = keepClear;
        spawner.keepClearRadius = keepClearRadius;
        spawner.manager = manager;
        var palette = ContentLibrary.For(host).palette;
        // The traffic model may use just two of the palette's paints, so the test can tell a
        // chosen paint from any other. The police model gets no list of paints.
        spawner.models =
        [
            new TrafficModel { template = Template($"Car {seed}", police: false), count = traffic, name = "Traffic Car", paints = [palette.trafficPaints[1], palette.trafficPaints[2]] },
            new TrafficModel { template = Template($"Police {seed}", police: true), count = police, name = "Police Car" },
        ];
        o.SetActive(true);
        return (spawner, manager);
    }

    /// <summary>
    /// Reduces the cars to lane names and positions, which compare by value, so the results of two
    /// spawners can be held against each other. The order of the cars counts too.
    /// </summary>
    static List<(string lane, Vector3 at)> Placement(TrafficSpawner spawner) =>
        spawner.spawned.Select(c => (c.startRoad!.name, c.transform.position)).ToList();

    [Fact]
    public void CopiesGoOnLaneWaypoints_ApartAndClearOfTheStart_PaintedNamedAndHandedToTheManager()
    {
        // This is on the lane at X = 2, at its sixth waypoint (5 × 8 m), so the clear zone really
        // takes places away.
        Vector3 start = new(2f, 0f, 40f);
        var (spawner, manager) = Spawn(seed: 7, traffic: 8, police: 2, start, keepClearRadius: 30f);
        var paints = ContentLibrary.For(host).palette.trafficPaints;

        Assert.Equal(10, spawner.spawned.Count);
        // The manager must hold the same objects in the same order as the spawner.
        Assert.Equal(spawner.spawned.Select(c => c.sceneObject), manager.cars);
        Assert.Equal(Enumerable.Range(1, 8).Select(n => $"Traffic Car {n}").Concat(["Police Car 1", "Police Car 2"]), spawner.spawned.Select(c => c.name));
        foreach (TrafficCar car in spawner.spawned)
        {
            Vector3 at = car.transform.position;
            Assert.True(car.sceneObject.activeSelf && car.transform.parent == spawner.transform);
            // Copies stand 0.1 m above their waypoint, so the same lift is added before comparing.
            Assert.Contains(car.startRoad!.GetComponent<VeltWaypointsContainer>()!.waypoints, w => Vector3.Distance(w.position + new Vector3(0, 0.1f, 0), at) < 0.01f);
            Assert.True(Vector3.Distance(at, start) >= 30f, $"{car.name} at {at} is too near the start");
            Assert.True(Vector3.Dot(car.transform.forward, Vector3.UnitZ) > 0.99f, $"{car.name} faces {car.transform.forward}");
        }
        // No two cars share a lane closer than the spacing of places.
        foreach (var a in spawner.spawned)
            foreach (var b in spawner.spawned.Where(b => b != a && b.startRoad == a.startRoad))
                Assert.True(Vector3.Distance(a.transform.position, b.transform.position) >= TrafficSpawner.PlaceSpacing * 8f - 0.1f);
        // The list follows the order of the models, so the first eight are traffic cars and the
        // rest police.
        var traffic = spawner.spawned.Take(8).ToList();
        Assert.All(traffic, c => Assert.Contains(c.bodyRenderers[0].assignedMaterial, new[] { paints[1], paints[2] }));
        Assert.All(traffic, c => Assert.Null(c.GetComponent<PoliceVazScript>()));
        Assert.All(spawner.spawned.Skip(8), c => Assert.NotNull(c.GetComponent<PoliceVazScript>()));
        Assert.Empty(warnings);

        // The copies drive: a few seconds on, every car is further up its lane.
        var before = spawner.spawned.Select(c => c.transform.position.Z).ToArray();
        // 240 frames are four seconds, in which every car must get more than 5 m up its lane.
        host.RunFrames(240, 1f / 60f);
        Assert.All(spawner.spawned.Select((c, i) => c.transform.position.Z - before[i]), moved => Assert.True(moved > 5f, $"moved {moved} m"));
    }

    [Fact]
    public void TheSeedDecidesThePlacement()
    {
        // All three spawners work in one host and the earlier copies stay there, so the second run
        // also shows that cars already on the lanes do not shift the placement.
        var first = Placement(Spawn(seed: 3, traffic: 6, police: 1).spawner);
        var again = Placement(Spawn(seed: 3, traffic: 6, police: 1).spawner);
        var other = Placement(Spawn(seed: 4, traffic: 6, police: 1).spawner);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void MoreCarsThanPlaces_PlacesWhatFits_AndSaysSo()
    {
        // 26 waypoints give places at 1, 4, ..., 22: eight a lane, sixteen in all.
        var (spawner, _) = Spawn(seed: 1, traffic: 20, police: 2);
        Assert.Equal(16, spawner.spawned.Count);
        // Sixteen different pairs of lane and position mean that no place was given out twice.
        Assert.Equal(16, spawner.spawned.Select(c => (c.startRoad, c.transform.position)).Distinct().Count());
        // The warning has to name both numbers: the 16 places and the 22 cars asked for, 20
        // traffic and 2 police.
        Assert.Contains(warnings, w => w.Contains("places for 16 of its 22 cars"));
    }
}
