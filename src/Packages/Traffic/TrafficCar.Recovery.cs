using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;

namespace CityDrive.Packages.Traffic;

/// <summary>
/// Getting free when stuck, by a bounded rule: a car that stands for 6 s against something that is not a queue, a
/// stop line or a dead end backs up for 2 s and tries again, at most twice; a car still stuck after that, or standing
/// for 25 s for any reason, is put back on the road somewhere out of the camera's sight.
/// </summary>
public sealed partial class TrafficCar
{
    public const float BackUpAfter = 6f, BackUpSeconds = 2f, RespawnAfter = 25f;
    const int MaxBackUps = 2;
    const float MovedOn = 8f, StillSpeed = 0.5f;
    const float HiddenDistance = 60f, FarDistance = 150f, ViewConeDegrees = 70f, FreeRadius = 12f;

    float stillSeconds, backingUp;
    int backUps;
    Vector3 stillAnchor;

    /// <summary>Seconds the car has stood (below 0.5 m/s) without getting 8 m on; 0 while it drives.</summary>
    public float stuckSeconds => stillSeconds;

    /// <summary>How often the car was put back on the road since it was made.</summary>
    public int respawns { get; private set; }

    void Recover(float dt)
    {
        if (Vector3.Distance(transform.position, stillAnchor) > MovedOn)
        {
            stillAnchor = transform.position;
            stillSeconds = 0f;
            backUps = 0;
        }
        if (backingUp > 0f) return;
        if (speed > StillSpeed) return;
        stillSeconds += dt;

        // Waiting in a queue or at a junction is no reason to back up: the queue moves on its own. Nor is a dead
        // end: backing up leads nowhere either, so such a car waits for its respawn.
        bool queued = limitedBy == Limit.StopLine
                      || leader != null && Vector3.Dot(leader.transform.forward, transform.forward) > 0.3f;
        if (!queued && stillSeconds > BackUpAfter * (backUps + 1) && backUps < MaxBackUps)
        {
            backUps++;
            if (!BlockedBehind()) backingUp = BackUpSeconds;
        }
        else if (stillSeconds > RespawnAfter || backUps >= MaxBackUps && stillSeconds > BackUpAfter * (MaxBackUps + 1))
        {
            Respawn();
        }
    }

    /// <summary>Something stands within a few metres behind the rear bumper.</summary>
    bool BlockedBehind()
    {
        Vector3 back = -transform.forward, start = transform.position + transform.up * ProbeHeight + back * (halfLength - ProbeSetBack);
        foreach (float offset in ProbeOffsets)
            if (host.physics.Raycast(start + transform.right * offset, back, out RaycastHit hit, RearClearance + ProbeSetBack, false, body) && hit.normal.Y <= 0.7f)
                return true;
        return false;
    }

    const float RearClearance = 5f;

    /// <summary>Reverses with the wheels turned away from the route, so the next try starts at a new angle.</summary>
    void BackUp(float dt)
    {
        backingUp -= dt;
        if (BlockedBehind()) backingUp = 0f;
        Vector3 local = transform.InverseTransformPoint(PointAlongRoute(6f));
        SetSteer(-MathF.Sign(local.X) * currentSettings.steeringLimit, dt);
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
        VeltWaypointsContainer[] pieces = host.FindComponents<VeltWaypointsContainer>().Where(p => Drivable(p) && Options(p).Count > 0).ToArray();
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
        foreach (TrafficCar other in index.activeCars)
            if (other != this && Vector3.DistanceSquared(other.transform.position, spot) < FreeRadius * FreeRadius) return false;
        return true;
    }

    void PlaceAt(VeltWaypointsContainer piece, int waypoint, Vector3 spot, Vector3 onward)
    {
        Quaternion facing = Quat.LookRotation(Flat(onward).Normalized(), Vector3.UnitY);
        body!.position = spot + new Vector3(0f, 0.3f, 0f);
        body.rotation = facing;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        foreach (WheelCollider w in wheelColliders) { w.steerAngle = 0f; w.motorTorque = 0f; }
        Join(piece, waypoint);
        stillAnchor = transform.position;
        stillSeconds = 0f;
        backUps = 0;
        backingUp = 0f;
        respawns++;
    }
}
