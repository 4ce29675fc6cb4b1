using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The course on the road graph: a route of pieces to a random reachable destination piece and, there, the next
/// route from it; or, towards a goal, the route to the piece passing nearest it, up to its waypoint nearest the goal,
/// and then the goal itself, where the course ends. Joins the graph at the nearest lane running the car's way.
/// </summary>
sealed class RoadCourse : IBotCourse
{
    readonly GameHost host;
    readonly Action arrived;
    readonly List<VeltWaypointsContainer> plan = new();
    // The bend onto the current piece still ahead of the car, and the point before its first.
    readonly List<Vector3> bend = new();
    Vector3 bendFrom;
    // Room for one bend's points while they are added or handed out.
    readonly Vector3[] bendPoints = new Vector3[RoadDriving.BendPoints];
    int target;
    // Towards a goal: the goal, and the waypoint of the plan's last piece nearest it, where the lanes are left.
    readonly Vector3? goal;
    int lastWaypoint;

    /// <summary>How near the goal the car must come for the course to end there, metres.</summary>
    const float GoalRadius = 1.5f;

    public int passed { get; private set; }

    public bool finished { get; private set; }

    RoadCourse(GameHost host, Action arrived, Vector3? goal = null)
    {
        this.host = host;
        this.arrived = arrived;
        this.goal = goal;
    }

    /// <summary>A course from the lane nearest the car that runs its way; null when the scene has no drivable lane.</summary>
    public static RoadCourse? Join(GameHost host, VeltWaypointsContainer[] pieces, Transform car, Action arrived)
    {
        if (RoadGraph.NearestAhead(pieces, car.position, car.forward) is not var (piece, waypoint)) return null;
        var course = new RoadCourse(host, arrived) { target = waypoint };
        course.PlanFrom(piece, pieces);
        return course;
    }

    /// <summary>A course from the lane nearest the car that runs its way to a goal; null when the scene has no drivable lane.</summary>
    public static RoadCourse? Towards(GameHost host, VeltWaypointsContainer[] pieces, Transform car, Vector3 goal)
    {
        if (RoadGraph.NearestAhead(pieces, car.position, car.forward) is not var (piece, waypoint)) return null;
        VeltWaypointsContainer last = pieces.MinBy(p => RoadDriving.Flat(p.waypoints[NearestWaypoint(p, goal)].position - goal).LengthSquared())!;
        var course = new RoadCourse(host, () => { }, goal) { target = waypoint };
        course.plan.AddRange(RoadGraph.Route(piece, last) ?? [piece]);
        course.lastWaypoint = NearestWaypoint(course.plan[^1], goal);
        return course;
    }

    static int NearestWaypoint(VeltWaypointsContainer piece, Vector3 to)
    {
        var w = piece.waypoints;
        int best = 0;
        for (int i = 1; i < w.Count; i++)
            if (RoadDriving.Flat(w[i].position - to).LengthSquared() < RoadDriving.Flat(w[best].position - to).LengthSquared()) best = i;
        return best;
    }

    /// <summary>How many of a plan's piece's waypoints the course drives: all but on a goal course's last piece.</summary>
    int End(int k) => goal != null && k == plan.Count - 1 ? lastWaypoint + 1 : plan[k].waypoints.Count;

    /// <summary>A route from a piece to a random reachable one; a piece with no way on is a route of itself.</summary>
    void PlanFrom(VeltWaypointsContainer from, VeltWaypointsContainer[]? all = null)
    {
        all ??= host.FindComponents<VeltWaypointsContainer>().Where(RoadGraph.Drivable).ToArray();
        plan.Clear();
        for (int attempt = 0; attempt < 8 && all.Length > 1; attempt++)
        {
            VeltWaypointsContainer goal = all[host.random.Range(0, all.Length)];
            if (goal == from) continue;
            if (RoadGraph.Route(from, goal) is { } found) { plan.AddRange(found); return; }
        }
        plan.Add(from);
        if (RoadGraph.Options(from) is { Count: > 0 } options) plan.Add(options[host.random.Range(0, options.Count)]);
    }

    public bool Advance(Vector3 at)
    {
        while (plan.Count > 0)
        {
            if (!RoadGraph.Drivable(plan[0])) return false;
            var w = plan[0].waypoints;
            while (bend.Count > 0 && BotCourse.Reached(at, bend[0], bend[0] - bendFrom))
            {
                bendFrom = bend[0];
                bend.RemoveAt(0);
                passed++;
            }
            int end = End(0);
            while (target < end && BotCourse.Reached(at, w[target].position, target > 0 ? w[target].position - w[target - 1].position : w[target].forward))
            {
                target++;
                passed++;
            }
            if (target < end) return true;
            if (goal is { } g && plan.Count == 1)
            {
                if (!finished && Vector3.Distance(RoadDriving.Flat(at), RoadDriving.Flat(g)) < GoalRadius) { finished = true; passed++; }
                return true;
            }
            VeltWaypointsContainer done = plan[0];
            plan.RemoveAt(0);
            target = 0;
            if (plan.Count == 0)
            {
                arrived();
                PlanFrom(done);
                plan.RemoveAt(0);
                if (plan.Count == 0) return false;
            }
            target = EntryAfter(plan[0], done);
            bendFrom = done.waypoints[^1].position;
            bend.Clear();
            int n = RoadDriving.Bend(bendFrom, RoadGraph.EndDirection(done), plan[0].waypoints[target].position, RoadGraph.DirectionAt(plan[0], target), bendPoints);
            bend.AddRange(bendPoints.AsSpan(0, n));
        }
        return false;
    }

    /// <summary>Where the car enters the piece after <paramref name="before"/>, as the traffic cars do.</summary>
    static int EntryAfter(VeltWaypointsContainer piece, VeltWaypointsContainer before) =>
        RoadGraph.Entry(piece, before.waypoints[^1].position, RoadGraph.EndDirection(before));

    /// <summary>The bend onto this piece still ahead, its rest, then each next piece from where the car enters it, joined by the traffic cars' smooth bends.</summary>
    public IEnumerable<Vector3> Ahead()
    {
        for (int k = 0; k < plan.Count; k++)
        {
            if (!RoadGraph.Drivable(plan[k])) yield break;
            var w = plan[k].waypoints;
            int entry = k == 0 ? target : EntryAfter(plan[k], plan[k - 1]);
            if (k == 0)
                foreach (Vector3 p in bend) yield return p;
            else
                for (int i = 0, n = RoadDriving.Bend(plan[k - 1].waypoints[^1].position, RoadGraph.EndDirection(plan[k - 1]), w[entry].position, RoadGraph.DirectionAt(plan[k], entry), bendPoints); i < n; i++)
                    yield return bendPoints[i];
            for (int i = entry, end = End(k); i < end; i++) yield return w[i].position;
        }
        if (goal is { } g && !finished) yield return g;
    }

    public (Vector3 spot, Vector3 onward)? SkipTo(Vector3 from, float clearance)
    {
        for (int k = 0; k < plan.Count; k++)
        {
            if (!RoadGraph.Drivable(plan[k])) break;
            var w = plan[k].waypoints;
            for (int i = k == 0 ? target : EntryAfter(plan[k], plan[k - 1]), end = End(k); i + 1 < end; i++)
            {
                Vector3 spot = w[i].position, onward = RoadDriving.Flat(w[i + 1].position - spot);
                if (Vector3.Distance(RoadDriving.Flat(spot), RoadDriving.Flat(from)) < clearance || onward.LengthSquared() < 1e-4f) continue;
                plan.RemoveRange(0, k);
                target = i + 1;
                bend.Clear();
                return (spot, onward);
            }
        }
        return null;
    }
}
