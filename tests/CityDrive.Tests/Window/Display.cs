using System.Diagnostics;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>Where a window can open: the session's own display, else a virtual one through xvfb-run.</summary>
static class Display
{
    public static bool hasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? xvfbRun { get; } = FindOnPath("xvfb-run");

    public static bool available => hasDisplay || xvfbRun != null;

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    /// <summary>Runs the executable with arguments, under xvfb-run when there is no display; returns exit code and output.</summary>
    public static (int exitCode, string output) RunGame(IEnumerable<string> args, TimeSpan timeout)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "CityDrive.dll");
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!hasDisplay)
        {
            start.FileName = xvfbRun!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        else start.FileName = "dotnet";
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {timeout.TotalSeconds} s.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>A test that opens a real window; skipped, with the reason, only where no display can be had at all.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.available) Skip = "No DISPLAY is set and xvfb-run is not installed (apt package xvfb), so no window can open.";
    }
}
