using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Packages.Traffic;

namespace CityDrive.Traffic.Bench;

/// <summary>
/// Screenshots of the loop from the chase camera: once traffic queues at a junction (a car waiting at the stop line
/// with another standing behind it), the player's car is put at the back of that queue and the camera looks on.
/// </summary>
static class Shots
{
    const float Frame = 1f / 60f;

    public static void Take(GameHost host, string folder)
    {
        Directory.CreateDirectory(folder);
        CarController player = host.FindComponent<CarController>()!;
        player.car!.position = new Vector3(-35f, 0.5f, -25f);
        // Every car drives until a queue forms; the manager would switch off those out of the camera's sight.
        CarCityManager manager = host.FindComponent<CarCityManager>()!;
        manager.enabled = false;
        TrafficCar? last = null;
        for (int i = 0; i < 60 * 60 && last == null; i++)
        {
            host.Step(Frame);
            // A queue of two if one forms within 20 s, else the first car waiting at a stop line.
            if (i % 30 == 0) last = QueueTail(host, alone: i > 20 * 60);
        }
        if (last == null) { Console.WriteLine("No queue formed in a minute."); return; }
        VeltWaypointsContainer lane = last.currentPiece!;
        Vector3 along = Vector3.Normalize(lane.waypoints[^1].position - lane.waypoints[0].position);
        player.car.position = last.transform.position - along * 16f + new Vector3(0f, 0.3f, 0f);
        player.car.rotation = Quat.LookRotation(along, Vector3.UnitY);
        player.car.velocity = Vector3.Zero;
        manager.enabled = true;
        // The chase camera starts behind the car rather than gliding over from where the car was parked, and ends
        // its opening swing and the orbit's front view as the player's first throttle would.
        CameraFollow follow = host.FindComponent<CameraFollow>()!;
        follow.StopAllRoutines();
        CameraRotate.ResetValues();
        Transform camera = follow.transform;
        camera.position = player.car.position - along * 6.5f + new Vector3(0f, 2.4f, 0f);
        camera.LookAt(player.car.position + new Vector3(0f, 1f, 0f), Vector3.UnitY);
        Console.WriteLine($"t={host.time.time:F0}s queue on {lane.name}, behind {last.name}");
        for (int shot = 1; shot <= 6; shot++)
        {
            for (int i = 0; i < 60; i++) host.Step(Frame);
            string file = Path.Combine(folder, $"15-loop-queue-{shot}.png");
            ScreenshotFiles.Save(host, file);
            host.Step(Frame);
            Console.WriteLine($"t={host.time.time:F0}s {file}");
        }
    }

    /// <summary>The last standing car behind one that waits at a junction's stop line, on the same lane; or that one.</summary>
    static TrafficCar? QueueTail(GameHost host, bool alone)
    {
        TrafficCar[] cars = host.FindComponents<TrafficCar>();
        foreach (TrafficCar head in cars.Where(c => c.waitingFor.StartsWith("Junction") && c.speed < 0.5f))
        {
            TrafficCar? tail = null;
            foreach (TrafficCar c in cars)
                if (c != head && c.currentPiece == head.currentPiece && c.speed < 0.5f
                    && Vector3.Distance(c.transform.position, head.transform.position) < 20f)
                    tail = c;
            if (tail != null || alone) return tail ?? head;
        }
        return null;
    }
}
