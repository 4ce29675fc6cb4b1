using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;

namespace CityDrive.Packages.Traffic;

/// <summary>
/// Making way for a police car in alarm mode: a car that finds one closing in behind it in its lane moves towards
/// the kerb and slows until the police car is past; the police car swings out a little to pass it. The cars in
/// alarm come from the police cars' own shared set (a handful at most), so no car searches the scene for them.
/// </summary>
public sealed partial class TrafficCar
{
    /// <summary>How far behind, along its route, a police car in alarm makes this car yield, metres.</summary>
    public const float YieldRange = 40f;

    /// <summary>The speed a yielding car slows to, m/s.</summary>
    public const float YieldSpeed = 15f / 3.6f;

    /// <summary>How far right of its lane's centre a yielding car drives, and how far left a passing police car, metres.</summary>
    public const float KerbShift = 1.0f, PassShift = 1.2f;

    /// <summary>Within this distance of a junction there is no kerb to pull over to: cars keep their lane and queue.</summary>
    public const float JunctionRoom = 15f;

    const float ShiftRate = 1.5f, PassedGap = 2f, PassClearance = 2.1f, Closing = 0.5f;

    /// <summary>The police car this car makes way for; null while none is closing in.</summary>
    public TrafficCar? yieldingTo { get; private set; }

    /// <summary>Metres right (negative: left) of the route the car steers along, eased towards what it wants.</summary>
    public float laneShift { get; private set; }

    /// <summary>Set by <see cref="FindLeader"/>: a car ahead is yielding to this one, so this one swings out to pass.</summary>
    bool beingYieldedTo;

    /// <summary>Once a step, after the route is built: who to yield to, and where in the lane to drive.</summary>
    void MakeWayForPolice(float dt)
    {
        if (yieldingTo != null && !StillBehind(yieldingTo)) yieldingTo = null;
        yieldingTo ??= PoliceClosingIn();
        float wanted = yieldingTo != null ? KerbShift : beingYieldedTo ? -PassShift : 0f;
        laneShift = Scalar.MoveTowards(laneShift, wanted, ShiftRate * dt);
    }

    void StopYielding()
    {
        yieldingTo = null;
        beingYieldedTo = false;
        laneShift = 0f;
    }

    /// <summary>A police car in alarm of this scene with this car on its route ahead, in its lane, heading the same way, and closing in.</summary>
    TrafficCar? PoliceClosingIn()
    {
        if (PoliceVazScript.poludelaKola is not { Count: > 0 } inAlarm || NearJunction()) return null;
        Vector3 at = transform.position;
        TrafficCar? nearest = null;
        float nearestAlong = float.MaxValue;
        foreach (PoliceVazScript police in inAlarm)
        {
            // A police car in alarm itself yields to none.
            if (police.traficCarSript == this) return null;
            if (police.isDestroyed || police.host != host || police.traficCarSript is not TrafficCar { isRunning: true } car || car.current == null) continue;
            if (Vector3.DistanceSquared(car.transform.position, at) > YieldRange * YieldRange) continue;
            var (along, off) = car.Project(at);
            if (along <= 0.5f || along > YieldRange || off > LaneHalfWidth || along >= nearestAlong) continue;
            Vector3 heading = car.PointAlongRoute(along + 1f) - car.PointAlongRoute(MathF.Max(along - 1f, 0f));
            if (Vector3.Dot(Flat(heading), Flat(transform.forward)) <= 0f) continue;
            if (car.speed < speed + Closing && along > 2f * (halfLength + car.halfLength)) continue;
            (nearest, nearestAlong) = (car, along);
        }
        return nearest;
    }

    /// <summary>The police car is still behind this car or beside it, and near: its rear is not yet clear of this car's front.</summary>
    bool StillBehind(TrafficCar police)
    {
        if (police.isDestroyed || !police.isRunning) return false;
        Vector3 d = Flat(transform.position - police.transform.position);
        float ahead = Vector3.Dot(d, Flat(police.transform.forward));
        return ahead > -(halfLength + police.halfLength + PassedGap) && d.LengthSquared() < (YieldRange + 10f) * (YieldRange + 10f);
    }

    bool NearJunction() => JunctionAhead() != null && DistanceToEnd() < JunctionRoom;

    /// <summary>
    /// Cars <see cref="FindLeader"/> does not queue behind: the police car passing this one (beside it or cutting
    /// back in ahead), and a car yielding to this one that is out of its way already; but near a junction this one
    /// passes nobody, as its turn might cut across the car it passes.
    /// </summary>
    bool NoLeaderWhileMakingWay(TrafficCar other)
    {
        if (other == yieldingTo) return true;
        if (other.yieldingTo != this) return false;
        beingYieldedTo = true;
        return !NearJunction() && MathF.Abs(Vector3.Dot(Flat(other.transform.position - transform.position), Flat(transform.right))) > PassClearance;
    }

    /// <summary>
    /// A yielding car slows to 15 km/h, braking no harder than in comfort, and once the police car is level with it
    /// keeps slower than the police car, so it never overtakes one held up beside it.
    /// </summary>
    float YieldAcceleration(float v, float accel)
    {
        if (yieldingTo is not { } police) return accel;
        float v0 = YieldSpeed;
        if (Vector3.Dot(Flat(police.transform.position - transform.position), Flat(transform.forward)) > -(halfLength + police.halfLength))
            v0 = MathF.Min(v0, 0.5f * police.speed);
        return MathF.Min(accel, MathF.Max(FreeRoad(v, v0), -ComfortBraking));
    }
}
