using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>The scene-editor commands of a road piece; the scene tool runs them on a scene file, the game never does.</summary>
public partial class VeltWaypointsContainer
{
    /// <summary>How far "Duplicate For Oposite Side" moves the copy's points: one lane's width, to the left.</summary>
    public const float OppositeLaneOffset = 4.5f;

    /// <summary>
    /// "Fix road connections" ("resi puteve", sort out the roads): replaces <see cref="nextWay"/> with the pieces whose first waypoints lie nearest and
    /// second nearest to this piece's last waypoint, among the children of <see cref="checkRoadParents"/> whose names
    /// are unrelated to this piece's name. Candidates without waypoints are skipped with a warning naming them.
    /// </summary>
    public void ResiPuteve()
    {
        nextWay.Clear();
        if (waypoints.Count == 0 || waypoints[0] == null || waypoints[^1] == null)
        {
            host.log.Warning($"Fix road connections: road piece '{name}' has no waypoints.");
            return;
        }
        Transform own = waypoints[0];
        Vector3 end = waypoints[^1].position;
        List<(Transform first, Transform owner)> candidates = Candidates();
        float Distance(Transform f) => Vector3.Distance(f.position, end);

        Transform? best1 = null;
        foreach (var (f, o) in candidates)
        {
            if (f == own || IsNameRelated(o)) continue;
            if (best1 == null || Distance(f) < Distance(best1)) best1 = f;
        }
        Transform? best2 = null;
        foreach (var (f, o) in candidates)
        {
            if (f == best1 || IsNameRelated(o)) continue;
            if (best2 == null) { best2 = f; continue; }
            if (f == own) continue;
            if (Distance(f) < Distance(best2)) best2 = f;
        }
        if (best1?.parent != null) nextWay.Add(best1.parent.sceneObject);
        if (best2?.parent != null) nextWay.Add(best2.parent.sceneObject);
    }

    /// <summary>Each candidate's first waypoint and that waypoint's parent, in parent then child order.</summary>
    List<(Transform first, Transform owner)> Candidates()
    {
        var list = new List<(Transform, Transform)>();
        foreach (Transform p in checkRoadParents)
        {
            if (p == null || p.isDestroyed) continue;
            foreach (Transform c in p.childList)
            {
                var piece = c.sceneObject.GetComponent<VeltWaypointsContainer>();
                if (piece == null || piece.waypoints.Count == 0 || piece.waypoints[0] == null)
                {
                    host.log.Warning($"Fix road connections on '{name}': '{c.sceneObject.name}' under '{p.sceneObject.name}' is no road piece with waypoints; skipped.");
                    continue;
                }
                Transform first = piece.waypoints[0];
                list.Add((first, first.parent ?? c));
            }
        }
        return list;
    }

    /// <summary>A candidate whose name contains this piece's name, or is contained in it, is this lane or its twin.</summary>
    bool IsNameRelated(Transform owner)
    {
        string mine = name, theirs = owner.sceneObject.name;
        return theirs.Contains(mine, StringComparison.Ordinal) || mine.Contains(theirs, StringComparison.Ordinal);
    }

    /// <summary>
    /// "Duplicate For Oposite Side": a copy of the whole piece beside it, every direct child moved one lane width to
    /// its own left. The copy keeps the waypoint order; "Invert Node Direction" turns it around.
    /// </summary>
    public SceneObject CopyAndOffset()
    {
        SceneObject copy = SceneObject.Copy(sceneObject, transform.position, transform.rotation, transform.parent);
        foreach (Transform child in copy.transform.childList.ToArray())
            child.position -= OppositeLaneOffset * child.right;
        return copy;
    }

    /// <summary>"Invert Node Direction": swaps the waypoints' positions end for end; order and rotations stay.</summary>
    public void InvertNodesDirection()
    {
        int n = waypoints.Count;
        for (int i = 0; i < n / 2; i++)
        {
            Transform a = waypoints[i], b = waypoints[n - 1 - i];
            (a.position, b.position) = (b.position, a.position);
        }
    }
}
