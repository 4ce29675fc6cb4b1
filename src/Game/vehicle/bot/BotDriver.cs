using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// Drives the player's car through the city on the road graph by itself, through the same virtual axes the keys
/// feed: it routes to a random destination piece and, there, picks the next one; keeps its lane and slows for
/// bends with the traffic cars' own pure pursuit and curve speed; stops behind whatever its forward probe finds;
/// backs up when wedged and joins the road afresh when that does not help. For demonstrations and bot players.
/// </summary>
public sealed class BotDriver
{
    public const float Cruise = 12f, LateralAcceleration = 2.5f, Braking = 2.5f;
    public const float StuckAfter = 4f, BackUpSeconds = 2f, RejoinAfter = 20f;
    const float PassRadius = 3f, StopGap = 5f, ProbeHeight = 0.6f, HalfLength = 2.2f, Wheelbase = 2.6f, RouteLength = 45f;

    readonly GameHost host;
    readonly IAxisSource throttle, steering;
    readonly bool removeTraffic;
    readonly List<VeltWaypointsContainer> plan = new();
    readonly List<Vector3> route = new();
    int target;
    float stillSeconds, backingUp, lastThrottle;

    /// <summary>The pieces still to drive to the destination, the current one first.</summary>
    public IReadOnlyList<VeltWaypointsContainer> pieces => plan;

    /// <summary>How many destinations the bot has reached.</summary>
    public int destinationsReached { get; private set; }

    /// <summary>How often the bot backed up or joined the road afresh because it was stuck.</summary>
    public int recoveries { get; private set; }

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
        // The driven car: the first own car whose drive code runs (remote players' copies have it switched off).
        CarController? car = host.FindComponents<CarController>().FirstOrDefault(c => c.isRunning);
        if (car?.car is not { } body) { plan.Clear(); return; }
        if (car.fuelRemaining < 10f) car.FuelUp();
        float dt = MathF.Max(host.time.deltaTime, 0f);
        Transform t = car.transform;
        if (plan.Count == 0 && !Join(t)) { Set(0f, 0f); return; }
        Advance(t.position);
        if (plan.Count == 0) { Set(0f, 0f); return; }
        BuildRoute(t.position);

        float speed = Vector3.Dot(body.velocity, t.forward);
        if (backingUp > 0f) { BackUp(t, dt); return; }

        float lookAhead = RoadDriving.LookAhead(MathF.Abs(speed));
        Vector3 local = t.InverseTransformPoint(RoadDriving.PointAlong(route, lookAhead));
        float limit = MathF.Max(car.ugao, 1f);
        float steer = RoadDriving.SteerDegrees(local, lookAhead, Wheelbase, limit) / limit;

        float wanted = MathF.Min(Cruise, RoadDriving.CurveSpeed(route, LateralAcceleration, Braking));
        bool blocked = Probe(t, body, speed, out float gap);
        if (blocked) wanted = MathF.Min(wanted, MathF.Sqrt(2f * Braking * MathF.Max(gap - StopGap, 0f)));
        float accel = wanted - speed;
        float pedal = accel > 0.3f ? Math.Clamp(accel * 0.4f, 0.3f, 1f) : accel < -1f || wanted < 0.2f ? -1f : 0f;
        Set(pedal, steer);
        Watch(body, speed, pedal, blocked, dt);
    }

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

    /// <summary>Joins the nearest lane running the car's way and plans a route from there.</summary>
    bool Join(Transform t)
    {
        VeltWaypointsContainer[] all = host.FindComponents<VeltWaypointsContainer>().Where(RoadGraph.Drivable).ToArray();
        if (RoadGraph.NearestAhead(all, t.position, t.forward) is not var (piece, waypoint)) return false;
        target = waypoint;
        PlanFrom(piece, all);
        return true;
    }

    /// <summary>A route from a piece to a random reachable one; a piece with no way on is a route of itself.</summary>
    void PlanFrom(VeltWaypointsContainer from, VeltWaypointsContainer[]? all = null)
    {
        all ??= host.FindComponents<VeltWaypointsContainer>().Where(RoadGraph.Drivable).ToArray();
        plan.Clear();
        for (int attempt = 0; attempt < 8 && all.Length > 1; attempt++)
        {
            VeltWaypointsContainer goal = all[host.random.Range(0, all.Length)];
            if (goal == from) continue;
            if (RoadGraph.Route(from, goal) is { } found) { plan.AddRange(found); return; }
        }
        plan.Add(from);
        if (RoadGraph.Options(from) is { Count: > 0 } options) plan.Add(options[host.random.Range(0, options.Count)]);
    }

    /// <summary>Moves the target past reached waypoints and onto the next piece; a new route at the destination.</summary>
    void Advance(Vector3 at)
    {
        while (plan.Count > 0)
        {
            if (!RoadGraph.Drivable(plan[0])) { plan.Clear(); return; }
            var w = plan[0].waypoints;
            while (target < w.Count)
            {
                Vector3 p = w[target].position;
                Vector3 along = target > 0 ? p - w[target - 1].position : w[target].forward;
                if (Vector3.DistanceSquared(RoadDriving.Flat(at), RoadDriving.Flat(p)) < PassRadius * PassRadius
                    || Vector3.Dot(at - p, along) > 0f) target++;
                else break;
            }
            if (target < w.Count) return;
            VeltWaypointsContainer done = plan[0];
            plan.RemoveAt(0);
            target = 0;
            if (plan.Count == 0)
            {
                destinationsReached++;
                PlanFrom(done);
                plan.RemoveAt(0);
                if (plan.Count == 0) return;
            }
            target = NearestAhead(plan[0], done.waypoints[^1].position);
        }
    }

    /// <summary>The first waypoint of a piece ahead of the end of the one before (a lane change at a junction joins mid-piece).</summary>
    static int NearestAhead(VeltWaypointsContainer piece, Vector3 from)
    {
        var w = piece.waypoints;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < w.Count; i++)
        {
            float d = Vector3.DistanceSquared(w[i].position, from);
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        return best;
    }

    void BuildRoute(Vector3 at)
    {
        route.Clear();
        route.Add(at);
        float length = 0f;
        for (int k = 0; k < plan.Count && length < RouteLength; k++)
        {
            var w = plan[k].waypoints;
            for (int i = k == 0 ? target : 0; i < w.Count && length < RouteLength; i++)
            {
                length += Vector3.Distance(route[^1], w[i].position);
                route.Add(w[i].position);
            }
        }
    }

    /// <summary>Three rays from the front bumper: the gap to the nearest thing ahead that is not the road.</summary>
    bool Probe(Transform t, RigidBody body, float speed, out float gap)
    {
        gap = float.MaxValue;
        float length = StopGap + 4f + MathF.Max(speed, 0f) * 2f;
        Vector3 start = t.position + Vector3.UnitY * ProbeHeight + t.forward * (HalfLength - 0.6f);
        Vector3 toRoute = RoadDriving.PointAlong(route, 8f) - start;
        Vector3 dir = RoadDriving.Flat(toRoute).LengthSquared() > 1f ? RoadDriving.Flat(toRoute).Normalized() : t.forward;
        Vector3 side = Vector3.Cross(Vector3.UnitY, dir).Normalized();
        foreach (float offset in Offsets)
            if (host.physics.Raycast(start + side * offset, dir, out RaycastHit hit, length, false, body) && hit.normal.Y <= 0.7f)
                gap = MathF.Min(gap, MathF.Max(hit.distance - 0.6f, 0f));
        return gap < float.MaxValue;
    }

    static readonly float[] Offsets = [-0.8f, 0f, 0.8f];

    /// <summary>
    /// Counts time the car wants to go and does not; backs up after a while, and after long (wedged off the road,
    /// where backing up does not help) puts the car back on its lane, as a player would with a reset.
    /// </summary>
    void Watch(RigidBody body, float speed, float pedal, bool blocked, float dt)
    {
        if (MathF.Abs(speed) > 0.5f) { stillSeconds = 0f; sinceMoving = 0f; return; }
        sinceMoving += dt;
        // Standing behind a car is waiting, not being stuck, until it has lasted long.
        stillSeconds += blocked ? dt * 0.25f : pedal > 0f ? dt : 0f;
        if (sinceMoving > RejoinAfter) { recoveries++; stillSeconds = 0f; sinceMoving = 0f; PutBackOnLane(body); }
        else if (stillSeconds > StuckAfter && !blocked) { recoveries++; backingUp = BackUpSeconds; stillSeconds = 0f; }
    }

    float sinceMoving;

    /// <summary>
    /// Puts the car on the first waypoint of its route at least <see cref="ResetClearance"/> ahead (past what it is
    /// stuck on), facing along the lane, standing.
    /// </summary>
    void PutBackOnLane(RigidBody body)
    {
        Vector3 from = body.position;
        for (int k = 0; k < plan.Count; k++)
        {
            if (!RoadGraph.Drivable(plan[k])) break;
            var w = plan[k].waypoints;
            for (int i = k == 0 ? target : 0; i + 1 < w.Count; i++)
            {
                Vector3 spot = w[i].position, onward = RoadDriving.Flat(w[i + 1].position - spot);
                if (Vector3.Distance(RoadDriving.Flat(spot), RoadDriving.Flat(from)) < ResetClearance || onward.LengthSquared() < 1e-4f) continue;
                body.position = spot + new Vector3(0f, 0.5f, 0f);
                body.rotation = Quat.LookRotation(onward.Normalized(), Vector3.UnitY);
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
                plan.RemoveRange(0, k);
                target = i + 1;
                return;
            }
        }
        plan.Clear();
    }

    const float ResetClearance = 8f;

    /// <summary>Reverses with the wheels turned away from the route, so the next try starts at a new angle.</summary>
    void BackUp(Transform t, float dt)
    {
        backingUp -= dt;
        Vector3 local = t.InverseTransformPoint(RoadDriving.PointAlong(route, 6f));
        Set(-1f, -MathF.Sign(local.X));
    }

    /// <summary>The pedal the bot pressed last: positive throttle, negative brake or reverse.</summary>
    public float pedal => lastThrottle;
}
