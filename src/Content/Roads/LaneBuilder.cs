using System.Numerics;
using CityDrive.Content.Geometry;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Packages.Traffic;

namespace CityDrive.Content.Roads;

/// <summary>
/// Lays what traffic drives on, for every scene with traffic: a road piece (a <see cref="VeltWaypointsContainer"/>)
/// per lane with its waypoints and a "TF-01" marker a few metres in, and a junction keeper where lanes meet. How the
/// pieces are grouped and linked is the network's own.
/// </summary>
public static class LaneBuilder
{
    /// <summary>The lanes of a road lie this far apart, as "Duplicate For Oposite Side" places them.</summary>
    public const float LaneWidth = VeltWaypointsContainer.OppositeLaneOffset;

    /// <summary>No two waypoints of a piece lie further apart.</summary>
    public const float WaypointSpacing = 8f;

    /// <summary>How far into its lane a marker sits: within reach (8 to 35 m) of the lanes that end at the junction behind.</summary>
    public const float MarkerDistance = 4f;

    /// <summary>Lanes end this far from a junction's centre, which leaves room for the turns across it; its keeper watches as far.</summary>
    public const float StopDistance = 9f;

    /// <summary>
    /// The road piece along <paramref name="lane"/> (ground points in driving order, at least two apart), under
    /// <paramref name="parent"/>: placed at the lane's start facing along it, waypoints at its points and between
    /// them, the marker <see cref="MarkerDistance"/> in.
    /// </summary>
    public static VeltWaypointsContainer Piece(GameHost host, Transform parent, string name, IReadOnlyList<Vector2> lane)
    {
        var path = Polyline.Subdivide(lane, WaypointSpacing);
        var o = new SceneObject(host, name);
        o.transform.SetParent(parent, false);
        Vector2 d = Vector2.Normalize(path[1] - path[0]);
        o.transform.SetPositionAndRotation(GroundPlane.At(path[0]), GroundPlane.Turn(GroundPlane.Heading(d)));
        var piece = o.AddComponent<VeltWaypointsContainer>();
        for (int i = 0; i < path.Count; i++)
        {
            var w = new SceneObject(host, $"WP {i:00}");
            w.transform.SetParent(o.transform, false);
            w.transform.position = GroundPlane.At(path[i]);
            piece.waypoints.Add(w.transform);
        }
        var (at, _) = Polyline.Every(path, 1f, MarkerDistance).First();
        var marker = new SceneObject(host, TrafficIndex.MarkerName);
        marker.transform.SetParent(o.transform, false);
        marker.transform.position = GroundPlane.At(at);
        return piece;
    }

    /// <summary>A junction keeper at <paramref name="at"/>, watching the lanes' ends round it.</summary>
    public static TrafficJunction Junction(GameHost host, Transform parent, string name, Vector3 at)
    {
        var o = new SceneObject(host, name);
        o.transform.SetParent(parent, false);
        o.transform.position = at;
        TrafficJunction junction = o.AddComponent<TrafficJunction>();
        junction.radius = StopDistance;
        return junction;
    }
}
