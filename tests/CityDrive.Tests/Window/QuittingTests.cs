using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Tests.Support;
using StbImageSharp;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>
/// Quitting the game as a player does, in a real window on a display of the test's own: Escape asks first and
/// Escape or No goes back; Yes or Enter quits, and so does closing the window. The process ends by itself each
/// time, online too. (That the server sees an online game leave is tried in the game's own server-process tests.)
/// </summary>
public class QuittingTests
{
    // The dialog's buttons in a 1280x720 window (the dialog's canvas is laid out for that size).
    static readonly VirtualDisplay.Point Yes = new(555, 410), No = new(725, 410), Away = new(640, 700);

    [QuitFact]
    public void Escape_AsksWithADialog_NoAndEscapeGoBack_EnterQuits_AlsoWhileOnlinePlayIsStillTryingToConnect()
    {
        string shots = Directory.CreateTempSubdirectory("citydrive-quit-").FullName;
        try
        {
            using var display = new VirtualDisplay();
            // The test track: a driving scene with the whole HUD, lighter to draw than the city; online against a
            // server that is not there, so the client's sockets are still at work when the player quits.
            using var game = GameProcess.Start(display, "--scene", "track", "--online", "--server", "127.0.0.1", "--port", ClosedPort().ToString(), "--screenshots", shots);
            int shot = Playing(game, display, shots);

            display.Press("Escape");
            display.Press("space");
            Assert.True(DialogShows(WaitForShot(shots, shot++)), "the dialog after Escape");
            display.Click(No);
            display.Press("space");
            Assert.False(DialogShows(WaitForShot(shots, shot++)), "the dialog after No");
            display.Press("Escape");
            display.Press("Escape");
            display.Press("space");
            Assert.False(DialogShows(WaitForShot(shots, shot)), "the dialog after Escape twice");
            Assert.False(game.process.HasExited, game.output);

            display.Press("Escape");
            display.Press("Return");
            game.AssertExitsCleanly();
        }
        finally { Directory.Delete(shots, recursive: true); }
    }

    /// <summary>A loopback port nothing listens on: one the system just gave out and took back.</summary>
    static int ClosedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [QuitFact]
    public void TheYesButtonQuits_AndSoDoesClosingTheWindow()
    {
        string shots = Directory.CreateTempSubdirectory("citydrive-quit-").FullName;
        try
        {
            using var display = new VirtualDisplay();
            using (var game = GameProcess.Start(display, "--scene", "track", "--screenshots", shots))
            {
                int shot = Playing(game, display, shots);
                display.Press("Escape");
                display.Press("space");
                Assert.True(DialogShows(WaitForShot(shots, shot)), "the dialog after Escape");
                display.Click(Yes);
                game.AssertExitsCleanly();
            }
            using (var game = GameProcess.Start(display, "--scene", "track", "--screenshots", shots))
            {
                Playing(game, display, shots);
                display.CloseWindow(display.WaitForWindow("CityDrive", Away));
                game.AssertExitsCleanly();
            }
        }
        finally { Directory.Delete(shots, recursive: true); }
    }

    /// <summary>
    /// Waits until the game in the window plays and reads the keys: Space until a screenshot comes (a loaded machine
    /// may take many seconds for the first frames). Returns the number of the next screenshot.
    /// </summary>
    static int Playing(GameProcess game, VirtualDisplay display, string shots)
    {
        game.WaitFor("Scene 'track' loaded.");
        display.WaitForWindow("CityDrive", Away);
        int before = Directory.GetFiles(shots, "Slikica *.jpg").Length;
        for (int tries = 0; tries < 20; tries++)
        {
            display.Press("space");
            Thread.Sleep(500);
            int now = Directory.GetFiles(shots, "Slikica *.jpg").Length;
            if (now > before) return now;
        }
        throw new TimeoutException($"The game saved no screenshot for Space in 20 tries:\n{game.output}");
    }

    /// <summary>The Yes button's red where the open dialog puts it, and the panel's dark beside it.</summary>
    static bool DialogShows(string jpeg)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(jpeg), ColorComponents.RedGreenBlue);
        (int r, int g, int b) Pixel(VirtualDisplay.Point p)
        {
            int i = (p.y * image.Width + p.x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
        var yes = Pixel(Yes with { y = Yes.y + 15 });
        var panel = Pixel(new VirtualDisplay.Point(640, 330));
        return yes.r > 140 && yes.g < 90 && yes.b < 90 && panel.r + panel.g + panel.b < 90;
    }

    static string WaitForShot(string folder, int number)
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

    /// <summary>The game's executable in a window on the display, its output kept.</summary>
    sealed class GameProcess : IDisposable
    {
        readonly LogLines lines = new();
        public readonly Process process;

        GameProcess(Process process) => this.process = process;

        public string output => string.Join('\n', lines.Lines);

        public static GameProcess Start(VirtualDisplay display, params string[] args)
        {
            var start = display.On(new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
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

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }
}

/// <summary>A test that acts on a window of its own display; skipped, with the reason, where Xvfb or xdotool is missing.</summary>
public sealed class QuitFactAttribute : FactAttribute
{
    public QuitFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !VirtualDisplay.available) Skip = "Needs Linux with Xvfb and xdotool (apt packages xvfb, xdotool).";
    }
}
