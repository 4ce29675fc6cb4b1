using System.Numerics;
using CityDrive.Content.Geometry;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Packages.Traffic;

namespace CityDrive.Content.Roads;

/// <summary>
/// A street network as nodes and two-way streets between them, turned into what traffic drives: one road piece
/// (a <see cref="VeltWaypointsContainer"/>) per lane, right-hand traffic, each linked to every lane leaving its end
/// node except the way back, a "TF-01" marker a few metres into every lane, and a junction at every node where
/// three or more streets meet. <see cref="RoadSurface"/> draws the streets.
/// </summary>
public sealed class RoadNetwork
{
    /// <summary>One lane's width: the lanes of a street lie this far apart, as "Duplicate For Oposite Side" places them.</summary>
    public const float LaneWidth = VeltWaypointsContainer.OppositeLaneOffset;
    public const float RoadWidth = 2f * LaneWidth;

    /// <summary>Lanes end this far from their node's centre: room for the turns across the junction.</summary>
    public const float JunctionHalf = 9f;
    public const float WaypointSpacing = 8f;

    /// <summary>How far into its lane a marker sits: within reach (8 to 35 m) of the lanes that end at the node behind.</summary>
    public const float MarkerDistance = 4f;

    readonly List<Vector3> nodes = new();
    readonly List<(int a, int b)> streets = new();

    public IReadOnlyList<Vector3> nodePositions => nodes;
    public IReadOnlyList<(int a, int b)> streetList => streets;

    public int AddNode(Vector3 at)
    {
        nodes.Add(at);
        return nodes.Count - 1;
    }

    public void AddStreet(int a, int b)
    {
        if (a == b || a < 0 || b < 0 || a >= nodes.Count || b >= nodes.Count)
            throw new ArgumentException($"A street joins two different nodes of the network; got {a} and {b}.");
        if (streets.Contains((a, b)) || streets.Contains((b, a)))
            throw new ArgumentException($"Nodes {a} and {b} are joined twice.");
        if (Vector3.Distance(nodes[a], nodes[b]) < 2f * JunctionHalf + WaypointSpacing)
            throw new ArgumentException($"Nodes {a} and {b} are too close for a street between them.");
        streets.Add((a, b));
    }

    public int Degree(int node) => streets.Count(s => s.a == node || s.b == node);

    /// <summary>The lane pieces, by the node they leave and the node they reach.</summary>
    public sealed class Lanes
    {
        public readonly SceneObject root;
        public readonly List<(int from, int to, VeltWaypointsContainer piece)> pieces = new();
        public readonly List<TrafficJunction> junctions = new();

        internal Lanes(SceneObject root) => this.root = root;
    }

    /// <summary>Creates the lane pieces under one "Roads" object, their links, markers and junctions.</summary>
    public Lanes Build(GameHost host)
    {
        var lanes = new Lanes(new SceneObject(host, "Roads"));
        foreach (var (a, b) in streets)
        {
            lanes.pieces.Add((a, b, Lane(host, lanes.root.transform, a, b)));
            lanes.pieces.Add((b, a, Lane(host, lanes.root.transform, b, a)));
        }
        foreach (var (from, to, piece) in lanes.pieces)
        {
            piece.checkRoadParents = [lanes.root.transform];
            var leaving = lanes.pieces.Where(p => p.from == to && p.to != from).ToList();
            // At a dead end the way back is the only way on.
            if (leaving.Count == 0) leaving = lanes.pieces.Where(p => p.from == to).ToList();
            piece.nextWay = leaving.Select(p => p.piece.sceneObject).ToList();
        }
        var holder = new SceneObject(host, "Junctions");
        for (int n = 0; n < nodes.Count; n++)
        {
            if (Degree(n) < 3) continue;
            var o = new SceneObject(host, $"Junction {n:00}");
            o.transform.SetParent(holder.transform, false);
            o.transform.position = nodes[n];
            TrafficJunction j = o.AddComponent<TrafficJunction>();
            j.radius = JunctionHalf;
            lanes.junctions.Add(j);
        }
        return lanes;
    }

    /// <summary>The lane from node a to node b: on the right of the street's centre line, from junction to junction.</summary>
    VeltWaypointsContainer Lane(GameHost host, Transform parent, int a, int b)
    {
        Vector3 along = Vector3.Normalize(nodes[b] - nodes[a]);
        Vector3 right = GroundPlane.Right(along);
        Vector3 start = nodes[a] + along * JunctionHalf + right * (LaneWidth / 2f);
        float length = Vector3.Distance(nodes[a], nodes[b]) - 2f * JunctionHalf;

        var o = new SceneObject(host, $"Lane {a:00}>{b:00}");
        o.transform.SetParent(parent, false);
        o.transform.SetPositionAndRotation(start, Quat.LookRotation(along, Vector3.UnitY));
        var piece = o.AddComponent<VeltWaypointsContainer>();
        int steps = Math.Max(1, (int)MathF.Ceiling(length / WaypointSpacing));
        for (int i = 0; i <= steps; i++)
        {
            var w = new SceneObject(host, $"WP {i:00}");
            w.transform.SetParent(o.transform, false);
            w.transform.localPosition = new Vector3(0f, 0f, length * i / steps);
            piece.waypoints.Add(w.transform);
        }
        var marker = new SceneObject(host, TrafficIndex.MarkerName);
        marker.transform.SetParent(o.transform, false);
        marker.transform.localPosition = new Vector3(0f, 0f, MarkerDistance);
        return piece;
    }
}
