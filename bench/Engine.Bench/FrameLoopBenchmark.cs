using System.Collections;
using BenchmarkDotNet.Attributes;
using CityDrive.Engine;

namespace Engine.Bench;

/// <summary>
/// Engine overhead of one frame over many running behaviours: their frame steps are empty, one in ten also runs a
/// routine that waits a frame at a time, so what is measured is the loop, the routine runner and the bookkeeping.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    GameHost host = null!;

    [Params(10_000)]
    public int behaviours;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new HeadlessBackend(), new GameHostOptions { randomSeed = 1, logToConsole = false });
        for (int i = 0; i < behaviours; i++)
        {
            var o = new SceneObject(host, $"b{i}");
            var b = o.AddComponent<EmptyStep>();
            if (i % 10 == 0) b.StartRoutine(EmptyStep.EveryFrame());
        }
        host.RunFrames(3, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One whole frame; divide by the number of behaviours for the cost of each.</summary>
    [Benchmark]
    public void Frame() => host.Step(1f / 60f);

    sealed class EmptyStep : Behaviour
    {
        protected internal override void OnFrame() { }

        public static IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }
    }
}
