using System.Numerics;

namespace CityDrive.Game;

/// <summary>
/// Keeps a route from the car to a destination on a road graph: searched when the destination changes or the car
/// leaves the route, trimmed to what lies ahead of the car while it follows it, dropped on arrival.
/// </summary>
public sealed class RouteGuide(IReadOnlyList<RoadLine> roads)
{
    /// <summary>A car farther than this from the route has left it (a road is about 9 m wide).</summary>
    public const float OffRouteDistance = 14f;

    /// <summary>Within this of the destination the route ends.</summary>
    public const float ArrivedDistance = 12f;

    /// <summary>How far ahead along the route the guide arrow points.</summary>
    public const float LookAhead = 25f;

    readonly List<Vector2> route = new();
    Vector2? destination;

    /// <summary>The route ahead of the car, the car's own point first; empty without a destination or a way.</summary>
    public IReadOnlyList<Vector2> points => route;

    /// <summary>How many times the route was searched.</summary>
    public int searches { get; private set; }

    /// <summary>
    /// Follows the car: a new destination or a car off the route searches again; a car on it drops what it has passed.
    /// Returns true when it searched.
    /// </summary>
    public bool Update(Vector2 car, Vector2 heading, Vector2? goal)
    {
        if (goal is not { } g || Vector2.Distance(car, g) < ArrivedDistance)
        {
            destination = goal;
            route.Clear();
            return false;
        }
        bool moved = destination is not { } d || Vector2.Distance(d, g) > 1f;
        destination = g;
        var (off, along) = route.Count >= 2 ? RoadRoute.Locate(route, car) : (float.PositiveInfinity, 0f);
        if (moved || off > OffRouteDistance)
        {
            Search(car, heading, g);
            return true;
        }
        Trim(along, car);
        return false;
    }

    /// <summary>The point the guide arrow points at: a little way ahead along the route, or null without one.</summary>
    public Vector2? Ahead() => route.Count >= 2 ? RoadRoute.PointAlong(route, LookAhead) : null;

    void Search(Vector2 car, Vector2 heading, Vector2 goal)
    {
        searches++;
        route.Clear();
        var found = RoadRoute.Find(roads, car, heading, goal);
        if (found.Count == 0) return;
        route.Add(car);
        route.AddRange(found);
        route.Add(goal);
    }

    /// <summary>Drops the passed part: the route starts at the car, then goes on from its nearest point.</summary>
    void Trim(float along, Vector2 car)
    {
        float walked = 0f;
        int keepFrom = route.Count - 1;
        for (int i = 0; i + 1 < route.Count; i++)
        {
            float len = Vector2.Distance(route[i], route[i + 1]);
            if (walked + len >= along) { keepFrom = i + 1; break; }
            walked += len;
        }
        route.RemoveRange(0, keepFrom);
        route.Insert(0, car);
    }
}
