using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.Traffic;

/// <summary>
/// The scene's traffic index, on the object "traffic-idx": the "TF-01" markers that link road pieces, and the
/// traffic cars and junctions the cars look at to follow, queue and yield. One per scene.
/// </summary>
public sealed class TrafficIndex : Behaviour, ITrafficIndex
{
    public const string MarkerName = "TF-01";

    Transform[]? markers;
    readonly List<TrafficCar> cars = new();
    TrafficJunction[]? junctions;

    /// <summary>Collisions between two traffic cars since the scene started (each touch once).</summary>
    [NotSaved] public int trafficCollisions;

    public Transform[] GetMarkers() =>
        markers ??= host.FindComponents<Transform>().Where(t => t.sceneObject.name == MarkerName).ToArray();

    /// <summary>The driving traffic cars (switched-off cars leave the list). Walk it by index: every car reads it each step, and an enumerator through the interface would be garbage.</summary>
    public IReadOnlyList<TrafficCar> activeCars => cars;

    internal void Join(TrafficCar car)
    {
        if (cars.Contains(car)) return;
        cars.Add(car);
        grid.Invalidate();
    }

    internal void Leave(TrafficCar car)
    {
        if (cars.Remove(car)) grid.Invalidate();
    }

    readonly TrafficGrid grid = new();

    /// <summary>The driving cars within about <paramref name="range"/> of a point in this physics step (whole squares of the <see cref="TrafficGrid"/>, so some farther).</summary>
    public TrafficGrid.Near CarsNear(System.Numerics.Vector3 at, float range) => grid.Around(cars, time.fixedTime, at, range);

    /// <summary>The scene's junctions, collected on first use like the markers.</summary>
    public TrafficJunction[] Junctions() => junctions ??= host.FindComponents<TrafficJunction>();

    /// <summary>The junction whose box a road piece's end lies in or at, or null for a plain join of two pieces.</summary>
    public TrafficJunction? JunctionAt(System.Numerics.Vector3 point)
    {
        foreach (TrafficJunction j in Junctions())
            if (!j.isDestroyed && j.Covers(point)) return j;
        return null;
    }

    /// <summary>The scene's index, or null when the scene has none.</summary>
    public static TrafficIndex? Of(GameHost host) =>
        host.Find(Game.VeltWaypointsContainer.TrafficIndexName)?.GetComponent<TrafficIndex>();
}
