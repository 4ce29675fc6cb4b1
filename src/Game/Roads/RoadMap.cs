using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>One road of the map from junction to junction: its centre line on the ground (x, z) and its end junctions.</summary>
public sealed class RoadLine
{
    public Vector2[] centre = [];
    public int from, to;
}

/// <summary>
/// The city's road graph as the scene keeps it: every road with its centre line and the junctions it joins. The
/// minimap draws it and searches routes on it.
/// </summary>
public sealed class RoadMap : Behaviour
{
    public List<RoadLine> roads = new();

    /// <summary>The ground the roads cover (x, z), for fitting the map.</summary>
    public (Vector2 min, Vector2 max) Bounds()
    {
        var points = roads.SelectMany(r => r.centre).ToList();
        if (points.Count == 0) return (Vector2.Zero, Vector2.Zero);
        return (points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max));
    }
}
