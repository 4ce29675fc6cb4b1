using System.Collections;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// One road piece's lane: its waypoints in driving order and the road pieces a traffic car may take when it leaves
/// the piece. On creation it orients the waypoints along the lane and adds the pieces whose traffic-index markers lie
/// a short way ahead of its end. The scene-editor commands live in the other partial file.
/// </summary>
public partial class VeltWaypointsContainer : Behaviour
{
    public const string TrafficIndexName = "traffic-idx";
    public const string LeftTrafficMarkName = "RoadMarkRev";

    /// <summary>The lane's waypoints in driving order: child transforms of the road piece.</summary>
    public List<Transform> waypoints = new();

    /// <summary>Road pieces that may follow this one; duplicates double a piece's chance and are kept.</summary>
    public List<SceneObject> nextWay = new();

    /// <summary>True when the city drives on the left (the scene holds an active "RoadMarkRev").</summary>
    [NotSaved] public bool inLeft;

    [NotSaved] public Transform[] trafficIndexMarkers = [];

    /// <summary>The markers the last <see cref="NextWays"/> call accepted.</summary>
    [NotSaved] public ArrayList arr = new();

    [NotSaved] public SceneObject? trafficIndexObject;

    /// <summary>Parents whose direct children are the candidate pieces of "Fix road connections".</summary>
    public Transform[] checkRoadParents = [];

    /// <summary>Markers nearer than this or farther than <see cref="MarkerFar"/> from the piece's end are not ahead of it.</summary>
    public const float MarkerNear = 8f, MarkerFar = 35f;

    protected override void OnCreate()
    {
        inLeft = host.Find(LeftTrafficMarkName) != null;
        trafficIndexObject = host.Find(TrafficIndexName) ?? CreateTrafficIndexObject();
        trafficIndexMarkers = trafficIndexObject?.GetComponent<ITrafficIndex>()?.GetMarkers() ?? [];

        if (waypoints.Count < 2 || waypoints.Any(w => w == null || w.isDestroyed))
        {
            host.log.Warning($"Road piece '{name}' needs at least two waypoints and has {waypoints.Count(w => w != null && !w.isDestroyed)}: traffic cannot drive it.");
            return;
        }
        for (int i = 0; i < waypoints.Count; i++)
        {
            if (i < waypoints.Count - 1)
            {
                waypoints[i].LookAt(waypoints[i + 1].position, Vector3.UnitY);
            }
            else
            {
                Vector3 along = waypoints[i].position - waypoints[i - 1].position;
                if (along.LengthSquared() > 1e-12f) waypoints[i].rotation = Quat.LookRotation(along, Vector3.UnitY);
                NextWays(waypoints[i]);
            }
        }
    }

    /// <summary>The first container of a scene makes the traffic index's object when the scene has none.</summary>
    SceneObject? CreateTrafficIndexObject()
    {
        if (host.services.Find<ICityGenerator>() is not { } city)
        {
            host.log.Warning($"Road piece '{name}': the scene has no '{TrafficIndexName}' and no city-generator package is installed, so no markers link it.");
            return null;
        }
        var holder = new SceneObject(host, TrafficIndexName);
        city.AddTrafficIndex(holder);
        return holder;
    }

    /// <summary>Appends the road pieces of the traffic-index markers a short way ahead of <paramref name="referencia"/> (reference).</summary>
    public void NextWays(Transform referencia)
    {
        if (trafficIndexMarkers.Length == 0) return;
        arr.Clear();
        foreach (Transform m in trafficIndexMarkers)
        {
            if (m == null || m.isDestroyed) continue;
            float d = Vector3.Distance(referencia.position, m.position);
            if (!(d > MarkerNear && d < MarkerFar)) continue;
            if (IsAhead(GetAngulo(referencia, m), inLeft)) arr.Add(m);
        }
        foreach (Transform m in arr)
            if (m.parent != null) nextWay.Add(m.parent.sceneObject);
    }

    /// <summary>
    /// Whether a marker's heading (degrees, 0 ahead, 90 right) lies in the cone of pieces that follow: from 20° left
    /// to 80° right for right-hand traffic, mirrored for left-hand traffic; the bounds are outside.
    /// </summary>
    public static bool IsAhead(float heading, bool leftHandTraffic) =>
        leftHandTraffic ? heading > 280f || heading < 20f : heading > 340f || heading < 80f;

    /// <summary>
    /// "Get angle": the heading of <paramref name="target"/> seen from <paramref name="origem"/> (origin), degrees in [0, 360): 0 straight
    /// ahead, 90 to the right. Measured with a temporary "Compass" object that is gone at the end of the frame.
    /// </summary>
    public float GetAngulo(Transform origem, Transform target)
    {
        var compass = new SceneObject(host, "Compass");
        compass.transform.SetParent(origem, false);
        compass.transform.localPosition = Vector3.Zero;
        compass.transform.LookAt(target.position, Vector3.UnitY);
        Vector3 seen = Vector3.Transform(Vector3.UnitZ, compass.transform.localRotation);
        compass.Destroy();
        return Heading(seen);
    }

    /// <summary>The yaw of a direction in some object's own axes, degrees in [0, 360); 0 for no horizontal part.</summary>
    public static float Heading(Vector3 localDirection)
    {
        if (localDirection.X * localDirection.X + localDirection.Z * localDirection.Z < 1e-12f) return 0f;
        float yaw = MathF.Atan2(localDirection.X, localDirection.Z) * Scalar.Rad2Deg;
        return yaw < 0f ? yaw + 360f : yaw >= 360f ? yaw - 360f : yaw;
    }
}
