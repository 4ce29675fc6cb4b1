using BenchmarkDotNet.Running;
using CityDrive.Physics.Bench;

// "check" runs both cities for 20 s of game time and prints what they did, to see that the load is what it claims.
if (args.Length > 0 && args[0] == "check")
{
    using var ours = new OurCity(multithreaded: false);
    var clock = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 0; i < 1000; i++) ours.Step();
    float slowest = ours.cars.Min(c => c.velocity.Length()), fastest = ours.cars.Max(c => c.velocity.Length());
    Console.WriteLine($"ours: {clock.Elapsed.TotalMilliseconds / 1000:F3} ms/step, car speeds {slowest:F1}..{fastest:F1} m/s, trigger calls {ours.triggerCalls}");
    foreach (bool minimalCar in new[] { false, true })
    {
        var bare = new BareCity(minimalCar);
        clock.Restart();
        for (int i = 0; i < 1000; i++) bare.Step();
        Console.WriteLine($"bare, {(minimalCar ? "minimal car" : "our wheel solver")}: {clock.Elapsed.TotalMilliseconds / 1000:F3} ms/step, trigger calls per substep {bare.triggerCalls}");
    }

    return;
}

BenchmarkSwitcher.FromAssembly(typeof(StepBenchmarks).Assembly).Run(args);
