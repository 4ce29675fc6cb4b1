using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Content.Geometry;
using CityDrive.Content.Looks;
using CityDrive.Content.Roads;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Packages.Traffic;
using static CityDrive.Content.City.CityLayout;

namespace CityDrive.Content.City;

/// <summary>
/// What the city's traffic drives on and with: one road piece per lane (<see cref="LaneBuilder"/>), grouped under
/// the junction each lane leaves so that "Fix road connections" finds a lane's successors among the lanes leaving
/// the junction it reaches; a junction keeper at every junction; the traffic index; the traffic and police cars
/// spread over the lanes; the manager that switches far cars off; the horns.
/// </summary>
public static class CityTraffic
{
    public const int TrafficCars = 120, PoliceCars = 6;

    /// <summary>The lane pieces, each with the road and direction it follows.</summary>
    public static List<(RoadChain road, bool forward, VeltWaypointsContainer piece)> Lanes(GameHost host, CityPlan plan)
    {
        new SceneObject(host, VeltWaypointsContainer.TrafficIndexName).AddComponent<TrafficIndex>();
        var root = new SceneObject(host, "Road Pieces");
        var groups = new Dictionary<RoadNode, SceneObject>();
        foreach (var node in plan.roads.junctions)
        {
            var group = new SceneObject(host, $"Leaving {node.id:000}");
            group.transform.SetParent(root.transform, false);
            group.transform.position = GroundPlane.At(node.position);
            groups[node] = group;
            LaneBuilder.Junction(host, group.transform, $"Junction Keeper {node.id:000}", group.transform.position);
        }
        var lanes = new List<(RoadChain, bool, VeltWaypointsContainer)>();
        foreach (var road in plan.roads.roads)
            foreach (bool forward in new[] { true, false })
            {
                RoadNode from = forward ? road.from : road.to, to = forward ? road.to : road.from;
                var piece = LaneBuilder.Piece(host, groups[from].transform, road.name, road.Lane(forward));
                // The candidates of "Fix road connections": the lanes that leave the junction this one reaches.
                // Both lanes of a road share its name, so the way back is skipped as name-related.
                piece.checkRoadParents = [groups[to].transform];
                lanes.Add((road, forward, piece));
            }
        return lanes;
    }

    /// <summary>
    /// The traffic: one stored car per model (the traffic car in its paints, the police car) and the spawner that
    /// copies them onto the lanes at load (the player's start kept clear), the manager that switches them on and off
    /// round the camera, and the horns' sound pool. Returns the object that holds the cars.
    /// </summary>
    public static SceneObject Cars(GameHost host, List<(RoadChain road, bool forward, VeltWaypointsContainer piece)> lanes, SceneObject camera, Material police, int seed)
    {
        ContentLibrary lib = ContentLibrary.For(host);
        var sounds = new SceneObject(host, "Traffic Sounds").AddComponent<TrafficCarSoundManager>();
        sounds.hornSounds = lib.hornSounds.ToList();

        var manager = new SceneObject(host, "Traffic Manager").AddComponent<CarCityManager>();
        manager.mainCamera = camera;

        var holder = new SceneObject(host, "Traffic");
        var spawner = holder.AddComponent<TrafficSpawner>();
        spawner.seed = seed;
        spawner.lanes = lanes.Select(l => l.piece).ToList();
        spawner.keepClear = CitySceneBuilder.CarStart;
        spawner.keepClearRadius = 80f;
        spawner.manager = manager;
        Material[] paints = lib.palette.trafficPaints;
        // The town's own saloon most, then the package cars' bodies; a police car is always the saloon.
        TrafficModel Model(string name, PackageCarModel? body, int count) =>
            new() { template = Template(host, $"City {name}", paints[0], body, equipPolice: false), count = count, name = name, paints = [.. paints] };
        spawner.models =
        [
            Model("Traffic Car", null, 45),
            Model("Traffic Hatchback", PackageCarModels.Hatchback, 30),
            Model("Traffic Sedan", PackageCarModels.Sedan, 30),
            Model("Traffic Pickup", PackageCarModels.Pickup, TrafficCars - 105),
            new TrafficModel { template = Template(host, "City Police Car", police, null, equipPolice: true), count = PoliceCars, name = "Police Car" },
        ];
        return holder;
    }

    /// <summary>A traffic car kept as a template; the police one carries the light bar, siren and alarm.</summary>
    static SceneObject Template(GameHost host, string name, Material paint, PackageCarModel? body, bool equipPolice)
    {
        TrafficCar car = TrafficCarBuilder.Build(host, name, paint, startRoad: null, body);
        if (equipPolice) PoliceCar.Equip(car);
        // The car's shape is drawn well into the fog; its lamps, plates, mirrors and wheels, a few pixels wide from
        // mid-distance on, stop sooner.
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Vector3 size = r.mesh?.bounds.size ?? Vector3.Zero;
            r.maxDrawDistance = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < 1f ? DrawDistances.CarDetail : DrawDistances.Car;
        }
        host.resources.Add(car.sceneObject);
        return car.sceneObject;
    }
}
