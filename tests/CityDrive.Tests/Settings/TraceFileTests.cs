/*
 * Runs the built game as a child process and checks how it treats the path given to --trace. Both
 * tests go through Run, which hands back the exit code and the two output streams separately, so a
 * test can tell a refusal on stderr from scene messages on stdout. One test passes a path that
 * refuses writing, the other a fresh temporary file that it reads back after the process has
 * ended.
 */
using System.Diagnostics;
using Xunit;

namespace CityDrive.Tests.Settings;

/// <summary>The --trace file as the executable meets it: opened and written to before the run.</summary>
public class TraceFileTests
{
    static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CityDrive.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the game runs; a full pipe nobody reads would block the
        // game and turn the wait below into a timeout.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync(), stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the game did not end");
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void AFileThatTakesNoWriting_RefusesTheCommandLine_BeforeTheRun()
    {
        var (code, stdout, stderr) = Run("--headless", "--frames", "5", "--trace", "/proc/version");
        Assert.Equal(2, code);
        Assert.StartsWith("--trace cannot write '/proc/version': ", stderr);
        Assert.DoesNotContain("Scene", stdout); // nothing ran
        Assert.DoesNotContain("Unhandled", stdout + stderr);
    }

    [Fact]
    public void AGoodFile_HoldsTheHeaderAndTheCar()
    {
        string file = Path.Combine(Path.GetTempPath(), $"citydrive-trace-{Guid.NewGuid():N}.csv");
        try
        {
            var (code, stdout, stderr) = Run("--headless", "--frames", "30", "--scene", "track", "--trace", file);
            Assert.True(code == 0, stdout + stderr);
            string[] lines = File.ReadAllLines(file);
            Assert.Equal("unixMs,car,netId,x,y,z", lines[0]);
            Assert.Contains(lines, l => l.Contains(",local,", StringComparison.Ordinal));
        }
        finally
        {
            // File.Delete accepts a missing file, so a run that failed before creating the trace
            // still reports its own assertion.
            File.Delete(file);
        }
    }
}
