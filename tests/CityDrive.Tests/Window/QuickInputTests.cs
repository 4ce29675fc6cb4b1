using System.Diagnostics;
using StbImageSharp;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>
/// Clicks and key taps quicker than a frame, as a touchpad's tap-to-click and xdotool give them, reach the game in
/// a real window: a click on PLAY leaves the garage, Space tapped writes a screenshot, a click on the music button
/// switches the music off.
/// </summary>
public class QuickInputTests
{
    // Where the garage's PLAY and the city HUD's music button sit in a 1280x720 window.
    static readonly VirtualDisplay.Point Play = new(1055, 625), Music = new(1175, 124), Road = new(640, 300);

    [QuitFact]
    public void QuickClickOnPlay_LeavesTheGarage_TappedSpaceSavesAScreenshot_QuickClickSwitchesTheMusicOff()
    {
        string shots = Directory.CreateTempSubdirectory("citydrive-quick-").FullName;
        try
        {
            using var display = new VirtualDisplay();
            using var game = GameProcess.Start(display, "--screenshots", shots);
            game.WaitFor("Scene 'garage' loaded.");
            display.WaitForWindow("CityDrive", Play);
            display.QuickClick(Play);
            game.WaitFor("Scene 'city' loaded.");

            display.MovePointer(Road);
            int shot = FirstShot(game, display, shots);
            Assert.False(MusicIsOff(GameProcess.WaitForShot(shots, shot - 1)), "the music button before the click");
            display.QuickClick(Music);
            display.MovePointer(Road);
            Thread.Sleep(1000);
            display.Tap("space");
            Assert.True(MusicIsOff(GameProcess.WaitForShot(shots, shot)), "the music button after the click");
            Assert.DoesNotContain("[error]", game.output);
        }
        finally { Directory.Delete(shots, recursive: true); }
    }

    /// <summary>
    /// Taps Space until a screenshot comes (a loaded machine may take many seconds for the city's first frames);
    /// returns the number of the next one.
    /// </summary>
    static int FirstShot(GameProcess game, VirtualDisplay display, string shots)
    {
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(60);)
        {
            display.Tap("space");
            Thread.Sleep(1000);
            int saved = Directory.GetFiles(shots, "Slikica *.jpg").Length;
            if (saved > 0)
            {
                Thread.Sleep(1000); // taps still on their way give their screenshots before the count is taken
                return Directory.GetFiles(shots, "Slikica *.jpg").Length;
            }
        }
        throw new TimeoutException($"The game saved no screenshot for Space tapped for 60 s:\n{game.output}");
    }

    /// <summary>The music button turns from the HUD's dark blue to red when the music is off.</summary>
    static bool MusicIsOff(string jpeg)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(jpeg), ColorComponents.RedGreenBlue);
        int i = (140 * image.Width + 1100) * 3;
        var (r, b) = (image.Data[i], image.Data[i + 2]);
        return r > b + 20;
    }
}
