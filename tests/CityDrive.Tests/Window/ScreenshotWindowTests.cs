using System.Diagnostics;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>Space in the city when the screenshot cannot be written: the window's notice and the folder tell the truth.</summary>
public class ScreenshotWindowTests
{
    [WindowFact]
    public void AScreenshotPastTheFileSizeLimit_IsReportedNotSaved_AndLeavesNothingInTheFolder()
    {
        string shots = Directory.CreateTempSubdirectory("citydrive-full-").FullName;
        try
        {
            using var display = new VirtualDisplay();
            // A JPEG of the city is some 100 KB; 40 KB is what the disk has left.
            using var game = GameProcess.StartWithFileSizeLimit(display, 40, "--scene", "city", "--screenshots", shots);
            game.WaitFor("Scene 'city' loaded.");
            display.WaitForWindow("CityDrive", new VirtualDisplay.Point(640, 300));
            for (var clock = Stopwatch.StartNew(); !game.output.Contains("not saved", StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromSeconds(60);)
            {
                display.Tap("space");
                Thread.Sleep(1000);
            }
            Assert.Contains($"Screenshot '{Path.Combine(shots, "Slikica 0.jpg")}' not saved: the file is too large", game.output);
            Assert.DoesNotContain("Screenshot saved", game.output);
            Assert.DoesNotContain("threw", game.output);
            Assert.Empty(Directory.GetFileSystemEntries(shots)); // no truncated picture, no part file
        }
        finally { Directory.Delete(shots, recursive: true); }
    }
}
