using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Game;

namespace CityDrive.Packages.Traffic;

/// <summary>One kind of traffic car the spawner makes: a stored car, how many copies, their name and paints.</summary>
public sealed class TrafficModel
{
    /// <summary>The car copied, kept switched off (a template).</summary>
    public SceneObject? template;

    public int count;

    /// <summary>Copies are named this and a number from 1.</summary>
    public string name = "Traffic Car";

    /// <summary>Paints for the copies' bodies, drawn per car; none keeps the template's own.</summary>
    public List<Material> paints = new();
}

/// <summary>
/// Puts a city's traffic on its lanes when the scene loads, so the scene file stores one car per model rather than
/// every car. Places are every few waypoints along each lane, none near <see cref="keepClear"/>; the seed shuffles
/// them and picks the paints, so the same seed gives the same traffic. Each copy starts on its lane, goes under this
/// object (hiding it hides the traffic) and is handed to the traffic manager.
/// </summary>
public sealed class TrafficSpawner : Behaviour
{
    public int seed = 1;
    public List<TrafficModel> models = new();
    public List<VeltWaypointsContainer> lanes = new();

    /// <summary>No car is placed within <see cref="keepClearRadius"/> of this point (the player's start).</summary>
    public Vector3 keepClear;
    public float keepClearRadius = 80f;

    public CarCityManager? manager;

    /// <summary>Waypoints between two places on a lane: cars start at least this many waypoint gaps apart.</summary>
    public const int PlaceSpacing = 3;

    /// <summary>The cars made on load, in the order made.</summary>
    [NotSaved] public List<TrafficCar> spawned = new();

    protected override void OnCreate()
    {
        var random = new GameRandom(seed);
        List<(VeltWaypointsContainer lane, int waypoint)> places = Places();
        for (int i = places.Count - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (places[i], places[j]) = (places[j], places[i]);
        }
        int next = 0, wanted = models.Sum(m => Math.Max(m.count, 0));
        if (wanted > places.Count)
            host.log.Warning($"Traffic spawner '{name}' has places for {places.Count} of its {wanted} cars; the rest stay out.");
        foreach (TrafficModel model in models)
        {
            if (model.template == null) { host.log.Warning($"Traffic spawner '{name}': model '{model.name}' has no car to copy."); continue; }
            for (int n = 0; n < model.count && next < places.Count; n++)
            {
                var (lane, waypoint) = places[next++];
                Material? paint = model.paints.Count > 0 ? model.paints[random.Range(0, model.paints.Count)] : null;
                Spawn(model, $"{model.name} {n + 1}", lane, waypoint, paint);
            }
        }
    }

    /// <summary>Every <see cref="PlaceSpacing"/>th waypoint of every lane, from the second to the last but one, in lane order.</summary>
    List<(VeltWaypointsContainer, int)> Places()
    {
        var places = new List<(VeltWaypointsContainer, int)>();
        foreach (VeltWaypointsContainer lane in lanes)
        {
            if (lane == null) continue;
            for (int w = 1; w + 1 < lane.waypoints.Count; w += PlaceSpacing)
                if (Vector3.Distance(lane.waypoints[w].position, keepClear) >= keepClearRadius) places.Add((lane, w));
        }
        return places;
    }

    void Spawn(TrafficModel model, string carName, VeltWaypointsContainer lane, int waypoint, Material? paint)
    {
        Vector3 here = lane.waypoints[waypoint].position, onward = lane.waypoints[waypoint + 1].position;
        SceneObject copy = SceneObject.Copy(model.template!, here + new Vector3(0f, 0.1f, 0f), Quat.LookRotation(onward - here, Vector3.UnitY), transform);
        copy.name = carName;
        TrafficCar? car = copy.GetComponent<TrafficCar>();
        if (car == null)
        {
            host.log.Warning($"Traffic spawner '{name}': model '{model.name}' is not a traffic car.");
            copy.Destroy();
            return;
        }
        car.startRoad = lane.sceneObject;
        if (paint != null)
            foreach (Renderer body in car.bodyRenderers)
                body.assignedMaterial = paint;
        copy.SetActive(true);
        spawned.Add(car);
        manager?.cars.Add(copy);
    }
}
