using System.Numerics;

namespace CityDrive.Game;

/// <summary>
/// The shortest way over a road graph between two places on the ground (x, z): from the point of the road nearest
/// the start along roads and junctions to the point of the road nearest the goal. Roads are driven both ways;
/// setting off against the car's heading costs a turn-around, so the route prefers the way the car faces.
/// </summary>
public static class RoadRoute
{
    /// <summary>Metres a turn-around counts, so a slightly shorter way behind the car loses to the one ahead.</summary>
    public const float TurnAroundCost = 60f;

    /// <summary>The route as a polyline from the start's road point to the goal's road point; empty without roads or a way.</summary>
    public static List<Vector2> Find(IReadOnlyList<RoadLine> roads, Vector2 start, Vector2 heading, Vector2 goal)
    {
        var usable = Enumerable.Range(0, roads.Count).Where(i => roads[i].centre.Length >= 2).ToList();
        if (usable.Count == 0) return [];
        var s = Nearest(roads, usable, start);
        var g = Nearest(roads, usable, goal);
        if (s.road == g.road)
        {
            float along = Along(roads[s.road].centre, s), toGoal = Along(roads[g.road].centre, g);
            return Piece(roads[s.road].centre, s, g, along <= toGoal);
        }

        // Dijkstra over junctions, seeded from both ends of the start's road.
        var adjacent = new Dictionary<int, List<int>>();
        foreach (int i in usable)
        {
            Add(adjacent, roads[i].from, i);
            Add(adjacent, roads[i].to, i);
        }
        RoadLine first = roads[s.road];
        float sAlong = Along(first.centre, s), sLength = Length(first.centre);
        bool forwardAhead = Vector2.Dot(Direction(first.centre, s), heading) >= 0f;
        var distance = new Dictionary<int, float>();
        var via = new Dictionary<int, (int node, int road)>();
        var open = new PriorityQueue<int, float>();
        Seed(first.to, sLength - sAlong + (forwardAhead ? 0f : TurnAroundCost));
        Seed(first.from, sAlong + (forwardAhead ? TurnAroundCost : 0f));
        while (open.TryDequeue(out int node, out float d))
        {
            if (d > distance[node]) continue;
            foreach (int r in adjacent.GetValueOrDefault(node, []))
            {
                if (r == s.road) continue;
                int other = roads[r].from == node ? roads[r].to : roads[r].from;
                float through = d + Length(roads[r].centre);
                if (distance.TryGetValue(other, out float known) && known <= through) continue;
                distance[other] = through;
                via[other] = (node, r);
                open.Enqueue(other, through);
            }
        }

        RoadLine last = roads[g.road];
        float gAlong = Along(last.centre, g), gLength = Length(last.centre);
        float byFrom = distance.GetValueOrDefault(last.from, float.PositiveInfinity) + gAlong;
        float byTo = distance.GetValueOrDefault(last.to, float.PositiveInfinity) + gLength - gAlong;
        if (float.IsPositiveInfinity(byFrom) && float.IsPositiveInfinity(byTo)) return [];
        int entry = byFrom <= byTo ? last.from : last.to;

        // Back from the goal's road to the start's road, then forwards.
        var roadsOnWay = new List<(int road, int toward)>();
        for (int n = entry; via.TryGetValue(n, out var step); n = step.node) roadsOnWay.Add((step.road, n));
        roadsOnWay.Reverse();
        int leaveAt = roadsOnWay.Count > 0 ? OtherEnd(roads[roadsOnWay[0].road], roadsOnWay[0].toward) : entry;

        var route = Piece(first.centre, s, End(first.centre, leaveAt == first.to), leaveAt == first.to);
        foreach (var (r, toward) in roadsOnWay) Append(route, Oriented(roads[r].centre, roads[r].to == toward));
        Append(route, Piece(last.centre, End(last.centre, entry == last.to), g, entry == last.from));
        return route;

        void Seed(int node, float cost)
        {
            if (distance.TryGetValue(node, out float known) && known <= cost) return;
            distance[node] = cost;
            open.Enqueue(node, cost);
        }
    }

    /// <summary>The distance from a point to a polyline, and how far along it the nearest point lies.</summary>
    public static (float distance, float along) Locate(IReadOnlyList<Vector2> line, Vector2 p)
    {
        float best = float.PositiveInfinity, bestAlong = 0f, walked = 0f;
        if (line.Count == 1) return (Vector2.Distance(line[0], p), 0f);
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector2 a = line[i], ab = line[i + 1] - a;
            float len = ab.Length();
            float t = len < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / (len * len), 0f, 1f);
            float d = Vector2.Distance(p, a + ab * t);
            if (d < best) { best = d; bestAlong = walked + t * len; }
            walked += len;
        }
        return (best, bestAlong);
    }

    /// <summary>The point a distance along a polyline (its last point past the end).</summary>
    public static Vector2 PointAlong(IReadOnlyList<Vector2> line, float along)
    {
        for (int i = 0; i + 1 < line.Count; i++)
        {
            float len = Vector2.Distance(line[i], line[i + 1]);
            if (along <= len) return len < 1e-6f ? line[i] : Vector2.Lerp(line[i], line[i + 1], along / len);
            along -= len;
        }
        return line[^1];
    }

    public static float Length(IReadOnlyList<Vector2> line)
    {
        float sum = 0f;
        for (int i = 0; i + 1 < line.Count; i++) sum += Vector2.Distance(line[i], line[i + 1]);
        return sum;
    }

    /// <summary>A point on a road: the segment it lies on and how far along that segment (0..1).</summary>
    readonly record struct OnRoad(int road, int segment, float t, Vector2 at);

    static OnRoad Nearest(IReadOnlyList<RoadLine> roads, List<int> usable, Vector2 p)
    {
        OnRoad best = default;
        float bestDistance = float.PositiveInfinity;
        foreach (int r in usable)
        {
            Vector2[] c = roads[r].centre;
            for (int i = 0; i + 1 < c.Length; i++)
            {
                Vector2 ab = c[i + 1] - c[i];
                float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - c[i], ab) / ab.LengthSquared(), 0f, 1f);
                Vector2 at = c[i] + ab * t;
                float d = Vector2.DistanceSquared(p, at);
                if (d < bestDistance) { bestDistance = d; best = new OnRoad(r, i, t, at); }
            }
        }
        return best;
    }

    static OnRoad End(Vector2[] c, bool last) => last ? new OnRoad(-1, c.Length - 2, 1f, c[^1]) : new OnRoad(-1, 0, 0f, c[0]);

    static float Along(Vector2[] c, OnRoad p)
    {
        float sum = 0f;
        for (int i = 0; i < p.segment; i++) sum += Vector2.Distance(c[i], c[i + 1]);
        return sum + p.t * Vector2.Distance(c[p.segment], c[p.segment + 1]);
    }

    static Vector2 Direction(Vector2[] c, OnRoad p)
    {
        Vector2 d = c[p.segment + 1] - c[p.segment];
        return d.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(d);
    }

    /// <summary>The part of a road between two of its points, in driving order (forward: the road's own direction).</summary>
    static List<Vector2> Piece(Vector2[] c, OnRoad a, OnRoad b, bool forward)
    {
        var piece = new List<Vector2> { a.at };
        if (forward) for (int i = a.segment + 1; i <= b.segment; i++) piece.Add(c[i]);
        else for (int i = a.segment; i > b.segment; i--) piece.Add(c[i]);
        piece.Add(b.at);
        return piece;
    }

    static Vector2[] Oriented(Vector2[] c, bool forward) => forward ? c : c.Reverse().ToArray();

    static int OtherEnd(RoadLine road, int end) => road.from == end ? road.to : road.from;

    static void Append(List<Vector2> route, IEnumerable<Vector2> points)
    {
        foreach (Vector2 p in points)
            if (route.Count == 0 || Vector2.DistanceSquared(route[^1], p) > 1e-6f) route.Add(p);
    }

    static void Add(Dictionary<int, List<int>> adjacent, int node, int road)
    {
        if (!adjacent.TryGetValue(node, out var list)) adjacent[node] = list = [];
        list.Add(road);
    }
}
