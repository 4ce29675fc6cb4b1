/*
 * Steps the loop scene on a headless host at 60 frames per game second and prints traffic
 * statistics. Log capture, the city generator and the scenes are set up first, and only then are
 * objects of the loaded scene changed. The loop reads the traffic cars twice per game second into
 * running totals. The report takes collisions and respawns from counters the game holds at the
 * end.
 */
using System.Diagnostics;
using System.Numerics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Packages.Traffic;

namespace CityDrive.Traffic.Bench;

/// <summary>Runs the loop headless for a stretch of game time and prints how the traffic fared.</summary>
static class Measurement
{
    const float Frame = 1f / 60f;

    public static void Run(float minutes, int seed, bool playerParked)
    {
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions { logToConsole = false, randomSeed = seed });
        var warnings = new List<string>();
        // Subscribed before anything is installed or loaded, so that warnings from the setup are
        // collected too; with console logging off, they show up in the report.
        host.log.lineWritten += (level, line) => { if (level != LogLevel.Info) warnings.Add(line); };
        CityGeneratorPackage.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene("loop");
        // All 20 cars drive the whole time: the manager would switch the ones out of the camera's sight off.
        host.FindComponent<CarCityManager>()!.enabled = false;
        if (!playerParked) host.FindComponent<CarController>()!.car!.position = new Vector3(-35f, 0.5f, -25f);

        int frames = (int)(minutes * 60f / Frame);
        double speedSum = 0;
        long samples = 0;
        float longestStill = 0f;
        var over30 = new HashSet<TrafficCar>();
        bool trace = Environment.GetEnvironmentVariable("TRAFFIC_TRACE") == "1";
        // Started after loading, so the wall time covers the stepping and sampling alone.
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            host.Step(Frame);
            // Samples frames 0, 30, 60 and so on. The trace test below is reached only on these,
            // which works because 600 is a multiple of 30.
            if (f % 30 != 0) continue;
            if (trace && f % 600 == 0)
            {
                Console.WriteLine($"t={f * Frame:F0}s collisions {TrafficIndex.Of(host)!.trafficCollisions}");
                foreach (TrafficCar car in host.FindComponents<TrafficCar>()) Console.WriteLine("  " + car.status);
            }
            foreach (TrafficCar car in host.FindComponents<TrafficCar>())
            {
                speedSum += car.speed;
                samples++;
                longestStill = MathF.Max(longestStill, car.stuckSeconds);
                // A set, so a car that stands for a minute counts once although many samples see
                // it.
                if (car.stuckSeconds > 30f) over30.Add(car);
            }
        }
        double wall = clock.Elapsed.TotalSeconds;
        TrafficCar[] cars = host.FindComponents<TrafficCar>();
        int collisions = TrafficIndex.Of(host)!.trafficCollisions;
        Console.WriteLine($"Traffic loop, {minutes} min of game time, seed {seed}, player's car {(playerParked ? "parked in a lane" : "off the road")}, {cars.Length} cars driving at the end");
        // The mean is over samples, not per car. Max avoids dividing by zero when nothing was
        // sampled, and 3.6 turns m/s into km/h.
        Console.WriteLine($"  mean speed           {speedSum / Math.Max(samples, 1) * 3.6:F1} km/h");
        Console.WriteLine($"  car-car collisions   {collisions} ({collisions / minutes:F2} per minute)");
        Console.WriteLine($"  cars still > 30 s    {over30.Count}; longest stand {longestStill:F1} s");
        Console.WriteLine($"  respawns             {cars.Sum(c => c.respawns)}");
        Console.WriteLine($"  wall time            {wall:F1} s ({minutes * 60 / wall:F1}x real time)");
        foreach (string w in warnings.Distinct().Take(10)) Console.WriteLine($"  log: {w}");
    }
}
