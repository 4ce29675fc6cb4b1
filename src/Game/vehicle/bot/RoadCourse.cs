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
    int target;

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
            while (target < w.Count && BotCourse.Reached(at, w[target].position, target > 0 ? w[target].position - w[target - 1].position : w[target].forward))
                target++;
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
            target = NearestTo(plan[0], done.waypoints[^1].position);
        }
        return false;
    }

    /// <summary>The waypoint of a piece nearest the end of the one before (a lane change at a junction joins mid-piece).</summary>
    static int NearestTo(VeltWaypointsContainer piece, Vector3 from)
    {
        var w = piece.waypoints;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < w.Count; i++)
        {
            float d = Vector3.DistanceSquared(w[i].position, from);
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        return best;
    }

    public IEnumerable<Vector3> Ahead()
    {
        for (int k = 0; k < plan.Count; k++)
        {
            if (!RoadGraph.Drivable(plan[k])) yield break;
            var w = plan[k].waypoints;
            for (int i = k == 0 ? target : 0; i < w.Count; i++) yield return w[i].position;
        }
    }

    public (Vector3 spot, Vector3 onward)? SkipTo(Vector3 from, float clearance)
    {
        for (int k = 0; k < plan.Count; k++)
        {
            if (!RoadGraph.Drivable(plan[k])) break;
            var w = plan[k].waypoints;
            for (int i = k == 0 ? target : 0; i + 1 < w.Count; i++)
            {
                Vector3 spot = w[i].position, onward = RoadDriving.Flat(w[i + 1].position - spot);
                if (Vector3.Distance(RoadDriving.Flat(spot), RoadDriving.Flat(from)) < clearance || onward.LengthSquared() < 1e-4f) continue;
                plan.RemoveRange(0, k);
                target = i + 1;
                return (spot, onward);
            }
        }
        return null;
    }
}
