using System.Numerics;
using CityDrive.Content.City;
using CityDrive.Content.Missions;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using CityDrive.Game.Platform;

/// <summary>
/// The city's offered mission from offer to delivery: the car drives the lanes to the start point, stops in it, then
/// drives on to the destination and stops there, photographing each stage.
/// </summary>
static class MissionRun
{
    const float Dt = Shots.Dt;

    /// <summary>The steering lock the full axis is taken to mean, degrees.</summary>
    const float SteerLimit = 30f;

    public static int Run(GameHost host, string folder)
    {
        var axes = host.services.Get<IVirtualAxes>();
        IAxisSource throttle = axes.CreateSource(VirtualAxisNames.Vertical), steering = axes.CreateSource(VirtualAxisNames.Horizontal);
        axes.Track(throttle);
        axes.Track(steering);
        host.scenes.LoadScene("city");
        for (int i = 0; i < 30; i++) host.Step(Dt);

        var manager = host.FindComponent<MissionManager>()!;
        PickUpMission mission = manager.missions.First(m => m.sceneObject.activeSelf);
        var car = host.FindComponent<RealisticCarAdapter>()!;
        Console.WriteLine($"offered: {mission.name} ({mission.GetComponent<MissionBrief>()!.description})");
        Shot("1-offered");

        Drive(mission.objektiMisije[0].transform.position, "start", "1b-approaching-start");
        Hold(() => mission.isActive, 6f);
        Console.WriteLine($"started: {mission.isActive} at {host.time.time:0.0} s");
        for (int i = 0; i < 100; i++) host.Step(Dt);
        Shot("2-started");
        Drive(mission.objektiMisije[^1].transform.position, "destination", "2b-approaching-destination");
        Hold(() => !mission.isActive, 8f);
        // A mission that never started is not active either: completion is the time it sets.
        bool completed = !mission.isActive && mission.secondsToCompletion > 0f;
        Console.WriteLine($"completed: {completed}, in {mission.secondsToCompletion:0.0} s");
        // Back off the destination, so the parcel left there is in front of the car rather than under it.
        for (int i = 0; i < 150; i++)
        {
            throttle.value = i < 105 ? -0.5f : car.GetComponent<RigidBody>()!.velocity.Length() > 0.4f ? 0.4f : 0f;
            host.Step(Dt);
        }
        throttle.value = 0f;
        for (int i = 0; i < 20; i++) host.Step(Dt);
        Shot("3-delivered");
        return completed ? 0 : 1;

        void Shot(string name) => Shots.Take(host, folder, name);

        // Drives the lanes to the goal: the road graph's route of pieces from the lane the car is on to the one passing
        // nearest the goal, followed with the traffic cars' pure pursuit and curve speed, braking for what is ahead.
        void Drive(Vector3 goal, string what, string approach)
        {
            bool photographed = false;
            List<Vector3> points = Course(car.transform, goal);
            var route = new List<Vector3>();
            float wedged = 0f;
            var body = car.GetComponent<RigidBody>()!;
            float limit = host.time.time + 300f;
            while (host.time.time < limit)
            {
                Vector3 at = car.transform.position;
                while (points.Count > 1 && (Flat(at - points[0]).Length() < 3f || Vector3.Dot(Flat(at - points[0]), Flat(points[1] - points[0])) > 0f))
                    points.RemoveAt(0);
                float toGoal = Flat(goal - at).Length();
                if (toGoal < 1.5f) break;
                if (!photographed && toGoal < 70f && Vector3.Dot(Vector3.Normalize(Flat(goal - at)), car.transform.forward) > 0.8f)
                {
                    photographed = true;
                    Shot(approach);
                }
                route.Clear();
                route.Add(at);
                route.AddRange(points);
                float speed = Vector3.Dot(body.velocity, car.transform.forward);
                float lookAhead = RoadDriving.LookAhead(MathF.Abs(speed));
                Vector3 local = car.transform.InverseTransformPoint(RoadDriving.PointAlong(route, MathF.Min(lookAhead, toGoal)));
                steering.value = RoadDriving.SteerDegrees(local, lookAhead, 2.6f, SteerLimit) / SteerLimit;
                float want = MathF.Min(12f, RoadDriving.CurveSpeed(route, 2.5f, 2.5f));
                want = MathF.Min(want, MathF.Max(2f, MathF.Sqrt(2f * 1.5f * toGoal)));
                bool blocked = Ahead(body, out float gap);
                if (blocked) want = MathF.Min(want, MathF.Sqrt(2f * 2.5f * MathF.Max(gap - 5f, 0f)));
                throttle.value = speed < want - 0.3f ? 0.6f : speed > want + 1f ? -0.8f : 0f;
                // Nosed into something off the lane (a bollard at a corner): back out, wheels turned the other way.
                wedged = blocked && gap < 2f && MathF.Abs(speed) < 0.3f ? wedged + host.time.deltaTime : 0f;
                if (wedged > 2f)
                {
                    float back = host.time.time + 1.5f, turn = -steering.value;
                    while (host.time.time < back)
                    {
                        (throttle.value, steering.value) = (-0.6f, turn);
                        host.Step(Dt);
                    }
                    wedged = 0f;
                    continue;
                }
                // Software drawing is slow: away from the goal a drawn frame spans three, the physics still in 20 ms steps.
                host.Step(toGoal > 90f ? 3f * Dt : Dt);
            }
            steering.value = 0f;
            Console.WriteLine($"reached the {what} at {host.time.time:0.0} s, {Vector3.Distance(car.transform.position, goal):0.0} m from it");
        }

        // The lanes' waypoints from the car to the piece passing nearest the goal, then the goal.
        List<Vector3> Course(Transform from, Vector3 goal)
        {
            var pieces = host.FindComponents<VeltWaypointsContainer>().Where(RoadGraph.Drivable).ToArray();
            var (start, first) = RoadGraph.NearestAhead(pieces, from.position, from.forward)!.Value;
            VeltWaypointsContainer end = pieces.MinBy(p => p.waypoints.Min(w => Flat(w.position - goal).LengthSquared()))!;
            List<VeltWaypointsContainer> plan = RoadGraph.Route(start, end) ?? [start];
            var points = new List<Vector3>();
            for (int k = 0; k < plan.Count; k++)
            {
                var w = plan[k].waypoints;
                int i0 = k == 0 ? first : 0;
                int i1 = k == plan.Count - 1 ? w.FindIndex(x => Flat(x.position - goal).LengthSquared() == w.Min(y => Flat(y.position - goal).LengthSquared())) : w.Count - 1;
                if (k > 0) Bend(points, plan[k - 1].waypoints, w);
                for (int i = i0; i <= i1; i++) points.Add(w[i].position);
            }
            points.Add(goal);
            return points;
        }

        // Across a junction, a cubic Hermite bend that leaves one lane along it and meets the next along that one.
        static void Bend(List<Vector3> points, List<Transform> from, List<Transform> to)
        {
            Vector3 a = from[^1].position, b = to[0].position;
            Vector3 outDir = Vector3.Normalize(Flat(a - from[^2].position)), inDir = Vector3.Normalize(Flat(to[1].position - b));
            float span = Vector3.Distance(a, b);
            for (int s = 1; s < 6; s++)
            {
                float t = s / 6f, t2 = t * t, t3 = t2 * t;
                points.Add((2 * t3 - 3 * t2 + 1) * a + (t3 - 2 * t2 + t) * span * outDir + (-2 * t3 + 3 * t2) * b + (t3 - t2) * span * inDir);
            }
        }

        // Three rays from the front bumper: the gap to the nearest thing ahead that is not the road.
        bool Ahead(RigidBody body, out float gap)
        {
            gap = float.MaxValue;
            Transform t = car.transform;
            foreach (float side in (ReadOnlySpan<float>)[-0.7f, 0f, 0.7f])
                if (host.physics.Raycast(t.position + t.up * 0.6f + t.forward * 1.6f + t.right * side, t.forward, out RaycastHit hit, 14f, false, body)
                    && hit.normal.Y < 0.7f)
                    gap = MathF.Min(gap, hit.distance);
            return gap < float.MaxValue;
        }

        static Vector3 Flat(Vector3 v) => RoadDriving.Flat(v);

        // Brakes to a stand and waits until the condition holds (or the time runs out).
        void Hold(Func<bool> done, float seconds)
        {
            float limit = host.time.time + seconds;
            while (!done() && host.time.time < limit)
            {
                // Brake to a stand, then let go: held on, the pedal would start reversing out of the point.
                throttle.value = car.GetComponent<RigidBody>()!.velocity.Length() > 0.4f ? -0.6f : 0f;
                steering.value = 0f;
                host.Step(Dt);
            }
            throttle.value = 0f;
        }
    }
}
