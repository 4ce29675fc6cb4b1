using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// Drives the player's car by itself, through the same virtual axes the keys feed: on the road graph it routes to a
/// random destination piece and, there, picks the next one; on open ground without roads it drives a stretch ahead
/// and then laps a circle. It keeps to its course and slows for bends with the traffic cars' own pure pursuit and
/// curve speed, stops behind whatever its forward probe finds, backs up when wedged and restarts further along its
/// course when that does not help. For demonstrations, automated runs and bot players; sent to a place with
/// <see cref="DriveTo"/>, it takes the road graph's route there instead and stops at it.
/// </summary>
public sealed class BotDriver
{
    public const float Cruise = 12f, LateralAcceleration = 2.5f, Braking = 2.5f;
    public const float StuckAfter = 4f, BackUpSeconds = 2f, RejoinAfter = 20f;
    const float PathHalfWidth = 1.6f, StopGap = 5f, ProbeHeight = 0.6f, HalfLength = 2.2f, Wheelbase = 2.6f, RouteLength = 45f, ResetClearance = 8f;
    /// <summary>Towards a goal the car slows at this (m/s²) and creeps the last metres at <see cref="ArrivalCreep"/>, to stop on it.</summary>
    const float ArrivalBraking = 1.5f, ArrivalCreep = 2f;
    /// <summary>The steering lock a vehicle-package car's full axis is taken to mean, degrees (its own lock narrows with speed).</summary>
    const float PackageSteerLock = 30f;

    readonly GameHost host;
    readonly IAxisSource throttle, steering;
    readonly bool removeTraffic;
    readonly List<Vector3> route = new();
    IBotCourse? course;
    Component? driven;
    Vector3? goal;
    bool routeEnds;
    int lastPassed;
    float stillSeconds, sinceMoving, backingUp, lastThrottle;

    /// <summary>How many destinations the bot has reached on the road graph.</summary>
    public int destinationsReached { get; private set; }

    /// <summary>How often the bot backed up or restarted further along because it was stuck.</summary>
    public int recoveries { get; private set; }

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
        if (course == null) { course = Join(t); Set(0f, 0f); return; }
        if (course.finished) { Hold(body, t); return; }
        float toEnd = BuildRoute(t.position);

        float speed = Vector3.Dot(body.velocity, t.forward);
        if (backingUp > 0f) { BackUp(t, dt); sinceMoving += dt; return; }

        float lookAhead = RoadDriving.LookAhead(MathF.Abs(speed));
        Vector3 local = t.InverseTransformPoint(RoadDriving.PointAlong(route, lookAhead));
        float limit = MathF.Max(steerLock, 1f);
        float steer = RoadDriving.SteerDegrees(local, lookAhead, Wheelbase, limit) / limit;

        float wanted = MathF.Min(Cruise, RoadDriving.CurveSpeed(route, LateralAcceleration, Braking));
        if (goal != null && routeEnds) wanted = MathF.Min(wanted, MathF.Max(ArrivalCreep, MathF.Sqrt(2f * ArrivalBraking * toEnd)));
        bool blocked = Probe(t, body, speed, out float gap, out bool behindCar);
        if (blocked) wanted = MathF.Min(wanted, MathF.Sqrt(2f * Braking * MathF.Max(gap - StopGap, 0f)));
        float accel = wanted - speed;
        float pedal = accel > 0.3f ? Math.Clamp(accel * 0.4f, 0.3f, 1f) : accel < -1f || wanted < 0.2f ? -1f : 0f;
        Set(pedal, steer);
        Watch(body, speed, blocked && behindCar, dt);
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

    /// <summary>The course's next <see cref="RouteLength"/> metres from the car; its length, and whether the course ends within it.</summary>
    float BuildRoute(Vector3 at)
    {
        route.Clear();
        route.Add(at);
        float length = 0f;
        routeEnds = true;
        foreach (Vector3 p in course!.Ahead())
        {
            if (length >= RouteLength) { routeEnds = false; break; }
            length += Vector3.Distance(route[^1], p);
            route.Add(p);
        }
        return length;
    }

    /// <summary>
    /// Three rays from the front bumper towards the route: the gap to the nearest thing ahead that is not the road and
    /// stands in the car's path (a sign on the pavement inside a bend is passed, not waited for), and whether it is a
    /// car, which moves on by itself, or part of the world.
    /// </summary>
    bool Probe(Transform t, RigidBody body, float speed, out float gap, out bool car)
    {
        gap = float.MaxValue;
        car = false;
        float length = StopGap + 4f + MathF.Max(speed, 0f) * 2f;
        Vector3 start = t.position + Vector3.UnitY * ProbeHeight + t.forward * (HalfLength - 0.6f);
        Vector3 toRoute = RoadDriving.PointAlong(route, 8f) - start;
        Vector3 dir = RoadDriving.Flat(toRoute).LengthSquared() > 1f ? RoadDriving.Flat(toRoute).Normalized() : t.forward;
        Vector3 side = Vector3.Cross(Vector3.UnitY, dir).Normalized();
        foreach (float offset in Offsets)
        {
            if (!host.physics.Raycast(start + side * offset, dir, out RaycastHit hit, length, false, body) || hit.normal.Y > 0.7f) continue;
            if (RoadDriving.DistanceFrom(route, hit.point) > PathHalfWidth) continue;
            float at = MathF.Max(hit.distance - 0.6f, 0f);
            if (at >= gap) continue;
            gap = at;
            car = hit.rigidbody is { isKinematic: false };
        }
        return gap < float.MaxValue;
    }

    static readonly float[] Offsets = [-0.8f, 0f, 0.8f];

    /// <summary>
    /// Counts the time since the car last reached a point of its course, rather than its speed: a car nudging back
    /// and forth against a post moves, but gets nowhere. It backs up after a while unless it waits behind a car,
    /// and after long (wedged where backing up does not help, or waiting on a car that never goes) it is put further
    /// along its course, as a player would with a reset.
    /// </summary>
    void Watch(RigidBody body, float speed, bool behindCar, float dt)
    {
        if (course!.passed != lastPassed) { lastPassed = course.passed; stillSeconds = 0f; sinceMoving = 0f; return; }
        sinceMoving += dt;
        stillSeconds += behindCar || MathF.Abs(speed) > 1f ? 0f : dt;
        if (sinceMoving > RejoinAfter) { recoveries++; stillSeconds = 0f; sinceMoving = 0f; PutBackOnCourse(body); }
        else if (stillSeconds > StuckAfter) { recoveries++; backingUp = BackUpSeconds; stillSeconds = 0f; }
    }

    /// <summary>
    /// Puts the car on the first point of its course at least <see cref="ResetClearance"/> ahead (past what it is
    /// stuck on), facing along the course, standing.
    /// </summary>
    void PutBackOnCourse(RigidBody body)
    {
        if (course?.SkipTo(body.position, ResetClearance) is not var (spot, onward)) { course = null; return; }
        body.position = spot + new Vector3(0f, 0.5f, 0f);
        body.rotation = Quat.LookRotation(RoadDriving.Flat(onward).Normalized(), Vector3.UnitY);
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    /// <summary>Reverses with the wheels turned away from the route, so the next try starts at a new angle.</summary>
    void BackUp(Transform t, float dt)
    {
        backingUp -= dt;
        Vector3 local = t.InverseTransformPoint(RoadDriving.PointAlong(route, 6f));
        Set(-1f, -MathF.Sign(local.X));
    }
}
