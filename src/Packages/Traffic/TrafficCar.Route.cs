using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;

namespace CityDrive.Packages.Traffic;

/// <summary>The route: the piece being driven, the next waypoint on it, and the piece chosen to follow it.</summary>
public sealed partial class TrafficCar
{
    /// <summary>Within this distance of a piece's last waypoint the car picks the piece that follows.</summary>
    public const float ChooseDistance = 5f;
    const float PassRadius = 2.5f;

    VeltWaypointsContainer? current, next;
    int target, nextEntry;
    bool deadEnd;
    /// <summary>How many waypoints the car has reached: its progress, which the stuck watch reads.</summary>
    int passed;

    /// <summary>The road piece being driven; null before the car found one.</summary>
    public VeltWaypointsContainer? currentPiece => current;

    /// <summary>The piece chosen to follow the current one; null until the car is near the current one's end.</summary>
    public VeltWaypointsContainer? nextPiece => next;

    /// <summary>True while the car stands at the end of a piece whose next-way list offers nothing drivable.</summary>
    public bool atDeadEnd => deadEnd;

    static bool Drivable(VeltWaypointsContainer? piece) => RoadGraph.Drivable(piece);

    /// <summary>Puts the car on a piece, heading for waypoint <paramref name="waypoint"/>.</summary>
    internal void Join(VeltWaypointsContainer piece, int waypoint)
    {
        LeaveJunction();
        current = piece;
        target = Math.Clamp(waypoint, 0, piece.waypoints.Count - 1);
        next = null;
        deadEnd = LeadsNowhere(piece);
    }

    /// <summary>Known from the start of a piece, so the car can stop before its end rather than find out there.</summary>
    bool LeadsNowhere(VeltWaypointsContainer piece)
    {
        if (RoadGraph.LeadsOn(piece)) return false;
        host.log.Warning($"Traffic car '{name}': road piece '{piece.name}' leads nowhere; the car stops at its end.");
        return true;
    }

    /// <summary>The current piece's ways on, filled when the car chooses one.</summary>
    readonly List<VeltWaypointsContainer> options = new();

    float nextJoinTry;

    /// <summary>Looks for a road at most once a second: a car off every road must not search the scene each step.</summary>
    bool TryJoin()
    {
        if (time.time < nextJoinTry) return false;
        nextJoinTry = time.time + 1f;
        return JoinNearest();
    }

    /// <summary>Joins the piece with a waypoint nearest the car, ahead of it; false when the scene has none.</summary>
    bool JoinNearest()
    {
        if (RoadGraph.NearestAhead(host.FindComponents<VeltWaypointsContainer>(), transform.position, transform.forward) is not var (piece, waypoint))
            return false;
        Join(piece, waypoint);
        return true;
    }

    Vector3 EndPoint => current!.waypoints[^1].position;

    Vector3 EndDirection => RoadGraph.EndDirection(current!);

    /// <summary>Advances past reached waypoints, picks the next piece near the end, and moves onto it.</summary>
    void FollowRoute()
    {
        if (!Drivable(current)) { current = null; return; }
        Vector3 at = transform.position;
        var w = current!.waypoints;
        while (target < w.Count)
        {
            Vector3 p = w[target].position;
            Vector3 along = target > 0 ? p - w[target - 1].position : w[target].forward;
            // The last waypoint counts as passed only when the car is past it: near the end of a piece the car may
            // have to stop at it (a junction, a dead end).
            bool near = target < w.Count - 1 && Vector3.DistanceSquared(Flat(at), Flat(p)) < PassRadius * PassRadius;
            if (!near && Vector3.Dot(at - p, along) <= 0f) break;
            target++;
            passed++;
        }
        if (next == null && !deadEnd && (target >= w.Count || Vector3.Distance(at, EndPoint) < ChooseDistance)) ChooseNext();
        if (target >= w.Count && next != null) MoveOn();
        ReleaseJunctionBehind();
        BuildRoute();
    }

    /// <summary>One entry of the next-way list, uniformly at random among those a car can drive.</summary>
    void ChooseNext()
    {
        RoadGraph.Options(current!, options);
        if (options.Count == 0)
        {
            // The list changed under the car (a piece switched off or destroyed since it joined).
            deadEnd = LeadsNowhere(current!);
            return;
        }
        next = options[host.random.Range(0, options.Count)];
        nextEntry = RoadGraph.Entry(next, EndPoint, EndDirection);
    }

    void MoveOn()
    {
        current = next!;
        target = nextEntry;
        next = null;
        deadEnd = LeadsNowhere(current);
    }

    /// <summary>
    /// The road ahead as points, from the car: the rest of this piece, a smooth bend onto the next piece and its
    /// waypoints, or straight on past the end while no next piece is chosen; about 45 m of it.
    /// </summary>
    void BuildRoute()
    {
        RoadPath path = road!.path;
        path.Start(transform.position);
        var w = current!.waypoints;
        for (int i = target; i < w.Count && !path.full; i++) path.Add(w[i].position);
        if (path.full) return;
        if (next == null)
        {
            path.Add(EndPoint + EndDirection * 25f);
            return;
        }
        var n = next.waypoints;
        path.AddBend(EndPoint, EndDirection, n[nextEntry].position, RoadGraph.DirectionAt(next, nextEntry));
        for (int i = nextEntry; i < n.Count && !path.full; i++) path.Add(n[i].position);
    }

    /// <summary>The point a distance along the route from the car (its last point if the route is shorter).</summary>
    Vector3 PointAlongRoute(float distance) => road!.path.PointAlong(distance);

    /// <summary>Distance along the route to its point nearest <paramref name="point"/>, and how far off the route that point lies.</summary>
    (float along, float off) Project(Vector3 point) => road!.path.Project(point);

    /// <summary>Distance along the route to the current piece's last waypoint (0 once passed).</summary>
    float DistanceToEnd()
    {
        var w = current!.waypoints;
        if (target >= w.Count) return 0f;
        float d = Vector3.Distance(transform.position, w[target].position);
        for (int i = target + 1; i < w.Count; i++) d += Vector3.Distance(w[i - 1].position, w[i].position);
        return d;
    }

    static Vector3 Flat(Vector3 v) => RoadDriving.Flat(v);

    /// <summary>What the car is doing, for logs and benchmarks: piece, waypoint, speed and what holds it back.</summary>
    public string status =>
        $"{name}: {current?.name ?? "no road"} wp {target}, next {next?.name ?? "-"}, {speed * 3.6f:F0} km/h, {limitedBy}{(waitingFor == "" ? "" : $" ({waitingFor})")}, brake {brakeCommand:F0}, still {stuckSeconds:F0} s";
}
