using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;

namespace CityDrive.Packages.Traffic;

/// <summary>
/// Getting free when stuck, by the road-driving core's bounded rule: a car that stands for 6 s when it is not queued,
/// at a stop line or at a dead end backs up for 2 s and tries again, at most twice; a car that reaches no new
/// waypoint for 25 s, for whatever reason, is put back on the road somewhere out of the camera's sight. A car the
/// physics put back after a blow-up goes on from its lane.
/// </summary>
public sealed partial class TrafficCar
{
    public const float RespawnAfter = 25f;
    static readonly RecoveryRules Stuck = new(stillSpeed: 0.5f, backUpAfter: 6f, maxBackUps: 2, rejoinAfter: RespawnAfter);
    const float HiddenDistance = 60f, FarDistance = 150f, ViewConeDegrees = 70f, FreeRadius = 12f;

    /// <summary>Seconds since the car last reached a waypoint of its road; about 0 while it drives.</summary>
    public float stuckSeconds => road?.stuckSeconds ?? 0f;

    /// <summary>How often the car was put back on the road since it was made.</summary>
    public int respawns => road?.rejoins ?? 0;

    /// <summary>Whether to drive this step: false while the car backs up, or once it has been put back on the road.</summary>
    bool Recover(float dt)
    {
        // Waiting in a queue or at a junction is no reason to back up: the queue moves on its own. Nor is a dead
        // end: backing up leads nowhere either, so such a car waits for its respawn.
        bool queued = limitedBy == Limit.StopLine
                      || leader != null && Vector3.Dot(leader.transform.forward, transform.forward) > 0.3f;
        switch (road!.Watch(dt, transform, body!, Shape, passed, speed, queued))
        {
            case Recovery.BackUp: BackUp(dt); return false;
            case Recovery.Rejoin: Respawn(); return true;
            default: return true;
        }
    }

    /// <summary>Reverses with the wheels turned away from the route, so the next try starts at a new angle.</summary>
    void BackUp(float dt)
    {
        SetSteer(road!.BackUpSteer(transform) * currentSettings.steeringLimit, dt);
        brakeCommand = 0f;
        probeCommand = 0f;
        float reverse = MathF.Max(Vector3.Dot(velocity, -transform.forward), 0f);
        float torque = reverse < 2f ? -0.5f * currentSettings.enginePower : 0f;
        for (int i = 0; i < 4; i++)
        {
            wheelColliders[i].motorTorque = i < 2 ? torque / 2f : 0f;
            wheelColliders[i].brakeTorque = 0f;
        }
    }

    /// <summary>Moves the car to a free waypoint that the camera cannot see; tries again next step if none is free.</summary>
    void Respawn()
    {
        // Pieces that lead somewhere: a car put on a dead end would only be stuck again.
        VeltWaypointsContainer[] pieces = host.FindComponents<VeltWaypointsContainer>().Where(p => Drivable(p) && RoadGraph.LeadsOn(p)).ToArray();
        if (pieces.Length == 0) return;
        Camera? camera = Camera.Main(host);
        for (int attempt = 0; attempt < 12; attempt++)
        {
            VeltWaypointsContainer piece = pieces[host.random.Range(0, pieces.Length)];
            int k = host.random.Range(0, piece.waypoints.Count - 1);
            Vector3 spot = piece.waypoints[k].position, onward = piece.waypoints[k + 1].position - spot;
            if (onward.LengthSquared() < 1e-4f || !OutOfSight(camera, spot) || !Free(spot)) continue;
            PlaceAt(piece, k + 1, spot, onward);
            return;
        }
    }

    /// <summary>
    /// After a physics blow-up the engine stands the car up where it was, on the ground or on the car it was tangled
    /// with: it goes on from the nearest waypoint of its lane, or from a free spot out of sight if that one is taken.
    /// </summary>
    void BackOnTheRoad()
    {
        if (!Drivable(current) && !JoinNearest()) return;
        VeltWaypointsContainer piece = current!;
        Vector3 at = Flat(transform.position);
        int nearest = 0;
        for (int i = 1; i < piece.waypoints.Count - 1; i++)
            if (Vector3.DistanceSquared(Flat(piece.waypoints[i].position), at) < Vector3.DistanceSquared(Flat(piece.waypoints[nearest].position), at))
                nearest = i;
        Vector3 spot = piece.waypoints[nearest].position, onward = piece.waypoints[nearest + 1].position - spot;
        if (onward.LengthSquared() >= 1e-4f && Free(spot)) PlaceAt(piece, nearest + 1, spot, onward);
        else Respawn();
    }

    bool OutOfSight(Camera? camera, Vector3 spot)
    {
        if (camera == null || !camera.isRunning) return true;
        Vector3 from = camera.transform.position, to = spot - from;
        float d = to.Length();
        if (d < HiddenDistance) return false;
        return d > FarDistance || Vec3.Angle(camera.transform.forward, to) > ViewConeDegrees;
    }

    bool Free(Vector3 spot)
    {
        if (index == null) return true;
        IReadOnlyList<TrafficCar> cars = index.activeCars;
        for (int i = 0; i < cars.Count; i++)
            if (cars[i] != this && Vector3.DistanceSquared(cars[i].transform.position, spot) < FreeRadius * FreeRadius) return false;
        return true;
    }

    void PlaceAt(VeltWaypointsContainer piece, int waypoint, Vector3 spot, Vector3 onward)
    {
        RoadDriver.PlaceAt(body!, spot, onward, 0.3f);
        foreach (WheelCollider w in wheelColliders) { w.steerAngle = 0f; w.motorTorque = 0f; }
        Join(piece, waypoint);
        road!.Rejoined();
    }
}
