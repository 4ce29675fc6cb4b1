using System.Diagnostics;
using System.Net;

namespace CityDrive.Server.Bench;

/// <summary>The game server as its own process, so that its threads and garbage collector are not the load generator's.</summary>
public sealed class ServerUnderTest : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly TaskCompletionSource<IPEndPoint> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ServerUnderTest(IEnumerable<string> args)
    {
        // A bench started in the background ignores SIGINT, and a child inherits that: env gives the server the default
        // handling back, so that StopAsync reaches it.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--default-signal=INT");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Server.dll"));
        foreach (string arg in args) start.ArgumentList.Add(arg);

        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => OnLine(e.Data);
        _process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The CPU time the process has used so far.</summary>
    public TimeSpan CpuTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public IReadOnlyList<string> Lines { get { lock (_lines) return [.. _lines]; } }

    /// <summary>The end point from the server's "listening on" line.</summary>
    public async Task<IPEndPoint> ListeningAsync()
    {
        // Whichever ends first decides: the end point, the server's exit or 20 seconds. The last
        // two throw with the output so far.
        Task done = await Task.WhenAny(_listening.Task, _process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(20)));
        if (done != _listening.Task) throw new InvalidOperationException("the server did not start:\n" + string.Join('\n', Lines));
        return await _listening.Task;
    }

    /// <summary>Sends SIGINT and waits for the server to stop.</summary>
    public async Task StopAsync()
    {
        using (var kill = Process.Start("kill", ["-INT", _process.Id.ToString()])) await kill.WaitForExitAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // After 20 seconds this throws OperationCanceledException with the process still running.
        await _process.WaitForExitAsync(timeout.Token);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }

    private void OnLine(string? line)
    {
        if (line is null) return;
        // Both streams raise their events independently, so adds and the copy in Lines share this
        // lock.
        lock (_lines) _lines.Add(line);
        int at = line.IndexOf("listening on ", StringComparison.Ordinal);
        // The whole rest of the line must parse as an end point; a later match leaves the first
        // result standing.
        if (at >= 0) _listening.TrySetResult(IPEndPoint.Parse(line[(at + "listening on ".Length)..]));
    }
}
