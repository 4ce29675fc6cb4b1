/*
 * Steps the city without drawing it, in fixed frames of a sixtieth of a second, and prints what it
 * measured. `City` builds the same host for both runs: `Simulation` times each frame with and
 * without traffic, while `Traffic` plays game minutes as fast as the machine allows and samples
 * the cars. Each host is disposed by the method that asked for it.
 */
using System.Diagnostics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Packages.Traffic;
using CityDrive.Packages.VirtualAxes;

namespace City.Bench;

/// <summary>The city on the headless host: the cost of its simulated frame, and how its traffic fares over time.</summary>
static class CityRuns
{
    const float Frame = 1f / 60f;

    /// <summary>Scene 2 loaded headless with every traffic car driving (the manager, which switches cars off out of sight, stopped).</summary>
    static GameHost City(bool traffic)
    {
        // The fixed seed gives repeated runs the same random sequence.
        var host = new GameHost(new HeadlessBackend(), new GameHostOptions { logToConsole = false, randomSeed = 1 });
        DesktopAxes.Install(host);
        ContentScenes.Register(host);
        // The scenes have to be registered before one can be loaded by number.
        host.scenes.LoadScene(2);
        host.FindComponent<CarCityManager>()!.enabled = false;
        // Physics runs on several threads only when CITY_MT is "1".
        host.physics.multithreaded = Environment.GetEnvironmentVariable("CITY_MT") == "1";
        if (!traffic) host.Find("Traffic")!.SetActive(false);
        return host;
    }

    /// <summary>Milliseconds per simulated frame (physics, behaviours, routines; nothing drawn), with and without the traffic.</summary>
    public static void Simulation(float seconds)
    {
        // Each case runs twice, in turn, so a drift such as JIT warm-up shows as a difference
        // between two like runs.
        foreach (bool traffic in new[] { true, false, true, false })
        {
            using GameHost host = City(traffic);
            // Two seconds of game time to settle, left out of the figures.
            for (int i = 0; i < 120; i++) host.Step(Frame);
            int frames = (int)(seconds / Frame);
            var times = new double[frames];
            // Counts this thread only: what other threads allocate is not in the figure.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Step(Frame);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            collections = GC.CollectionCount(0) - collections;
            // The percentiles are read by position: of 1200 sorted times, the median is at 600 and
            // the 95th at 1140.
            Array.Sort(times);
            int cars = host.FindComponents<TrafficCar>().Length;
            Console.WriteLine($"{(traffic ? "player + traffic" : "player, no traffic"),-20} {cars,3} traffic cars driving: mean {times.Average():0.00} ms, median {times[frames / 2]:0.00} ms, 95th {times[frames * 95 / 100]:0.00} ms per frame over {frames} frames, {allocated / frames / 1024.0:0.0} KB allocated a frame, {collections} collections");
        }
    }

    /// <summary>Game minutes of traffic with every car driving: mean speed, collisions between traffic cars, long stands.</summary>
    public static void Traffic(float minutes)
    {
        using GameHost host = City(traffic: true);
        int frames = (int)(minutes * 60f / Frame);
        double speedSum = 0;
        long samples = 0;
        float longest = 0f;
        // A set, so a car that stands long over many samples counts once.
        var over30 = new HashSet<TrafficCar>();
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            host.Step(Frame);
            // Samples the cars twice per second of game time; the speed, the longest stand and the
            // cars standing over 30 s are known only as of these moments.
            if (f % 30 != 0) continue;
            foreach (TrafficCar car in host.FindComponents<TrafficCar>())
            {
                speedSum += car.speed;
                samples++;
                longest = MathF.Max(longest, car.stuckSeconds);
                if (car.stuckSeconds > 30f) over30.Add(car);
            }
        }
        TrafficCar[] cars = host.FindComponents<TrafficCar>();
        int collisions = TrafficIndex.Of(host)!.trafficCollisions;
        Console.WriteLine($"City traffic, {minutes} min of game time, {cars.Length} cars driving at the end");
        // Turns m/s into km/h; the lower bound of one sample gives 0 instead of NaN when there
        // were no cars.
        Console.WriteLine($"  mean speed           {speedSum / Math.Max(samples, 1) * 3.6:F1} km/h");
        Console.WriteLine($"  car-car collisions   {collisions} ({collisions / minutes:F2} per minute)");
        Console.WriteLine($"  cars still > 30 s    {over30.Count}; longest stand {longest:F1} s");
        Console.WriteLine($"  respawns             {cars.Sum(c => c.respawns)}");
        Console.WriteLine($"  wall time            {clock.Elapsed.TotalSeconds:F1} s");
    }
}
