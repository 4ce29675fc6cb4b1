using System.Numerics;
using CityDrive.Content.Geometry;
using CityDrive.Content.Roads;
using static CityDrive.Content.City.CityLayout;

namespace CityDrive.Content.City;

public enum RoadKind { Street, Connector, Ring }

/// <summary>A place where roads meet or bend. Junctions (three or more roads) end road pieces; bends are rounded.</summary>
public sealed class RoadNode(int id, Vector2 position, float cornerRadius, bool isRing)
{
    public int id { get; } = id;
    public Vector2 position { get; } = position;
    public float cornerRadius { get; } = cornerRadius;
    public bool isRing { get; } = isRing;
    public List<RoadChain> roads { get; } = [];
    public bool isJunction => roads.Count >= 3;
}

/// <summary>
/// One road from junction to junction, bends included: the centre line, and one lane each way. Lanes end
/// <see cref="LaneBuilder.StopDistance"/> before a junction so that the next lane's start lies across it.
/// </summary>
public sealed class RoadChain
{
    public required int id { get; init; }
    public required RoadNode from { get; init; }
    public required RoadNode to { get; init; }
    public required RoadKind kind { get; init; }

    /// <summary>The centre line from <see cref="from"/> to <see cref="to"/>, bends rounded.</summary>
    public required List<Vector2> centre { get; init; }

    public string name => $"Road {id:000}";

    /// <summary>The lane that runs from <see cref="from"/> to <see cref="to"/> (forward) or back.</summary>
    public List<Vector2> Lane(bool forward)
    {
        var line = forward ? centre : Enumerable.Reverse(centre).ToList();
        var lane = Polyline.Offset(line, LaneOffset);
        RoadNode start = forward ? from : to, end = forward ? to : from;
        return Polyline.Trim(lane, start.isJunction ? LaneBuilder.StopDistance : 0f, end.isJunction ? LaneBuilder.StopDistance : 0f);
    }
}

/// <summary>The city's roads: the street grid, the connectors and the ring, merged into junction-to-junction chains.</summary>
public sealed class CityRoadNetwork
{
    readonly List<(int a, int b, RoadKind kind)> edges = [];

    public List<RoadNode> nodes { get; } = [];
    public List<RoadChain> roads { get; } = [];

    public IEnumerable<RoadNode> junctions => nodes.Where(n => n.isJunction);

    public static CityRoadNetwork Build()
    {
        var net = new CityRoadNetwork();
        var grid = new int[Lines, Lines];
        for (int i = 0; i < Lines; i++)
            for (int j = 0; j < Lines; j++)
            {
                bool corner = (i == 0 || i == Lines - 1) && (j == 0 || j == Lines - 1);
                grid[i, j] = net.Node(new Vector2(Line(i), Line(j)), corner ? GridCornerRadius : 0f, false);
            }
        for (int i = 0; i < Lines; i++)
            for (int j = 0; j + 1 < Lines; j++)
            {
                net.edges.Add((grid[j, i], grid[j + 1, i], RoadKind.Street));
                net.edges.Add((grid[i, j], grid[i, j + 1], RoadKind.Street));
            }

        // The ring, counter-clockwise from the south-west corner, with a junction where each connector meets it.
        var ring = new List<int>();
        Vector2[] corners = [new(-Ring, -Ring), new(Ring, -Ring), new(Ring, Ring), new(-Ring, Ring)];
        for (int side = 0; side < 4; side++)
        {
            ring.Add(net.Node(corners[side], RingCornerRadius, true));
            Vector2 a = corners[side];
            foreach (int line in side < 2 ? ConnectorLines : ConnectorLines.Reverse())
            {
                Vector2 at = side % 2 == 0 ? new Vector2(Line(line), a.Y) : new Vector2(a.X, Line(line));
                int meet = net.Node(at, 0f, true);
                ring.Add(meet);
                // The grid's edge node on the same line, straight inwards.
                int gi = side switch { 0 => line, 1 => Lines - 1, 2 => line, _ => 0 };
                int gj = side switch { 0 => 0, 1 => line, 2 => Lines - 1, _ => line };
                net.edges.Add((grid[gi, gj], meet, RoadKind.Connector));
            }
        }
        for (int k = 0; k < ring.Count; k++) net.edges.Add((ring[k], ring[(k + 1) % ring.Count], RoadKind.Ring));
        net.Chain();
        return net;
    }

    int Node(Vector2 p, float radius, bool isRing)
    {
        nodes.Add(new RoadNode(nodes.Count, p, radius, isRing));
        return nodes.Count - 1;
    }

    /// <summary>Joins edges through the nodes where only two roads meet, so every chain runs junction to junction.</summary>
    void Chain()
    {
        var touching = nodes.Select(_ => new List<int>()).ToList();
        for (int e = 0; e < edges.Count; e++) { touching[edges[e].a].Add(e); touching[edges[e].b].Add(e); }
        var used = new bool[edges.Count];
        for (int e = 0; e < edges.Count; e++)
        {
            if (used[e]) continue;
            var (a, b, kind) = edges[e];
            // Walk back to a junction first, then forwards to the next one.
            int start = a, startEdge = e;
            while (touching[start].Count == 2)
            {
                int other = touching[start][0] == startEdge ? touching[start][1] : touching[start][0];
                if (other == e) break;
                startEdge = other;
                start = edges[other].a == start ? edges[other].b : edges[other].a;
            }
            var path = new List<int> { start };
            int at = start, via = startEdge;
            while (true)
            {
                used[via] = true;
                at = edges[via].a == at ? edges[via].b : edges[via].a;
                path.Add(at);
                if (touching[at].Count != 2) break;
                int next = touching[at][0] == via ? touching[at][1] : touching[at][0];
                if (used[next]) break;
                via = next;
            }
            var corners = path.Select(n => nodes[n].position).ToList();
            var radii = path.Select(n => nodes[n].cornerRadius).ToList();
            var chain = new RoadChain
            {
                id = roads.Count,
                from = nodes[path[0]],
                to = nodes[path[^1]],
                kind = kind,
                centre = Polyline.Rounded(corners, radii),
            };
            roads.Add(chain);
            chain.from.roads.Add(chain);
            chain.to.roads.Add(chain);
        }
    }
}
