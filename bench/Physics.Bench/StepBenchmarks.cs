using BenchmarkDotNet.Attributes;

namespace CityDrive.Physics.Bench;

/// <summary>
/// One 0.02 s physics step of the city load: our layer (components, wheels, triggers, callbacks, transform sync)
/// against the same bodies stepped by Jitter2 alone in the same run, once with our wheel solver fed directly (the
/// baseline: what the layer adds) and once with a minimal hand-written car (what the richer wheel model costs).
/// Every world first drives for 2 s so that each car is on its ring.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StepBenchmarks
{
    OurCity ours = null!;
    BareCity bare = null!, minimal = null!;

    /// <summary>Whether every world steps on Jitter2's worker threads.</summary>
    [Params(false, true)]
    public bool multithreaded;

    [GlobalSetup]
    public void Setup()
    {
        ours = new OurCity(multithreaded);
        bare = new BareCity(minimalCar: false, multithreaded);
        minimal = new BareCity(minimalCar: true, multithreaded);
        for (int i = 0; i < 100; i++)
        {
            ours.Step();
            bare.Step();
            minimal.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => ours.Dispose();

    [Benchmark(Baseline = true)]
    public void BareJitter2WithOurWheelSolver() => bare.Step();

    [Benchmark]
    public void BareJitter2WithMinimalCar() => minimal.Step();

    [Benchmark]
    public void OurPhysicsWorld() => ours.Step();
}
