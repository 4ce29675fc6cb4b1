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
            Assert.True(DialogShows(GameProcess.WaitForShot(shots, shot++)), "the dialog after Escape");
            display.Click(No);
            display.Press("space");
            Assert.False(DialogShows(GameProcess.WaitForShot(shots, shot++)), "the dialog after No");
            display.Press("Escape");
            display.Press("Escape");
            display.Press("space");
            Assert.False(DialogShows(GameProcess.WaitForShot(shots, shot)), "the dialog after Escape twice");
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
                Assert.True(DialogShows(GameProcess.WaitForShot(shots, shot)), "the dialog after Escape");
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
}

/// <summary>A test that acts on a window of its own display; skipped, with the reason, where Xvfb or xdotool is missing.</summary>
public sealed class QuitFactAttribute : FactAttribute
{
    public QuitFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !VirtualDisplay.available) Skip = "Needs Linux with Xvfb and xdotool (apt packages xvfb, xdotool).";
    }
}
