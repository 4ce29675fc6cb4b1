using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>
/// The last word on where a player's car may be: the world is a square with rounded corners round the origin with
/// solid ground under it. A car found below <see cref="floor"/> (fallen through the ground) or more than
/// <see cref="margin"/> beyond the edge (over a hill, round the barrier) is put back standing on the nearest lane,
/// facing along it. The barrier the scene draws at the edge keeps cars in; this only mends what slips past it.
/// </summary>
public sealed class WorldEdge : Behaviour
{
    /// <summary>The cars watched: the player's candidates. Switched-off ones are skipped.</summary>
    public List<SceneObject> cars = new();

    /// <summary>Half the side of the square, and the radius of its rounded corners, metres.</summary>
    public float halfSize = 400f;
    public float cornerRadius;

    /// <summary>How far beyond the edge a car may be before it is put back, metres.</summary>
    public float margin = 3f;

    /// <summary>A car whose centre is below this height has gone through the ground.</summary>
    public float floor = -3f;

    /// <summary>Lift above the lane's surface a car is put back at, so its wheels settle onto the road.</summary>
    const float Lift = 0.5f;

    List<VeltWaypointsContainer> lanes = new();

    /// <summary>Cars put back so far.</summary>
    [NotSaved] public int putBacks;

    protected override void OnStart() => lanes = [.. host.FindComponents<VeltWaypointsContainer>()];

    protected override void OnPhysicsStep()
    {
        foreach (SceneObject car in cars)
        {
            if (!SceneObject.IsAlive(car) || !car.activeInHierarchy || car.GetComponent<RigidBody>() is not { isKinematic: false } body) continue;
            Vector3 p = body.position;
            if (float.IsFinite(p.X + p.Y + p.Z) && p.Y >= floor && Beyond(p) <= margin) continue;
            if (PutOnNearestLane(body)) putBacks++;
        }
    }

    /// <summary>Metres a point lies beyond the edge on the ground; negative inside.</summary>
    public float Beyond(Vector3 p)
    {
        float r = Math.Clamp(cornerRadius, 0f, halfSize);
        Vector2 q = new(MathF.Abs(p.X) - (halfSize - r), MathF.Abs(p.Z) - (halfSize - r));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>
    /// Stands the car on the lane waypoint nearest to it (or to the origin, if its position is lost) that runs its way,
    /// facing along the lane; false when the scene has no lane.
    /// </summary>
    bool PutOnNearestLane(RigidBody body)
    {
        Vector3 at = float.IsFinite(body.position.X + body.position.Y + body.position.Z) ? body.position : Vector3.Zero;
        Vector3 ahead = RoadDriving.Flat(body.transform.forward);
        if (!float.IsFinite(ahead.X + ahead.Z) || ahead.LengthSquared() < 1e-4f) ahead = Vector3.UnitZ;
        // A car facing off the world would find no lane its way near the edge's corners: any direction then does.
        if ((RoadGraph.NearestAhead(lanes, at, ahead) ?? RoadGraph.NearestAhead(lanes, at, -ahead)) is not var (piece, waypoint)) return false;
        RoadDriver.PlaceAt(body, piece.waypoints[waypoint].position, RoadGraph.DirectionAt(piece, waypoint), Lift);
        host.log.Info($"'{body.name}' left the world at {at:F0}; put back on the road.");
        return true;
    }
}
