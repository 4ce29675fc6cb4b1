using System.Diagnostics;
using CityDrive.Content;
using CityDrive.Content.Driving;
using CityDrive.Engine;
using CityDrive.Engine.Desktop;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.Traffic;
using CityDrive.Packages.VirtualAxes;

namespace City.Bench;

/// <summary>
/// The city as the game plays it with --autopilot (the 1280x720 window with 4x multisampling, the frame-rate keeper
/// and its 60 fps cap, the own car driven by the bot, the traffic manager on), in real time for a while: every frame's
/// wall time, and for each one over 50 ms what it did besides drawing (collections, static regions merged, physics
/// steps caught up, bytes allocated).
/// </summary>
static class Hitches
{
    const double SlowMs = 50, HitchMs = 100;

    readonly record struct Frame(double ms, long allocated, int gen0, int gen1, int gen2, double pauseMs, long merged, int steps);

    public static void Run(double seconds)
    {
        var backend = new DesktopBackend(new DesktopOptions { width = 1280, height = 720, mute = true });
        using var host = new GameHost(backend, new GameHostOptions { randomSeed = 1, logToConsole = false });
        host.services.Register<ILaunchSettings>(new AutopilotSettings());
        ContentScenes.Register(host);
        DesktopAxes.Install(host);
        CityGeneratorPackage.Install(host);
        BotDriver.Install(host);

        // The game's own loop, as the executable runs it: the city is asked for in the first frame and loads after it,
        // and each frame is timed from its start to the next one's.
        var frames = new List<Frame>(1 << 16);
        var clock = Stopwatch.StartNew();
        double started = 0, inCity = double.NaN;
        float fixedTime = 0;
        var (allocated, gen0, gen1, gen2, pause, merged) = Counters(backend);
        using var stop = new CancellationTokenSource();
        host.frameStarted += () =>
        {
            double now = clock.Elapsed.TotalSeconds;
            var (a, g0, g1, g2, p, m) = Counters(backend);
            if (host.time.frameCount == 1) host.scenes.LoadScene("city");
            else
            {
                int steps = (int)MathF.Round((host.time.fixedTime - fixedTime) / host.time.fixedDeltaTime);
                frames.Add(new((now - started) * 1000, a - allocated, g0 - gen0, g1 - gen1, g2 - gen2, p - pause, m - merged, steps));
                if (double.IsNaN(inCity)) inCity = now;
                else if (now - inCity >= seconds) stop.Cancel();
            }
            (allocated, gen0, gen1, gen2, pause, merged) = (a, g0, g1, g2, p, m);
            fixedTime = host.time.fixedTime;
            started = now;
        };
        host.Run(new RunOptions { stop = stop.Token });
        Report(frames, seconds);
    }

    static (long allocated, int gen0, int gen1, int gen2, double pauseMs, long merged) Counters(DesktopBackend backend) =>
        (GC.GetTotalAllocatedBytes(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
            GC.GetTotalPauseDuration().TotalMilliseconds, backend.regionsMerged);

    static void Report(List<Frame> frames, double seconds)
    {
        Console.WriteLine($"{frames.Count} frames in {seconds:0} s of the city after its loading (load average {Load()})");
        // The scene loads at the end of the frame that asks for it; the next is the city's first.
        Console.WriteLine($"loading: {frames[0].ms:0} ms, {frames[0].allocated / 1e6:0.0} MB allocated, {Describe(frames[0])}");
        Console.WriteLine($"first city frame: {frames[1].ms:0} ms, {frames[1].allocated / 1e6:0.0} MB allocated, {Describe(frames[1])}");
        // "After the first second": the frames that start once a second of the city has passed.
        double t = -frames[0].ms;
        var settled = new List<(int index, Frame frame)>();
        for (int i = 0; i < frames.Count; i++)
        {
            if (t >= 1000) settled.Add((i, frames[i]));
            t += frames[i].ms;
        }
        var ms = settled.Select(s => s.frame.ms).Order().ToArray();
        double Percentile(double p) => ms[Math.Min(ms.Length - 1, (int)(p * ms.Length))];
        double wall = settled.Sum(s => s.frame.ms) / 1000;
        Console.WriteLine($"after the first second: {settled.Count} frames, {settled.Count / wall:0.0} fps; frame mean {ms.Average():0.0} ms, " +
            $"median {Percentile(0.5):0.0}, 99th percentile {Percentile(0.99):0.0}, longest {ms[^1]:0.0}; " +
            $"{ms.Count(m => m > SlowMs)} over {SlowMs:0} ms, {ms.Count(m => m > HitchMs)} over {HitchMs:0} ms");
        Console.WriteLine($"allocated {settled.Sum(s => s.frame.allocated) / 1e6 / wall:0.00} MB/s; collections gen0/1/2 " +
            $"{settled.Sum(s => s.frame.gen0)}/{settled.Sum(s => s.frame.gen1)}/{settled.Sum(s => s.frame.gen2)}, " +
            $"{settled.Sum(s => s.frame.pauseMs):0} ms paused; {settled.Sum(s => s.frame.merged)} static regions merged again");
        // Every frame over 100 ms one by one; those over 50 ms by what they did.
        t = -frames[0].ms;
        for (int i = 0; i < frames.Count; i++)
        {
            if (frames[i].ms > HitchMs) Console.WriteLine($"  frame {i,6} at {t / 1000,6:0.00} s: {frames[i].ms,6:0.0} ms, {Describe(frames[i])}");
            t += frames[i].ms;
        }
        foreach (var kind in frames.Skip(2).Where(f => f.ms > SlowMs).GroupBy(Cause).OrderByDescending(g => g.Count()))
            Console.WriteLine($"  {kind.Count(),5} frames over {SlowMs:0} ms ({kind.Min(f => f.ms):0}-{kind.Max(f => f.ms):0} ms): {kind.Key}");
    }

    static string Cause(Frame f) =>
        f.gen0 + f.gen1 + f.gen2 > 0 ? $"a collection of gen {(f.gen2 > 0 ? 2 : f.gen1 > 0 ? 1 : 0)}"
        : f.merged > 0 ? "static regions merged"
        : f.steps > 2 ? $"drawing, {f.steps} physics steps caught up"
        : "drawing and the frame's steps, nothing else";

    static string Describe(Frame f) =>
        $"{f.allocated / 1e3:0} KB allocated, {f.steps} physics steps" +
        (f.gen0 + f.gen1 + f.gen2 > 0 ? $", a collection (gen {(f.gen2 > 0 ? 2 : f.gen1 > 0 ? 1 : 0)}, {f.pauseMs:0.0} ms paused)" : "") +
        (f.merged > 0 ? $", {f.merged} static regions merged" : "");

    static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>The game started with --autopilot: offline, the own car.</summary>
    sealed record AutopilotSettings : ILaunchSettings
    {
        public string serverAddress => "127.0.0.1";
        public int serverPort => 7777;
        public bool online => false;
        public string probeUrl => "http://127.0.0.1:9/";
        public string screenshotFolder => Path.GetTempPath();
        public string? carName => DrivingWiring.OwnCarName;
    }
}
