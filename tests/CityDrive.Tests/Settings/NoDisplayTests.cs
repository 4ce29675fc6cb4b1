/*
 * Starts the built game as a process of its own, without a display, and checks that it ends with
 * code 1 and a message that points to --headless instead of an unhandled exception.
 */
using System.Diagnostics;
using Xunit;

namespace CityDrive.Tests.Settings;

public class NoDisplayTests
{
    [Fact]
    public async Task WithoutADisplay_TheGameSaysSo_AndExitsWithOne()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CityDrive.dll"));
        foreach (string a in new[] { "--mute", "--frames", "5" }) start.ArgumentList.Add(a);
        // Changes the child's environment alone; the test process keeps its own variables.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        // One minute covers both reads and the exit together; when it runs out, the cancelled wait
        // throws and fails the test.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        string stdout = await process.StandardOutput.ReadToEndAsync(timeout.Token);
        string stderr = await process.StandardError.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(1, process.ExitCode);
        Assert.Contains("CityDrive could not start: There is no display", stderr);
        Assert.Contains("--headless", stderr);
        Assert.DoesNotContain("Unhandled exception", stdout + stderr);
    }
}
