using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Packages.Traffic;

namespace CityDrive.Content.Roads;

/// <summary>
/// Finds the road pieces of a scene that traffic cannot drive: pieces with fewer than two waypoints, next-way entries
/// that are no road piece, and dead ends (a piece a car can reach whose next-way list, with the marker links the
/// piece will add when it loads, offers nothing). Each problem is one line naming the piece.
/// </summary>
public static class RoadCheck
{
    public static IReadOnlyList<string> Problems(Scene scene)
    {
        SceneObject[] objects = scene.AllObjects().Where(o => !o.isDestroyed).ToArray();
        VeltWaypointsContainer[] pieces = objects.Select(o => o.GetComponent<VeltWaypointsContainer>()).OfType<VeltWaypointsContainer>().ToArray();
        Transform[] markers = objects.Where(o => o.activeInHierarchy && o.name == TrafficIndex.MarkerName).Select(o => o.transform).ToArray();
        bool leftHand = objects.Any(o => o.activeInHierarchy && o.name == VeltWaypointsContainer.LeftTrafficMarkName);
        var problems = new List<string>();
        var links = new Dictionary<VeltWaypointsContainer, List<VeltWaypointsContainer>>();

        foreach (VeltWaypointsContainer piece in pieces)
        {
            var list = new List<VeltWaypointsContainer>();
            links[piece] = list;
            if (!Drivable(piece))
            {
                problems.Add($"Road piece '{piece.name}' has {piece.waypoints.Count(w => w != null)} waypoints; a traffic car needs at least two.");
                continue;
            }
            foreach (SceneObject? o in piece.nextWay)
            {
                if (o?.GetComponent<VeltWaypointsContainer>() is { } next && Drivable(next)) list.Add(next);
                else problems.Add($"Road piece '{piece.name}' lists '{o?.name ?? "nothing"}' as a next way, which is no road piece with two waypoints.");
            }
            list.AddRange(MarkersAhead(piece, markers, leftHand));
        }

        var reachable = new HashSet<VeltWaypointsContainer>(links.Values.SelectMany(l => l));
        foreach (TrafficCar car in objects.Select(o => o.GetComponent<TrafficCar>()).OfType<TrafficCar>())
            if (car.startRoad?.GetComponent<VeltWaypointsContainer>() is { } start) reachable.Add(start);
        foreach (VeltWaypointsContainer piece in pieces)
            if (Drivable(piece) && reachable.Contains(piece) && links[piece].Count == 0)
                problems.Add($"Road piece '{piece.name}' is a dead end: its next ways are empty and no marker lies ahead of its end.");
        return problems;
    }

    static bool Drivable(VeltWaypointsContainer piece) => piece.waypoints.Count >= 2 && piece.waypoints.All(w => w != null && !w.isDestroyed);

    /// <summary>The pieces the piece's creation step will link through markers, by the same distance and heading rules.</summary>
    static IEnumerable<VeltWaypointsContainer> MarkersAhead(VeltWaypointsContainer piece, Transform[] markers, bool leftHand)
    {
        Vector3 end = piece.waypoints[^1].position, along = end - piece.waypoints[^2].position;
        if (along.LengthSquared() < 1e-12f) yield break;
        Quaternion facing = Quat.LookRotation(along, Vector3.UnitY);
        foreach (Transform m in markers)
        {
            float d = Vector3.Distance(end, m.position);
            if (!(d > VeltWaypointsContainer.MarkerNear && d < VeltWaypointsContainer.MarkerFar)) continue;
            Vector3 local = Vector3.Transform(m.position - end, Quaternion.Inverse(facing));
            if (VeltWaypointsContainer.IsAhead(VeltWaypointsContainer.Heading(local), leftHand)
                && m.parent?.sceneObject.GetComponent<VeltWaypointsContainer>() is { } next && Drivable(next))
                yield return next;
        }
    }
}
