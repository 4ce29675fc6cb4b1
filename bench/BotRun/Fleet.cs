/*
 * Runs a load test with real processes: `RunAsync` starts the server, waits in `PortAsync` until
 * `OnLine` has read the port from its output, then starts the bots with that port and samples them
 * until the time is up. Each child is a `Running`, which copies both its output streams to one log
 * file. Output callbacks, `StopAsync` and `Dispose` share that file's writer, so they write and
 * close it under a lock. `StopAsync` has to come before `Dispose` for an orderly exit, because
 * `Dispose` kills whatever still runs.
 */
using System.Diagnostics;
using System.Globalization;

namespace BotRun;

/// <summary>
/// `seconds` counts from when the last bot is up, not from the server's start; a null `scene`
/// leaves the argument out.
/// </summary>
public sealed record FleetOptions(int bots, int playersPerGame, int seconds, string? scene, string folder);

/// <summary>
/// Starts the server on a free port and the bots one after another against it, samples each process's memory and
/// threads from /proc every 10 s, and after the run stops every bot, then the server, with SIGTERM, as a player
/// quitting does (the bots say goodbye).
/// </summary>
public static class Fleet
{
    const int sampleSeconds = 10;
    /// <summary>
    /// Pause after each bot's start: 20 bots take at least 30 s to come up.
    /// </summary>
    static readonly TimeSpan between = TimeSpan.FromSeconds(1.5);

    public static async Task RunAsync(FleetOptions o)
    {
        Directory.CreateDirectory(o.folder);
        string here = AppContext.BaseDirectory;
        using Running server = Running.Start(Path.Combine(here, "Server.dll"),
            ["--port", "0", "--players-per-game", o.playersPerGame.ToString(CultureInfo.InvariantCulture), "--summary-seconds", "10"],
            Path.Combine(o.folder, "server.log"));
        // Has to finish before the bots start: with port 0 the system picks the port, and only the
        // server's output tells it.
        int port = await server.PortAsync();
        Console.WriteLine($"server on port {port}; {o.bots} bots, {o.playersPerGame} a game, {o.seconds} s; files in {o.folder}");

        var bots = new List<Running>();
        using var samples = new StreamWriter(Path.Combine(o.folder, "processes.csv")) { AutoFlush = true };
        // The report skips this line and reads the columns by position, so their order must stay
        // as it is there.
        samples.WriteLine("unixMs,bot,rssMB,threads");
        try
        {
            for (int i = 1; i <= o.bots; i++)
            {
                List<string> args = ["--bot", "--mute", "--port", port.ToString(CultureInfo.InvariantCulture), "--trace", Path.Combine(o.folder, $"bot{i}.csv")];
                if (o.scene is { } scene) args.AddRange(["--scene", scene]);
                // The log shares the trace's name up to the extension, which is how the report
                // finds it.
                bots.Add(Running.Start(Path.Combine(here, "CityDrive.dll"), args, Path.Combine(o.folder, $"bot{i}.log")));
                await Task.Delay(between);
            }
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < o.seconds)
            {
                long ms = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                // Bots count from 1 here as in the file names; one that has exited gives null and
                // gets no row.
                for (int i = 0; i < bots.Count; i++)
                    if (bots[i].Sample() is var (rss, threads)) samples.WriteLine($"{ms},{i + 1},{rss:0.0},{threads}");
                // Waits 10 s, or less near the end: at 295 s of 300 it waits 5 s. The floor of 0.1
                // keeps the delay positive if sampling ran past the end.
                await Task.Delay(TimeSpan.FromSeconds(Math.Min(sampleSeconds, Math.Max(0.1, o.seconds - clock.Elapsed.TotalSeconds))));
            }
            // All bots quit together, and before the server, which must still be there for their
            // goodbyes.
            await Task.WhenAll(bots.Select(b => b.StopAsync()));
            await server.StopAsync();
        }
        finally
        {
            foreach (Running bot in bots) bot.Dispose();
        }
    }
}

/// <summary>One child process with its output in a file.</summary>
sealed class Running : IDisposable
{
    readonly Process process;
    readonly StreamWriter output;
    /// <summary>
    /// Set from an output callback; without this option the code awaiting the port could run inside
    /// that callback and hold up the reading of output.
    /// </summary>
    readonly TaskCompletionSource<int> port = new(TaskCreationOptions.RunContinuationsAsynchronously);

    Running(Process process, StreamWriter output)
    {
        this.process = process;
        this.output = output;
    }

    public static Running Start(string dll, IEnumerable<string> args, string logFile)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (string a in args) start.ArgumentList.Add(a);
        var running = new Running(new Process { StartInfo = start }, new StreamWriter(logFile) { AutoFlush = true });
        // Both streams are redirected and so both must be read, or the child would block once a
        // pipe is full.
        running.process.OutputDataReceived += (_, e) => running.OnLine(e.Data);
        running.process.ErrorDataReceived += (_, e) => running.OnLine(e.Data);
        running.process.Start();
        running.process.BeginOutputReadLine();
        running.process.BeginErrorReadLine();
        return running;
    }

    void OnLine(string? line)
    {
        // Null marks the end of a stream.
        if (line is null) return;
        lock (output) output.WriteLine(line);
        int at = line.IndexOf("listening on ", StringComparison.Ordinal);
        // Takes the text after the last colon, so "listening on host:5000" gives 5000; the first
        // port found stays, as later calls to `TrySetResult` do nothing.
        if (at >= 0 && int.TryParse(line[(line.LastIndexOf(':') + 1)..], out int p)) port.TrySetResult(p);
    }

    /// <summary>The port from the server's "listening on" line.</summary>
    public async Task<int> PortAsync()
    {
        // Whichever comes first: the port, the server's exit or 30 s.
        Task done = await Task.WhenAny(port.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(30)));
        if (done != port.Task) throw new InvalidOperationException("the server did not start; see its log");
        return await port.Task;
    }

    /// <summary>Resident memory in MB and thread count from /proc; null once the process has gone.</summary>
    public (double rss, int threads)? Sample()
    {
        try
        {
            double rss = 0;
            int threads = 0;
            foreach (string line in File.ReadLines($"/proc/{process.Id}/status"))
            {
                // The kernel gives kB: "VmRSS:   204800 kB" becomes 200 MB.
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
                if (line.StartsWith("Threads:", StringComparison.Ordinal)) threads = int.Parse(line.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1].Trim(), CultureInfo.InvariantCulture);
            }
            return (rss, threads);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>SIGTERM, then up to 30 s to quit; killed if it does not.</summary>
    public async Task StopAsync()
    {
        if (process.HasExited) return;
        // `Process.Kill` would end the child at once, so the system's kill command delivers
        // SIGTERM instead.
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            lock (output) output.WriteLine("botrun: did not stop within 30 s of SIGTERM; killed");
            process.Kill();
        }
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        // Without a timeout this also waits for the redirected output to end, so no callback
        // writes to the closed file.
        process.WaitForExit();
        process.Dispose();
        lock (output) output.Dispose();
    }
}
