using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Packages.Traffic;
using static CityDrive.Content.City.CityLayout;

namespace CityDrive.Content.City;

/// <summary>
/// What the city's traffic drives on and with: one road piece per lane (a <see cref="VeltWaypointsContainer"/> with
/// its waypoints and a "TF-01" marker 4 m in), grouped under the junction each lane leaves so that "Fix road
/// connections" finds a lane's successors among the lanes leaving the junction it reaches; a junction keeper at
/// every junction; the traffic index; the traffic and police cars spread over the lanes; the manager that switches
/// far cars off; the horns.
/// </summary>
public static class CityTraffic
{
    public const int TrafficCars = 120, PoliceCars = 6;
    public const float WaypointSpacing = 8f, MarkerDistance = 4f;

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
            group.transform.position = MeshBuilder.V(node.position, 0f);
            groups[node] = group;
            var keeper = new SceneObject(host, $"Junction Keeper {node.id:000}");
            keeper.transform.SetParent(group.transform, false);
            keeper.AddComponent<TrafficJunction>().radius = StopDistance;
        }
        var lanes = new List<(RoadChain, bool, VeltWaypointsContainer)>();
        foreach (var road in plan.roads.roads)
            foreach (bool forward in new[] { true, false })
            {
                RoadNode from = forward ? road.from : road.to, to = forward ? road.to : road.from;
                var piece = Lane(host, groups[from].transform, road, forward);
                // The candidates of "Fix road connections": the lanes that leave the junction this one reaches.
                // Both lanes of a road share its name, so the way back is skipped as name-related.
                piece.checkRoadParents = [groups[to].transform];
                lanes.Add((road, forward, piece));
            }
        return lanes;
    }

    static VeltWaypointsContainer Lane(GameHost host, Transform parent, RoadChain road, bool forward)
    {
        var path = Polyline.Subdivide(road.Lane(forward), WaypointSpacing);
        var o = new SceneObject(host, road.name);
        o.transform.SetParent(parent, false);
        Vector2 d = Vector2.Normalize(path[1] - path[0]);
        o.transform.SetPositionAndRotation(MeshBuilder.V(path[0], 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, CityPlan.Heading(d) * MathF.PI / 180f));
        var piece = o.AddComponent<VeltWaypointsContainer>();
        for (int i = 0; i < path.Count; i++)
        {
            var w = new SceneObject(host, $"WP {i:00}");
            w.transform.SetParent(o.transform, false);
            w.transform.position = MeshBuilder.V(path[i], 0f);
            piece.waypoints.Add(w.transform);
        }
        var (at, _) = Polyline.Every(path, 1f, MarkerDistance).First();
        var marker = new SceneObject(host, TrafficIndex.MarkerName);
        marker.transform.SetParent(o.transform, false);
        marker.transform.position = MeshBuilder.V(at, 0f);
        return piece;
    }

    /// <summary>
    /// The traffic and police cars, spread evenly over the lanes (none on the player's lane near the start), the
    /// manager that switches them on and off round the camera, and the horns' sound pool.
    /// </summary>
    public static void Cars(GameHost host, List<(RoadChain road, bool forward, VeltWaypointsContainer piece)> lanes, SceneObject camera, Material police)
    {
        ContentLibrary lib = ContentLibrary.For(host);
        var sounds = new SceneObject(host, "Traffic Sounds").AddComponent<TrafficCarSoundManager>();
        sounds.hornSounds = lib.hornSounds.ToList();

        var holder = new SceneObject(host, "Traffic");
        var cars = new List<SceneObject>();
        Material[] paints = lib.palette.trafficPaints;
        int total = TrafficCars + PoliceCars;
        for (int i = 0; i < total; i++)
        {
            // Every lane in turn, stepping through the list so that cars spread over the whole city; the player's
            // start is kept clear.
            int lane = (int)((long)i * lanes.Count / total);
            var (_, _, piece) = lanes[lane];
            if (Vector3.Distance(piece.waypoints[^1].position, CitySceneBuilder.CarStart) < 80f || Vector3.Distance(piece.waypoints[0].position, CitySceneBuilder.CarStart) < 80f)
                piece = lanes[(lane + 1) % lanes.Count].piece;
            // One police car in every twenty-one, so they patrol all parts of town.
            bool isPolice = i % (total / PoliceCars) == total / PoliceCars / 2 && cars.Count(c => c.name.StartsWith("Police")) < PoliceCars;
            string name = isPolice ? $"Police Car {cars.Count(c => c.name.StartsWith("Police")) + 1}" : $"Traffic Car {i:000}";
            TrafficCar car = TrafficCarBuilder.Build(host, name, isPolice ? police : paints[i % paints.Length], piece.sceneObject);
            car.transform.SetParent(holder.transform, true);
            int at = Math.Min(1 + (i % 3) * 2, piece.waypoints.Count - 2);
            Vector3 here = piece.waypoints[at].position, next = piece.waypoints[at + 1].position;
            car.transform.SetPositionAndRotation(here + new Vector3(0, 0.1f, 0), Quat.LookRotation(next - here, Vector3.UnitY));
            car.sceneObject.SetActive(true);
            cars.Add(car.sceneObject);
        }
        var manager = new SceneObject(host, "Traffic Manager").AddComponent<CarCityManager>();
        manager.cars = cars;
        manager.mainCamera = camera;
    }
}
