using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using CityDrive.Packages.Traffic;

namespace CityDrive.Testing.Rigs;

/// <summary>Road pieces made in code for the waypoint and traffic tests.</summary>
public static class Roads
{
    /// <summary>A switched-off road piece under <paramref name="parent"/> with waypoints at the given world points.</summary>
    public static VeltWaypointsContainer Piece(GameHost host, string name, Transform? parent, params Vector3[] points)
    {
        var o = new SceneObject(host, name);
        o.SetActive(false);
        if (parent != null) o.transform.SetParent(parent, false);
        var piece = o.AddComponent<VeltWaypointsContainer>();
        for (int i = 0; i < points.Length; i++)
        {
            var w = new SceneObject(host, $"WP {i}");
            w.transform.SetParent(o.transform, false);
            w.transform.position = points[i];
            piece.waypoints.Add(w.transform);
        }
        return piece;
    }

    /// <summary>A "TF-01" marker under a road piece at a world point.</summary>
    public static Transform Marker(VeltWaypointsContainer piece, Vector3 at)
    {
        var m = new SceneObject(piece.host, TrafficIndex.MarkerName);
        m.transform.SetParent(piece.transform, false);
        m.transform.position = at;
        return m.transform;
    }

    /// <summary>Flat ground 800 m square with its top at y = 0, and the scene's traffic index: where traffic tests drive.</summary>
    public static void TrafficGround(GameHost host)
    {
        var ground = new SceneObject(host, "Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(800, 1, 800);
        new SceneObject(host, VeltWaypointsContainer.TrafficIndexName).AddComponent<TrafficIndex>();
    }

    public static SceneObject Parent(GameHost host, string name = "Roads") => new(host, name);
}
