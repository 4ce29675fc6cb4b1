using System.Numerics;
using CityDrive.Content.Geometry;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Packages.Traffic;

namespace CityDrive.Content.Roads;

/// <summary>
/// A street network as nodes and two-way straight streets between them, turned into what traffic drives: one road
/// piece per lane (<see cref="LaneBuilder"/>), right-hand traffic, each linked to every lane leaving its end node
/// except the way back, and a junction at every node where three or more streets meet. <see cref="RoadSurface"/>
/// draws the streets.
/// </summary>
public sealed class StreetNetwork
{
    public const float RoadWidth = 2f * LaneBuilder.LaneWidth;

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
        if (Vector3.Distance(nodes[a], nodes[b]) < 2f * LaneBuilder.StopDistance + LaneBuilder.WaypointSpacing)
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
            if (Degree(n) >= 3) lanes.junctions.Add(LaneBuilder.Junction(host, holder.transform, $"Junction {n:00}", nodes[n]));
        return lanes;
    }

    /// <summary>The lane from node a to node b: on the right of the street's centre line, from junction to junction.</summary>
    VeltWaypointsContainer Lane(GameHost host, Transform parent, int a, int b)
    {
        Vector3 along = Vector3.Normalize(nodes[b] - nodes[a]);
        Vector3 side = GroundPlane.Right(along) * (LaneBuilder.LaneWidth / 2f);
        Vector3 start = nodes[a] + along * LaneBuilder.StopDistance + side, end = nodes[b] - along * LaneBuilder.StopDistance + side;
        return LaneBuilder.Piece(host, parent, $"Lane {a:00}>{b:00}", [GroundPlane.Flat(start), GroundPlane.Flat(end)]);
    }
}
