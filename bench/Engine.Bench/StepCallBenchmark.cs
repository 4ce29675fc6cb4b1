using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using CityDrive.Engine;

namespace Engine.Bench;

/// <summary>
/// What the engine adds to each behaviour's frame step: the host's pass over its running behaviours against a bare
/// loop of the same virtual call over the same objects. Run with the default runtime and with tiered PGO off: PGO
/// sees one receiver type at the bare loop's call site and turns it into a direct call, which the engine's pass,
/// shared by every type, never gets, so only the second pair compares like with like.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(WithAndWithoutPgo))]
public class StepCallBenchmark
{
    GameHost host = null!;
    Behaviour[] same = null!;

    [Params(10_000)]
    public int behaviours;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new HeadlessBackend(), new GameHostOptions { randomSeed = 1, logToConsole = false });
        same = new Behaviour[behaviours];
        for (int i = 0; i < behaviours; i++) same[i] = new SceneObject(host, $"b{i}").AddComponent<EmptyStep>();
        host.RunFrames(3, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The same virtual call on every object, nothing else.</summary>
    [Benchmark(Baseline = true)]
    public void BareVirtualCalls()
    {
        Behaviour[] all = same;
        for (int i = 0; i < all.Length; i++) all[i].OnFrame();
    }

    /// <summary>The host's frame-step pass: the running, started behaviours, each guarded.</summary>
    [Benchmark]
    public void FrameSteps() => host.steps.RunFrame();

    sealed class EmptyStep : Behaviour
    {
        protected internal override void OnFrame() { }
    }

    sealed class WithAndWithoutPgo : ManualConfig
    {
        public WithAndWithoutPgo()
        {
            AddJob(Job.ShortRun.WithIterationCount(10).WithId("default runtime"));
            AddJob(Job.ShortRun.WithIterationCount(10).WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredPGO", "0")).WithId("tiered PGO off"));
        }
    }
}
