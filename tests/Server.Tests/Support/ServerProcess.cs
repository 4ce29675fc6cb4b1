using System.Diagnostics;

namespace CityDrive.Server.Tests.Support;

/// <summary>The server executable (or another of ours built beside the tests) run as its own process, the way an operator starts it.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly LogLines _output = new();
    private readonly LogLines _errors = new();

    public ServerProcess(params string[] args) : this("Server.dll", args)
    {
    }

    /// <param name="assembly">The executable's assembly, beside the tests' own.</param>
    public ServerProcess(string assembly, IEnumerable<string> args)
    {
        // A test run started in the background ignores Ctrl+C, and a child inherits that: env gives the server the
        // default handling back, as a terminal would, so the interrupt test reaches it.
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--default-signal=INT");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (string arg in args) start.ArgumentList.Add(arg);

        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) _output.WriteLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _errors.WriteLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public LogLines Output => _output;

    public LogLines Errors => _errors;

    /// <summary>Sends SIGINT, as Ctrl+C in a terminal does.</summary>
    public void Interrupt()
    {
        using var kill = Process.Start("kill", ["-INT", _process.Id.ToString()]);
        kill.WaitForExit();
    }

    /// <summary>Ends the process at once (SIGKILL), as a crash or a pulled plug would.</summary>
    public void Kill() => _process.Kill();

    /// <summary>The exit code, waiting up to ten seconds for the process to end.</summary>
    public async Task<int> ExitCodeAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await _process.WaitForExitAsync(timeout.Token);
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }
}
