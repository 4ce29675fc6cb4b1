using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Packages.Traffic;

namespace City.Bench;

/// <summary>
/// Sets how many traffic cars drive in the loaded city: switches the last ones off below the 126 it makes, and
/// copies its models onto free places of its lanes above (every third waypoint, between the ones it used).
/// </summary>
static class TrafficLoad
{
    public static void Set(GameHost host, int cars)
    {
        TrafficCar[] all = host.FindComponents<TrafficCar>();
        for (int i = cars; i < all.Length; i++) all[i].sceneObject.SetActive(false);
        if (cars <= all.Length) return;
        TrafficSpawner spawner = host.FindComponent<TrafficSpawner>()!;
        var taken = all.Select(c => c.transform.position).ToList();
        int made = 0;
        foreach (VeltWaypointsContainer lane in spawner.lanes)
            for (int w = 2; w + 1 < lane.waypoints.Count && all.Length + made < cars; w += TrafficSpawner.PlaceSpacing)
            {
                Vector3 here = lane.waypoints[w].position, onward = lane.waypoints[w + 1].position;
                if (Vector3.Distance(here, spawner.keepClear) < spawner.keepClearRadius || taken.Any(p => Vector3.Distance(p, here) < 6f)) continue;
                TrafficModel model = spawner.models[made % spawner.models.Count];
                SceneObject copy = SceneObject.Copy(model.template!, here + new Vector3(0f, 0.1f, 0f), Quat.LookRotation(onward - here, Vector3.UnitY), spawner.transform);
                copy.name = $"{model.name} extra {++made}";
                copy.GetComponent<TrafficCar>()!.startRoad = lane.sceneObject;
                copy.SetActive(true);
                taken.Add(here);
            }
        if (all.Length + made < cars) Console.WriteLine($"  (room for {all.Length + made} cars only)");
    }
}
