using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The road pieces as a graph (each piece leads to the pieces of its next-way list): which pieces can be driven,
/// where a car joins the graph, and the shortest route from one piece to another.
/// </summary>
public static class RoadGraph
{
    /// <summary>A piece with at least two live waypoints.</summary>
    public static bool Drivable(VeltWaypointsContainer? piece)
    {
        if (piece == null || piece.isDestroyed || piece.waypoints.Count < 2) return false;
        // A plain loop: every traffic car asks this every step, and a LINQ query would leave garbage each time.
        foreach (Transform w in piece.waypoints)
            if (w == null || w.isDestroyed) return false;
        return true;
    }

    /// <summary>The drivable, switched-on pieces a piece's next-way list offers (duplicates kept: they weigh double).</summary>
    public static List<VeltWaypointsContainer> Options(VeltWaypointsContainer piece)
    {
        var options = new List<VeltWaypointsContainer>();
        Options(piece, options);
        return options;
    }

    /// <summary>The same, written to a list the caller keeps (cleared first): a traffic car asks at every piece's end, without garbage.</summary>
    public static void Options(VeltWaypointsContainer piece, List<VeltWaypointsContainer> options)
    {
        options.Clear();
        foreach (SceneObject o in piece.nextWay)
            if (Option(o) is { } p) options.Add(p);
    }

    /// <summary>Whether a piece's next-way list offers anything drivable.</summary>
    public static bool LeadsOn(VeltWaypointsContainer piece)
    {
        foreach (SceneObject o in piece.nextWay)
            if (Option(o) != null) return true;
        return false;
    }

    static VeltWaypointsContainer? Option(SceneObject o) =>
        SceneObject.IsAlive(o) && o.activeInHierarchy && o.GetComponent<VeltWaypointsContainer>() is { } p && Drivable(p) ? p : null;

    /// <summary>The piece with a waypoint nearest a point whose lane runs along <paramref name="ahead"/>, and that waypoint.</summary>
    public static (VeltWaypointsContainer piece, int waypoint)? NearestAhead(IEnumerable<VeltWaypointsContainer> pieces, Vector3 at, Vector3 ahead)
    {
        VeltWaypointsContainer? best = null;
        int bestIndex = 0;
        float bestDistance = float.MaxValue;
        foreach (VeltWaypointsContainer piece in pieces)
        {
            if (!Drivable(piece)) continue;
            for (int i = 1; i < piece.waypoints.Count; i++)
            {
                Vector3 p = piece.waypoints[i].position, lane = p - piece.waypoints[i - 1].position;
                // Only lanes that run the car's way, so it does not turn round into oncoming traffic.
                if (Vector3.Dot(lane, ahead) <= 0f) continue;
                float d = Vector3.DistanceSquared(p, at);
                if (d < bestDistance) (best, bestIndex, bestDistance) = (piece, i, d);
            }
        }
        return best == null ? null : (best, bestIndex);
    }

    /// <summary>
    /// Where a car coming from <paramref name="from"/> along <paramref name="direction"/> enters a piece: its first
    /// waypoint more than a metre ahead (a lane change at a junction enters mid-piece), its last if none is.
    /// </summary>
    public static int Entry(VeltWaypointsContainer piece, Vector3 from, Vector3 direction)
    {
        for (int i = 0; i < piece.waypoints.Count; i++)
            if (Vector3.Dot(piece.waypoints[i].position - from, direction) > 1f) return i;
        return piece.waypoints.Count - 1;
    }

    /// <summary>The direction a piece's last stretch runs.</summary>
    public static Vector3 EndDirection(VeltWaypointsContainer piece)
    {
        var w = piece.waypoints;
        return (w[^1].position - w[^2].position).Normalized();
    }

    /// <summary>The direction a piece runs at one of its waypoints (into it, or out of the first).</summary>
    public static Vector3 DirectionAt(VeltWaypointsContainer piece, int waypoint)
    {
        var w = piece.waypoints;
        return waypoint > 0 ? (w[waypoint].position - w[waypoint - 1].position).Normalized() : (w[1].position - w[0].position).Normalized();
    }

    /// <summary>
    /// The pieces from <paramref name="from"/> to <paramref name="to"/>, both included, fewest pieces first (breadth
    /// first over the next-way lists); null when <paramref name="to"/> cannot be reached.
    /// </summary>
    public static List<VeltWaypointsContainer>? Route(VeltWaypointsContainer from, VeltWaypointsContainer to)
    {
        var cameFrom = new Dictionary<VeltWaypointsContainer, VeltWaypointsContainer?> { [from] = null };
        var open = new Queue<VeltWaypointsContainer>();
        open.Enqueue(from);
        while (open.Count > 0)
        {
            VeltWaypointsContainer piece = open.Dequeue();
            if (piece == to)
            {
                var route = new List<VeltWaypointsContainer>();
                for (VeltWaypointsContainer? p = piece; p != null; p = cameFrom[p]) route.Add(p);
                route.Reverse();
                return route;
            }
            foreach (VeltWaypointsContainer next in Options(piece))
                if (cameFrom.TryAdd(next, piece)) open.Enqueue(next);
        }
        return null;
    }
}
