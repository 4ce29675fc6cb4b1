using System.Diagnostics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using CityDrive.Packages.Traffic;
using CityDrive.Packages.VirtualAxes;

namespace City.Bench;

/// <summary>The city on the headless host: the cost of its simulated frame, and how its traffic fares over time.</summary>
static class CityRuns
{
    const float Frame = 1f / 60f;

    /// <summary>Traffic cars in the measured runs: none, half the city's, the city's own 126, twice as many.</summary>
    static readonly int[] CarCounts = [0, 63, 126, 252];

    /// <summary>Scene 2 loaded headless with <paramref name="cars"/> traffic cars driving (the manager, which switches cars off out of sight, stopped).</summary>
    static GameHost City(int cars, out StepClock clock)
    {
        var host = new GameHost(new HeadlessBackend(), new GameHostOptions { logToConsole = false, randomSeed = 1 });
        clock = StepClock.Around(host);
        DesktopAxes.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene(2);
        host.FindComponent<CarCityManager>()!.enabled = false;
        host.physics.multithreaded = Environment.GetEnvironmentVariable("CITY_MT") == "1";
        TrafficLoad.Set(host, cars);
        return host;
    }

    readonly record struct Run(int cars, double mean, double median, double p95, double bytes, double behaviours, double world, double probeUs);

    /// <summary>
    /// Milliseconds per simulated frame (physics, behaviours, routines; nothing drawn) with 0, 63, 126 and 252 traffic
    /// cars, three rounds interleaved after a run that warms the compiled code; then the cost per car per frame, split
    /// by phase, and the bytes allocated per car.
    /// </summary>
    public static void Simulation(float seconds)
    {
        const int rounds = 3;
        Measure(126, seconds);
        var runs = new List<Run>();
        Console.WriteLine($"{seconds} s of game time per run at 60 frames a second (50 physics steps a second), after 5 s to settle; {Environment.ProcessorCount} cores, load {LoadAverage()}");
        Console.WriteLine(" cars  mean ms  median  95th   B/frame  behaviours' physics steps  world step  frame steps and rest  one probe (3 rays)");
        for (int round = 0; round < rounds; round++)
            foreach (int cars in CarCounts)
            {
                Run r = Measure(cars, seconds);
                runs.Add(r);
                Console.WriteLine($"{r.cars,5} {r.mean,8:0.000} {r.median,7:0.000} {r.p95,6:0.000} {r.bytes,9:0} {r.behaviours,18:0.000} ms {r.world,13:0.000} ms {r.mean - r.behaviours - r.world,14:0.000} ms {(r.cars > 0 ? $"{r.probeUs,12:0.00} µs" : "")}");
            }
        Console.WriteLine($"load at the end {LoadAverage()}");

        // The cost of a car is the slope over the runs; the cost at each count beside it shows whether it stays linear.
        double Slope(Func<Run, double> y) => LeastSquares(runs.Select(r => ((double)r.cars, y(r))).ToList());
        Console.WriteLine();
        Console.WriteLine($"per traffic car per frame: {Slope(r => r.mean) * 1000:0.00} µs (least squares over the runs), {Slope(r => r.bytes):0.0} B allocated");
        Console.WriteLine($"  behaviours' physics steps {Slope(r => r.behaviours) * 1000:0.00} µs, world step {Slope(r => r.world) * 1000:0.00} µs, frame steps and rest {Slope(r => r.mean - r.behaviours - r.world) * 1000:0.00} µs");
        Console.WriteLine($"  a probe's three rays {Median(runs.Where(r => r.cars > 0).Select(r => r.probeUs)):0.00} µs; a car probes at most once a physics step (5 in 6 frames), less while it stands or sees nothing ahead");
        double empty = Median(runs.Where(r => r.cars == 0).Select(r => r.mean));
        foreach (int cars in CarCounts.Skip(1))
            Console.WriteLine($"  at {cars,3} cars: {(Median(runs.Where(r => r.cars == cars).Select(r => r.mean)) - empty) / cars * 1000:0.00} µs per car against the empty city (medians of the rounds)");
    }

    static double Median(IEnumerable<double> values)
    {
        double[] v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    static Run Measure(int cars, float seconds)
    {
        using GameHost host = City(cars, out StepClock clock);
        for (int i = 0; i < 300; i++) host.Step(Frame);
        int frames = (int)(seconds / Frame);
        var times = new double[frames];
        clock.Reset();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step(Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        double mean = times.Average();
        Array.Sort(times);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
        return new Run(cars, mean, times[frames / 2], times[frames * 95 / 100], (double)allocated / frames, Ms(clock.behaviours), Ms(clock.world), ProbeMicroseconds(host));
    }

    /// <summary>One forward probe (the road-driving core's three rays, as the traffic cars cast them) from every driving car, repeated: µs per probe.</summary>
    static double ProbeMicroseconds(GameHost host)
    {
        TrafficCar[] cars = host.FindComponents<TrafficCar>();
        if (cars.Length == 0) return 0;
        const int repeats = 20;
        // A fresh core each time: one that found nothing keeps its answer for the next step instead of casting.
        RoadDriver[] probes = Enumerable.Range(0, repeats * cars.Length).Select(_ => new RoadDriver(host, default)).ToArray();
        RigidBody[] bodies = cars.Select(c => c.GetComponent<RigidBody>()!).ToArray();
        long start = Stopwatch.GetTimestamp();
        for (int k = 0, n = 0; k < repeats; k++)
            for (int i = 0; i < cars.Length; i++)
                probes[n++].Probe(cars[i].transform, bodies[i], new ProbeShape(0.55f, cars[i].halfLength, 0.7f), cars[i].transform.forward, TrafficCar.ProbeLength, 10f, false, out _, out _);
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / repeats / cars.Length;
    }

    static double LeastSquares(List<(double x, double y)> points)
    {
        double mx = points.Average(p => p.x), my = points.Average(p => p.y);
        return points.Sum(p => (p.x - mx) * (p.y - my)) / points.Sum(p => (p.x - mx) * (p.x - mx));
    }

    /// <summary>Game minutes of traffic with every car driving: mean speed, collisions between traffic cars, long stands.</summary>
    public static void Traffic(float minutes)
    {
        using GameHost host = City(126, out _);
        int frames = (int)(minutes * 60f / Frame);
        double speedSum = 0;
        long samples = 0;
        float longest = 0f;
        var over30 = new HashSet<TrafficCar>();
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            host.Step(Frame);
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
        Console.WriteLine($"  mean speed           {speedSum / Math.Max(samples, 1) * 3.6:F1} km/h");
        Console.WriteLine($"  car-car collisions   {collisions} ({collisions / minutes:F2} per minute)");
        Console.WriteLine($"  cars still > 30 s    {over30.Count}; longest stand {longest:F1} s");
        Console.WriteLine($"  respawns             {cars.Sum(c => c.respawns)}");
        Console.WriteLine($"  wall time            {clock.Elapsed.TotalSeconds:F1} s");
    }
}
