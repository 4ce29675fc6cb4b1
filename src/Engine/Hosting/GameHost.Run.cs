using System.Diagnostics;

namespace CityDrive.Engine;

public sealed partial class GameHost
{
    /// <summary>
    /// The one frame loop: runs frames until the host quits (the window closed, <see cref="Quit"/> called, the stop
    /// token cancelled) or the frame limit is reached. Main thread.
    /// </summary>
    public void Run(RunOptions options = default)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int frame = 1; !quitting && (options.frameLimit is not int limit || frame <= limit); frame++)
        {
            if (options.stop.IsCancellationRequested)
            {
                Quit();
                break;
            }
            if (frame == options.frameLimit) options.beforeLastFrame?.Invoke();
            double now = clock.Elapsed.TotalSeconds;
            Step(options.frameSeconds ?? (float)Math.Max(0, now - last - loadSeconds));
            last = now;
            if (options.pacedFramesPerSecond is int fps)
            {
                double left = 1.0 / fps - (clock.Elapsed.TotalSeconds - now);
                if (left > 0) options.stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(left));
            }
        }
    }

    /// <summary>Runs the given number of frames of the given game seconds each.</summary>
    public void RunFrames(int frames, float frameSeconds) => Run(new RunOptions { frameLimit = frames, frameSeconds = frameSeconds });
}
