using System.Numerics;
using CityDrive.Content.City;
using CityDrive.Content.Geometry;
using CityDrive.Game;

namespace CityDrive.Content.Missions;

/// <summary>
/// The way a mission's guide arrows show: the shortest route over the road network from the junction ahead of the
/// start to the destination's road, one arrow at each junction on it, pointing to the next.
/// </summary>
public static class Route
{
    const float ClearOfEnds = 30f, MinSpacing = 40f;
    const int MaxArrows = 8;

    public static IEnumerable<(Vector3 at, float heading)> Arrows(CityRoadNetwork roads, Place from, Place to)
    {
        List<Vector2> path = Nodes(roads, from, to);
        Vector2 start = GroundPlane.Flat(from.position), end = GroundPlane.Flat(to.position);
        Vector2? last = null;
        int made = 0;
        for (int i = 0; i < path.Count && made < MaxArrows; i++)
        {
            Vector2 p = path[i];
            if (Vector2.Distance(p, start) < ClearOfEnds || Vector2.Distance(p, end) < ClearOfEnds) continue;
            if (last is { } l && Vector2.Distance(l, p) < MinSpacing) continue;
            Vector2 next = i + 1 < path.Count ? path[i + 1] : end;
            if (Vector2.DistanceSquared(next, p) < 1e-4f) continue;
            last = p;
            made++;
            yield return (GroundPlane.At(p), GroundPlane.Heading(Vector2.Normalize(next - p)));
        }
    }

    /// <summary>The positions of the nodes on the route, first the one ahead of the start, last one end of the destination's road.</summary>
    public static List<Vector2> Nodes(CityRoadNetwork roads, Place from, Place to)
    {
        RoadChain startRoad = Nearest(roads, from.position), endRoad = Nearest(roads, to.position);
        Vector2 start = GroundPlane.Flat(from.position), ahead = GroundPlane.Ahead(from.heading);
        RoadNode first = Vector2.Dot(startRoad.to.position - start, ahead) >= Vector2.Dot(startRoad.from.position - start, ahead) ? startRoad.to : startRoad.from;

        // Dijkstra over the junction graph, each road weighted by its length.
        var distance = new Dictionary<RoadNode, float> { [first] = 0f };
        var previous = new Dictionary<RoadNode, RoadNode>();
        var open = new PriorityQueue<RoadNode, float>();
        open.Enqueue(first, 0f);
        while (open.TryDequeue(out RoadNode? node, out float d))
        {
            if (d > distance[node]) continue;
            foreach (RoadChain road in node.roads)
            {
                RoadNode other = road.from == node ? road.to : road.from;
                float through = d + Polyline.Length(road.centre);
                if (distance.TryGetValue(other, out float known) && known <= through) continue;
                distance[other] = through;
                previous[other] = node;
                open.Enqueue(other, through);
            }
        }
        Vector2 end = GroundPlane.Flat(to.position);
        RoadNode goal = new[] { endRoad.from, endRoad.to }.Where(distance.ContainsKey)
            .MinBy(n => distance[n] + Vector2.Distance(n.position, end)) ?? first;
        var path = new List<Vector2>();
        for (RoadNode? n = goal; n != null; n = previous.GetValueOrDefault(n)) path.Add(n.position);
        path.Reverse();
        return path;
    }

    static RoadChain Nearest(CityRoadNetwork roads, Vector3 at)
    {
        Vector2 p = GroundPlane.Flat(at);
        return roads.roads.MinBy(r => RoadRoute.Locate(r.centre, p).distance)!;
    }
}
