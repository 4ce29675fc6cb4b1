using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// Drives the player's car by itself, through the same virtual axes the keys feed: on the road graph it routes to a
/// random destination piece and, there, picks the next one; on open ground without roads it drives a stretch ahead
/// and then laps a circle. It drives with the road-driving core the traffic cars use too (<see cref="RoadDriver"/>:
/// pure pursuit, the probe, backing up when wedged); its own are the course, the speed it wants, stopping behind what
/// stands on its way, and where it is put back when backing up does not help: further along its course. For
/// demonstrations, automated runs and bot players; sent to a place with <see cref="DriveTo"/>, it takes the road
/// graph's route there instead and stops at it.
/// </summary>
public sealed class BotDriver
{
    public const float Cruise = 12f, LateralAcceleration = 2.5f, Braking = 2.5f;
    const float StopGap = 5f, HalfLength = 2.2f, Wheelbase = 2.6f, ResetClearance = 8f;
    /// <summary>
    /// Stuck after 4 s standing (slower than 1 m/s) unless behind a car, which moves on by itself: backs up, as often
    /// as it takes; put further along its course after 20 s without reaching a point of it, as a player would reset.
    /// </summary>
    static readonly RecoveryRules Stuck = new(stillSpeed: 1f, backUpAfter: 4f, maxBackUps: int.MaxValue, rejoinAfter: 20f);
    static readonly ProbeShape Shape = new(height: 0.6f, halfLength: HalfLength, spread: 0.8f);
    /// <summary>Towards a goal the car slows at this (m/s²) and creeps the last metres at <see cref="ArrivalCreep"/>, to stop on it.</summary>
    const float ArrivalBraking = 1.5f, ArrivalCreep = 2f;
    /// <summary>The steering lock a vehicle-package car's full axis is taken to mean, degrees (its own lock narrows with speed).</summary>
    const float PackageSteerLock = 30f;

    readonly GameHost host;
    readonly IAxisSource throttle, steering;
    readonly bool removeTraffic;
    readonly RoadDriver road;
    IBotCourse? course;
    Component? driven;
    Vector3? goal;
    bool routeEnds;
    bool waitingBehindCar;
    float lastThrottle;

    /// <summary>How many destinations the bot has reached on the road graph.</summary>
    public int destinationsReached { get; private set; }

    /// <summary>How often the bot backed up or restarted further along because it was stuck.</summary>
    public int recoveries => road.backUps + road.rejoins;

    /// <summary>The pedal the bot pressed last: positive throttle, negative brake or reverse.</summary>
    public float pedal => lastThrottle;

    /// <summary>Whether the car has reached the place <see cref="DriveTo"/> sent it to (it then brakes to a stand and waits there).</summary>
    public bool atGoal => goal != null && course is { finished: true };

    /// <summary>
    /// Sends the car to a place: the road graph's route from the lane it is on to the lane passing nearest the place,
    /// then to the place itself, where it stops. Where the scene has no roads the car stands.
    /// </summary>
    public void DriveTo(Vector3 place)
    {
        goal = place;
        course = null;
    }

    /// <summary>Forgets the place <see cref="DriveTo"/> sent the car to: it roams the road graph again from where it is.</summary>
    public void Roam()
    {
        goal = null;
        course = null;
    }

    BotDriver(GameHost host, IVirtualAxes axes, bool removeTraffic)
    {
        this.host = host;
        this.removeTraffic = removeTraffic;
        road = new RoadDriver(host, Stuck);
        throttle = axes.CreateSource(VirtualAxisNames.Vertical);
        steering = axes.CreateSource(VirtualAxisNames.Horizontal);
        axes.Track(throttle);
        axes.Track(steering);
        host.frameStarted += Drive;
    }

    /// <summary>
    /// Starts the bot on a host. With <paramref name="removeTraffic"/> the scenes' traffic cars are taken out as they
    /// come, so a bot process simulates only its own car.
    /// </summary>
    public static BotDriver Install(GameHost host, bool removeTraffic = false) =>
        new(host, host.services.Get<IVirtualAxes>(), removeTraffic);

    void Drive()
    {
        if (removeTraffic) RemoveTraffic();
        if (Driven() is not var (car, body, steerLock)) { course = null; return; }
        float dt = MathF.Max(host.time.deltaTime, 0f);
        Transform t = car.transform;
        if (car != driven) (driven, course) = (car, null);
        if (course != null && !course.Advance(t.position)) course = null;
        if (course == null) { course = Join(t); road.Restart(); Set(0f, 0f); return; }
        if (course.finished) { Hold(body, t); return; }
        float toEnd = LayPath(t.position);

        float speed = Vector3.Dot(body.velocity, t.forward);
        switch (road.Watch(dt, t, body, Shape, course.passed, speed, waitingBehindCar))
        {
            case Recovery.BackUp: Set(-1f, road.BackUpSteer(t)); return;
            case Recovery.Rejoin: PutBackOnCourse(body); return;
        }

        float limit = MathF.Max(steerLock, 1f);
        float steer = road.Steer(t, speed, Wheelbase, limit) / limit;
        float wanted = MathF.Min(Cruise, road.path.CurveSpeed(LateralAcceleration, Braking));
        if (goal != null && routeEnds) wanted = MathF.Min(wanted, MathF.Max(ArrivalCreep, MathF.Sqrt(2f * ArrivalBraking * toEnd)));
        bool blocked = Probe(t, body, speed, out float gap, out bool behindCar);
        if (blocked) wanted = MathF.Min(wanted, MathF.Sqrt(2f * Braking * MathF.Max(gap - StopGap, 0f)));
        waitingBehindCar = blocked && behindCar;
        float accel = wanted - speed;
        float pedal = accel > 0.3f ? Math.Clamp(accel * 0.4f, 0.3f, 1f) : accel < -1f || wanted < 0.2f ? -1f : 0f;
        Set(pedal, steer);
    }

    /// <summary>
    /// The car the bot drives (<see cref="DrivenCar"/>), with its body and the steering lock its full axis means. Its
    /// tank is kept from running dry.
    /// </summary>
    (Component car, RigidBody body, float steerLock)? Driven()
    {
        if (DrivenCar.Own(host) is { car: { } body } own)
        {
            if (own.fuelRemaining < 10f) own.FuelUp();
            return (own, body, own.ugao);
        }
        if (DrivenCar.Package(host) is { packageCar: { } package } adapter && adapter.GetComponent<RigidBody>() is { } packageBody)
        {
            if (package.fuelTank < 10f) package.fuelTank = package.fuelTankCapacity;
            return (adapter, packageBody, PackageSteerLock);
        }
        return null;
    }

    /// <summary>
    /// The road graph's nearest lane running the car's way, towards the goal if it has one; a lap from where the car
    /// stands where the scene has no roads.
    /// </summary>
    IBotCourse? Join(Transform t)
    {
        VeltWaypointsContainer[] pieces = host.FindComponents<VeltWaypointsContainer>().Where(RoadGraph.Drivable).ToArray();
        if (goal is { } place) return pieces.Length == 0 ? null : RoadCourse.Towards(host, pieces, t, place);
        if (pieces.Length == 0) return new LapCourse(t.position, t.forward);
        return RoadCourse.Join(host, pieces, t, () => destinationsReached++);
    }

    /// <summary>At the goal: brakes to a stand, then lets go, since the pedal held on would start reversing.</summary>
    void Hold(RigidBody body, Transform t) => Set(Vector3.Dot(body.velocity, t.forward) > 0.4f ? -0.6f : 0f, 0f);

    void Set(float pedal, float steer)
    {
        lastThrottle = pedal;
        throttle.value = pedal;
        steering.value = Math.Clamp(steer, -1f, 1f);
    }

    void RemoveTraffic()
    {
        foreach (ITrafficCar traffic in host.FindComponents<ITrafficCar>())
            if (traffic is Component c && SceneObject.IsAlive(c.sceneObject)) c.sceneObject.Destroy();
    }

    /// <summary>The course's next <see cref="RoadPath.Reach"/> metres from the car as the path; its length, and whether the course ends within it.</summary>
    float LayPath(Vector3 at)
    {
        road.path.Start(at);
        routeEnds = true;
        foreach (Vector3 p in course!.Ahead())
        {
            if (road.path.full) { routeEnds = false; break; }
            road.path.Add(p);
        }
        return road.path.length;
    }

    /// <summary>
    /// The probe towards the path: the gap to the nearest thing ahead that stands on the path (a sign on the pavement
    /// inside a bend is passed, not waited for), and whether it is a car, which moves on by itself, or part of the world.
    /// </summary>
    bool Probe(Transform t, RigidBody body, float speed, out float gap, out bool car)
    {
        Vector3 toPath = RoadDriving.Flat(road.path.PointAlong(8f) - t.position - t.forward * (HalfLength - RoadDriver.ProbeSetBack));
        Vector3 dir = toPath.LengthSquared() > 1f ? Vector3.Normalize(toPath) : t.forward;
        bool found = road.Probe(t, body, Shape, dir, StopGap + 4f + MathF.Max(speed, 0f) * 2f, speed, true, out gap, out RaycastHit hit);
        car = found && hit.rigidbody is { isKinematic: false };
        return found;
    }

    /// <summary>
    /// Puts the car on the first point of its course at least <see cref="ResetClearance"/> ahead (past what it is
    /// stuck on), facing along the course, standing; a course with no such point is given up and joined afresh.
    /// </summary>
    void PutBackOnCourse(RigidBody body)
    {
        if (course?.SkipTo(body.position, ResetClearance) is var (spot, onward)) RoadDriver.PlaceAt(body, spot, onward, 0.5f);
        else course = null;
        road.Rejoined();
    }
}
