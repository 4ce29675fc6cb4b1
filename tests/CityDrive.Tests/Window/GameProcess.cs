using System.Diagnostics;
using CityDrive.Server.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>The game's executable in a window on the display, its output kept.</summary>
sealed class GameProcess : IDisposable
{
    readonly LogLines lines = new();
    public readonly Process process;

    GameProcess(Process process) => this.process = process;

    public string output => string.Join('\n', lines.Lines);

    public static GameProcess Start(VirtualDisplay display, params string[] args) =>
        Launch(display.On(new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false }), args);

    /// <summary>
    /// The game with a limit on the size of any file it writes (ulimit -f), as a nearly full disk sets one: a write
    /// past it fails (the signal that would end the process is ignored, as a full disk sends none). The runtime's
    /// double-mapped code memory is a file too, so it is switched off.
    /// </summary>
    public static GameProcess StartWithFileSizeLimit(VirtualDisplay display, int kilobytes, params string[] args)
    {
        var start = display.On(new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
        foreach (string a in new[] { "-c", $"trap '' XFSZ; ulimit -f {kilobytes}; exec dotnet \"$@\"", "game" }) start.ArgumentList.Add(a);
        start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        return Launch(start, args);
    }

    static GameProcess Launch(ProcessStartInfo start, string[] args)
    {
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CityDrive.dll"));
        foreach (string a in (string[])["--mute", "--width", "1280", "--height", "720", .. args]) start.ArgumentList.Add(a);
        var game = new GameProcess(new Process { StartInfo = start });
        game.process.OutputDataReceived += (_, e) => { if (e.Data != null) game.lines.WriteLine(e.Data); };
        game.process.ErrorDataReceived += (_, e) => { if (e.Data != null) game.lines.WriteLine(e.Data); };
        game.process.Start();
        game.process.BeginOutputReadLine();
        game.process.BeginErrorReadLine();
        return game;
    }

    public void WaitFor(string text)
    {
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(90); Thread.Sleep(100))
        {
            if (lines.Lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return;
            if (process.HasExited) break;
        }
        throw new TimeoutException($"The game never said \"{text}\":\n{output}");
    }

    /// <summary>The process ends by itself (no thread or socket keeps it alive), with code 0 and no error logged.</summary>
    public void AssertExitsCleanly()
    {
        Assert.True(process.WaitForExit(20_000), $"The game is still running 20 s after quitting:\n{output}");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{output}");
        Assert.DoesNotContain("[error]", output);
    }

    /// <summary>Waits for the game's screenshot "Slikica N.jpg" in the folder and returns its path.</summary>
    public static string WaitForShot(string folder, int number)
    {
        string path = Path.Combine(folder, $"Slikica {number}.jpg");
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(30); Thread.Sleep(100))
            if (File.Exists(path) && new FileInfo(path).Length > 0)
            {
                Thread.Sleep(200); // written in one go, but give the writer its close
                return path;
            }
        throw new TimeoutException($"No screenshot {path}.");
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
