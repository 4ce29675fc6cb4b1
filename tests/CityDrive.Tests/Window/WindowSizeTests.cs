/*
 * Starts the game as a child process on a 1280x720 virtual display, asks for a far larger window,
 * and judges the result from outside by exit code, printed lines and the size of the captured
 * picture.
 */
using System.Diagnostics;
using StbImageSharp;
using Xunit;

namespace CityDrive.Tests.Window;

public class WindowSizeTests
{
    [WindowFact]
    public void AWindowLargerThanTheDisplay_OpensAtTheDisplaysSize_AndSaysSo()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"citydrive-size-{Guid.NewGuid():N}.png");
        using var display = new VirtualDisplay(); // 1280x720
        var start = display.On(new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CityDrive.dll"));
        foreach (string a in new[] { "--mute", "--width", "16384", "--height", "16384", "--render-scale", "2", "--frames", "10", "--capture", shot })
            start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            // Both pipes are drained while the game runs: a child that fills a redirected pipe
            // nobody reads would block, and the wait below would time out.
            Task<string> stdout = process.StandardOutput.ReadToEndAsync(), stderr = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(90_000), "the game did not end");
            string output = stdout.Result + stderr.Result;
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{output}");
            Assert.Contains("The window asked for, 16384x16384, is larger than the display (1280x720); it opens at the display's size.", output);
            Assert.DoesNotContain("[error]", output);
            Assert.DoesNotContain("Framebuffer has incomplete attachment", output);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 720), (image.Width, image.Height));
        }
        finally
        {
            // Runs after a failed assertion too; deleting a file that was never written does
            // nothing, so the first failure is the one reported.
            File.Delete(shot);
        }
    }
}
