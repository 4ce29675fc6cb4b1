using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The course on the road graph: a route of pieces to a random reachable destination piece and, there, the next
/// route from it. Joins the graph at the nearest lane running the car's way.
/// </summary>
sealed class RoadCourse : IBotCourse
{
    readonly GameHost host;
    readonly Action arrived;
    readonly List<VeltWaypointsContainer> plan = new();
    // The bend onto the current piece still ahead of the car, and the point before its first.
    readonly List<Vector3> bend = new();
    Vector3 bendFrom;
    int target;

    public int passed { get; private set; }

    RoadCourse(GameHost host, Action arrived)
    {
        this.host = host;
        this.arrived = arrived;
    }

    /// <summary>A course from the lane nearest the car that runs its way; null when the scene has no drivable lane.</summary>
    public static RoadCourse? Join(GameHost host, VeltWaypointsContainer[] pieces, Transform car, Action arrived)
    {
        if (RoadGraph.NearestAhead(pieces, car.position, car.forward) is not var (piece, waypoint)) return null;
        var course = new RoadCourse(host, arrived) { target = waypoint };
        course.PlanFrom(piece, pieces);
        return course;
    }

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
            while (target < w.Count && BotCourse.Reached(at, w[target].position, target > 0 ? w[target].position - w[target - 1].position : w[target].forward))
            {
                target++;
                passed++;
            }
            if (target < w.Count) return true;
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
            bend.AddRange(RoadDriving.Bend(bendFrom, RoadGraph.EndDirection(done), plan[0].waypoints[target].position, RoadGraph.DirectionAt(plan[0], target)));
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
                foreach (Vector3 p in RoadDriving.Bend(plan[k - 1].waypoints[^1].position, RoadGraph.EndDirection(plan[k - 1]), w[entry].position, RoadGraph.DirectionAt(plan[k], entry)))
                    yield return p;
            for (int i = entry; i < w.Count; i++) yield return w[i].position;
        }
    }

    public (Vector3 spot, Vector3 onward)? SkipTo(Vector3 from, float clearance)
    {
        for (int k = 0; k < plan.Count; k++)
        {
            if (!RoadGraph.Drivable(plan[k])) break;
            var w = plan[k].waypoints;
            for (int i = k == 0 ? target : EntryAfter(plan[k], plan[k - 1]); i + 1 < w.Count; i++)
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
