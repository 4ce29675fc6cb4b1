using System.Numerics;
using CityDrive.Content.Missions;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using CityDrive.Game.Platform;

/// <summary>
/// The city's offered mission from offer to delivery: the bot driver takes the car along the lanes to the start
/// point and stops in it, then on to the destination and stops there, photographing each stage.
/// </summary>
static class MissionRun
{
    const float Dt = Shots.Dt;

    public static int Run(GameHost host, string folder)
    {
        BotDriver bot = BotDriver.Install(host);
        // A pedal of the bench's own for backing off after the delivery: the bot's, at rest at its goal, gives way to it.
        var axes = host.services.Get<IVirtualAxes>();
        IAxisSource throttle = axes.CreateSource(VirtualAxisNames.Vertical);
        axes.Track(throttle);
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

        // The bot drives to the goal; the approach is photographed once the goal is near and ahead.
        void Drive(Vector3 goal, string what, string approach)
        {
            bool photographed = false;
            bot.DriveTo(goal);
            float limit = host.time.time + 300f;
            while (!bot.atGoal && host.time.time < limit)
            {
                Vector3 toGoal = RoadDriving.Flat(goal - car.transform.position);
                if (!photographed && toGoal.Length() < 70f && Vector3.Dot(Vector3.Normalize(toGoal), car.transform.forward) > 0.8f)
                {
                    photographed = true;
                    Shot(approach);
                }
                // Software drawing is slow: away from the goal a drawn frame spans three, the physics still in 20 ms steps.
                host.Step(toGoal.Length() > 90f ? 3f * Dt : Dt);
            }
            Console.WriteLine($"reached the {what} at {host.time.time:0.0} s, {Vector3.Distance(car.transform.position, goal):0.0} m from it");
        }

        // The bot stands at its goal; waits until the condition holds (or the time runs out).
        void Hold(Func<bool> done, float seconds)
        {
            float limit = host.time.time + seconds;
            while (!done() && host.time.time < limit) host.Step(Dt);
        }
    }
}
