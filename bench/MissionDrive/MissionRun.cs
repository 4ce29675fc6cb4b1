using System.Numerics;
using CityDrive.Content.City;
using CityDrive.Content.Missions;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using CityDrive.Game.Platform;

/// <summary>
/// The city's offered mission from offer to delivery: the car follows the road route (junction to junction) to the
/// start point, stops in it, then drives on to the destination and stops there, photographing each stage.
/// </summary>
static class MissionRun
{
    const float Dt = Shots.Dt;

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
        var plan = CityAssets.For(host).plan;
        Console.WriteLine($"offered: {mission.name} ({mission.GetComponent<MissionBrief>()!.description})");
        Shot("1-offered");

        Drive(mission.objektiMisije[0].transform.position, "start", "1b-approaching-start");
        Hold(() => mission.isActive, 6f);
        Console.WriteLine($"started: {mission.isActive} at {host.time.time:0.0} s");
        for (int i = 0; i < 100; i++) host.Step(Dt);
        Shot("2-started");
        Drive(mission.objektiMisije[^1].transform.position, "destination", "2b-approaching-destination");
        Hold(() => !mission.isActive, 8f);
        Console.WriteLine($"completed: {!mission.isActive}, in {mission.secondsToCompletion:0.0} s");
        for (int i = 0; i < 20; i++) host.Step(Dt);
        Shot("3-delivered");
        return mission.isActive ? 1 : 0;

        void Shot(string name) => Shots.Take(host, folder, name);

        // Drives along the road route from where the car is to the goal, junction centre to junction centre.
        void Drive(Vector3 goal, string what, string approach)
        {
            bool photographed = false;
            var from = new Place(car.transform.position, CityPlan.Heading(new Vector2(car.transform.forward.X, car.transform.forward.Z)));
            var points = Route.Nodes(plan.roads, from, new Place(goal, 0f)).Select(p => new Vector3(p.X, 0f, p.Y)).ToList();
            points.Add(goal);
            int next = 0;
            float limit = host.time.time + 240f;
            while (host.time.time < limit)
            {
                Vector3 at = car.transform.position;
                Vector3 target = points[next];
                float distance = Vector2.Distance(new(at.X, at.Z), new(target.X, target.Z));
                bool last = next == points.Count - 1;
                if (!last && distance < 9f) { next++; continue; }
                if (last && distance < 1.5f) break;
                if (!photographed && Vector3.Distance(at, goal) < 70f && Vector3.Dot(Vector3.Normalize(goal - at), car.transform.forward) > 0.8f)
                {
                    photographed = true;
                    Shot(approach);
                }
                Vector3 local = Vector3.Transform(target - at, Quaternion.Inverse(car.transform.rotation));
                float angle = MathF.Atan2(local.X, local.Z);
                steering.value = Math.Clamp(angle * 2f, -1f, 1f);
                float speed = car.GetComponent<RigidBody>()!.velocity.Length();
                float want = last ? Math.Clamp(distance * 0.6f, 2f, 12f) : MathF.Abs(angle) > 0.5f ? 6f : 12f;
                throttle.value = speed < want ? (MathF.Abs(angle) > 1.2f ? 0.35f : 0.7f) : speed > want + 2f ? -0.6f : 0f;
                // Software drawing is slow: away from the goal a drawn frame spans three, the physics still in 20 ms steps.
                host.Step(Vector3.Distance(at, goal) > 90f ? 3f * Dt : Dt);
            }
            steering.value = 0f;
            Console.WriteLine($"reached the {what} at {host.time.time:0.0} s, {Vector3.Distance(car.transform.position, goal):0.0} m from it");
        }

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
