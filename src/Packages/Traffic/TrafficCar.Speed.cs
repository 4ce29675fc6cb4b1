using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;

namespace CityDrive.Packages.Traffic;

/// <summary>
/// How fast to go: the intelligent-driver model towards the speed the road allows (limit, curves, junction turns),
/// behind the nearest car on the route, the forward probe's obstacle or a junction's stop line.
/// </summary>
public sealed partial class TrafficCar
{
    /// <summary>Length of the forward obstacle probe, metres.</summary>
    public const float ProbeLength = 8f;

    /// <summary>The probe's brake command is this over the obstacle's distance in metres.</summary>
    public const float ProbeCommandScale = 6000f;

    const float MaxAcceleration = 2f, ComfortBraking = 2.5f, MaxBraking = 8f;
    const float Headway = 1.0f, QueueGap = 4f, StopLineGap = 0.5f;
    const float LateralAcceleration = 2.5f, TurnSpeed = 6f;
    const float LeaderRange = 45f, LaneHalfWidth = 1.8f;

    float probeCommand;
    /// <summary>The junction the car waits at or is crossing.</summary>
    TrafficJunction? heldJunction;

    /// <summary>What held the car back in the last step; recovery treats a queue differently from a wall.</summary>
    enum Limit { Road, Leader, Obstacle, StopLine }
    Limit limitedBy;

    /// <summary>
    /// The junction or exit the car waits for at its piece's end ("dead end" at one); empty when it may go on. Worded
    /// when read (for logs and benchmarks): the car settles it every step, and a string a step would be garbage.
    /// </summary>
    public string waitingFor => waitingOn switch
    {
        TrafficJunction junction => junction.name,
        VeltWaypointsContainer exit => $"exit onto {exit.name}",
        _ => atDeadEnd ? "dead end" : "",
    };

    /// <summary>The junction or the next piece the car waits for; null when none (or at a dead end).</summary>
    Component? waitingOn;
    TrafficCar? leader;

    /// <summary>The traffic car the probe found, if it found one.</summary>
    TrafficCar? probed;

    float DesiredAcceleration()
    {
        float v = MathF.Max(Vector3.Dot(velocity, transform.forward), 0f);
        float v0 = MathF.Min(currentSettings.speedLimit / 3.6f, CurveSpeed());
        float accel = FreeRoad(v, v0);
        limitedBy = Limit.Road;
        leader = null;

        void Obstacle(float gap, float obstacleSpeed, float minGap, Limit kind)
        {
            float s = MathF.Max(gap, 0.05f);
            float closing = v - obstacleSpeed;
            float sStar = minGap + MathF.Max(0f, v * Headway + v * closing / (2f * MathF.Sqrt(MaxAcceleration * ComfortBraking)));
            float a = MaxAcceleration * (1f - (v0 < 0.1f ? 1f : MathF.Pow(v / v0, 4)) - sStar * sStar / (s * s));
            if (a < accel) (accel, limitedBy) = (a, kind);
        }

        if (FindLeader(out TrafficCar? ahead, out float gap, out float leaderSpeed))
        {
            Obstacle(gap, leaderSpeed, QueueGap, Limit.Leader);
            if (limitedBy == Limit.Leader) leader = ahead;
        }

        probeCommand = 0f;
        if (Probe(out float probeDistance, out float obstacleSpeed))
        {
            probeCommand = ProbeCommandScale / MathF.Max(probeDistance, 0.1f);
            Obstacle(probeDistance, obstacleSpeed, QueueGap, Limit.Obstacle);
            if (limitedBy == Limit.Obstacle && probed != null) leader = probed;
        }

        if (MustStopAtEnd(out float toEnd))
        {
            float a = StopAt(toEnd - halfLength - StopLineGap, v, accel);
            if (a < accel) (accel, limitedBy) = (a, Limit.StopLine);
        }
        accel = YieldAcceleration(v, accel);
        return Math.Clamp(accel, -MaxBraking, MaxAcceleration);
    }

    /// <summary>The free-road term towards <paramref name="v0"/>; a speed of zero (a car told to stand) stops the car instead of letting it creep.</summary>
    static float FreeRoad(float v, float v0) => v0 < 0.1f ? (v > 0.05f ? -ComfortBraking : 0f) : MaxAcceleration * (1f - MathF.Pow(v / v0, 4));

    /// <summary>
    /// Stopping at a line <paramref name="gap"/> metres ahead: drive on until the braking it takes reaches a
    /// comfortable rate, then brake at exactly that rate, so the car stops at the line and neither short of it (as
    /// the car-following model would, creeping the last metres) nor past it.
    /// </summary>
    static float StopAt(float gap, float v, float free)
    {
        if (gap < 0.3f) return v > 0.05f ? -MaxBraking : -ComfortBraking;
        float needed = v * v / (2f * gap);
        return needed > 0.8f * ComfortBraking ? -MathF.Min(needed, MaxBraking) : free;
    }

    /// <summary>The highest speed from which the car can still slow to every bend's speed ahead in comfort.</summary>
    float CurveSpeed()
    {
        float allowed = road!.path.CurveSpeed(LateralAcceleration, ComfortBraking);
        if (JunctionAhead() != null)
            allowed = MathF.Min(allowed, MathF.Sqrt(TurnSpeed * TurnSpeed + 2f * ComfortBraking * DistanceToEnd()));
        return allowed;
    }

    /// <summary>The nearest traffic car on the route ahead, its bumper-to-bumper gap and its speed along the route.</summary>
    bool FindLeader(out TrafficCar? found, out float gap, out float leaderSpeed)
    {
        found = null;
        gap = float.MaxValue;
        leaderSpeed = 0f;
        beingYieldedTo = false;
        if (index == null) return false;
        Vector3 at = transform.position;
        foreach (TrafficCar other in index.CarsNear(at, LeaderRange))
        {
            if (other == this || Vector3.DistanceSquared(other.transform.position, at) > LeaderRange * LeaderRange) continue;
            if (NoLeaderWhileMakingWay(other)) continue;
            var (along, off) = Project(other.transform.position);
            if (off > LaneHalfWidth || along <= 0.5f) continue;
            float g = along - halfLength - other.halfLength;
            if (g >= gap) continue;
            Vector3 heading = (PointAlongRoute(along + 0.5f) - PointAlongRoute(MathF.Max(along - 0.5f, 0f))).Normalized();
            (found, gap, leaderSpeed) = (other, g, Vector3.Dot(other.velocity, heading));
        }
        return found != null;
    }

    /// <summary>
    /// The forward probe: the road-driving core's three rays from the front bumper, turned half-way into the
    /// steering, 8 m long. Gives the distance to the nearest thing that is not this car and not the road, and its
    /// speed along the rays.
    /// </summary>
    bool Probe(out float distance, out float obstacleSpeed)
    {
        Vector3 dir = Vector3.Transform(transform.forward, Quat.AngleAxis(wheelColliders[0].steerAngle * 0.5f, transform.up));
        obstacleSpeed = 0f;
        if (!road!.Probe(transform, body!, Shape, dir, ProbeLength, speed, false, out distance, out RaycastHit hit))
        {
            probed = null;
            return false;
        }
        if (hit.rigidbody is { } rb) obstacleSpeed = MathF.Max(Vector3.Dot(rb.velocity, dir), 0f);
        probed = hit.collider.sceneObject.GetComponentInParent<TrafficCar>();
        return true;
    }

    /// <summary>The junction the current piece ends in, while its end is still ahead.</summary>
    TrafficJunction? JunctionAhead()
    {
        if (index == null || current == null || target >= current.waypoints.Count) return null;
        // A piece's end stays where it is: look its junction up once per piece, not several times a step.
        if (junctionOf != current) (junctionOf, endJunction) = (current, index.JunctionAt(EndPoint));
        return endJunction is { isDestroyed: false } ? endJunction : null;
    }

    VeltWaypointsContainer? junctionOf;
    TrafficJunction? endJunction;

    /// <summary>
    /// Whether the piece's end is a line to stop at: a dead end, or a junction the car may not enter yet. The car
    /// asks to enter once it knows where it goes on, and only when its exit is clear, so it never blocks the box.
    /// </summary>
    bool MustStopAtEnd(out float toEnd)
    {
        toEnd = DistanceToEnd();
        waitingOn = null;
        if (deadEnd) return true;
        TrafficJunction? j = JunctionAhead();
        if (j == null) return false;
        if (j.Holds(this)) return false;
        waitingOn = j;
        if (next == null) return !j.isFree;
        if (ExitBlocked()) { waitingOn = next; return true; }
        if (heldJunction != j) { LeaveJunction(); heldJunction = j; }
        if (j.Request(this, EndDirection, ExitDirection())) { waitingOn = null; return false; }
        return true;
    }

    /// <summary>The direction the chosen next piece leaves in, from where the car joins it.</summary>
    Vector3 ExitDirection()
    {
        var n = next!.waypoints;
        return nextEntry + 1 < n.Count ? n[nextEntry + 1].position - n[nextEntry].position : n[nextEntry].position - n[nextEntry - 1].position;
    }

    /// <summary>How far from the next piece's entry a car can stand and block it (<see cref="ExitBlocked"/>), metres.</summary>
    const float ExitRange = 12f;

    /// <summary>A slow car stands just past where the car would join the next piece.</summary>
    bool ExitBlocked()
    {
        if (index == null || next == null) return false;
        var n = next.waypoints;
        Vector3 entry = n[nextEntry].position;
        Vector3 along = (nextEntry + 1 < n.Count ? n[nextEntry + 1].position - entry : entry - n[nextEntry - 1].position).Normalized();
        foreach (TrafficCar other in index.CarsNear(entry, ExitRange))
        {
            if (other == this || other.speed > 1.5f) continue;
            Vector3 d = Flat(other.transform.position - entry);
            float ahead = Vector3.Dot(d, along);
            if (ahead > -2f && ahead < 2f * halfLength + QueueGap && (d - along * ahead).Length() < LaneHalfWidth) return true;
        }
        return false;
    }

    /// <summary>Gives up the junction once the car has left its box.</summary>
    void ReleaseJunctionBehind()
    {
        if (heldJunction == null) return;
        if (heldJunction.isDestroyed) { heldJunction = null; return; }
        if (JunctionAhead() == heldJunction) return;
        if (!heldJunction.Covers(transform.position)) LeaveJunction();
    }

    void LeaveJunction()
    {
        if (heldJunction is { isDestroyed: false } j) j.Leave(this);
        heldJunction = null;
    }
}
