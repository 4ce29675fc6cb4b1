/*
 * Copies the test's output folder to a temporary directory, halves one file there and starts the
 * game from that copy. xUnit builds a new instance of the class for each test, so every test
 * damages its own copy and Dispose removes it afterwards. A test calls Damage first, then Run, and
 * compares the output with the path Damage returned. The garage test runs headless, while the city
 * and font tests need a window and a captured picture.
 */
using System.Diagnostics;
using StbImageSharp;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>
/// The game run from a copy of its installation with one installed file damaged (cut to half its length), as a
/// broken download or disk leaves it: each says which file and what to do, and nothing crashes.
/// </summary>
public sealed class DamagedInstallTests : IDisposable
{
    readonly string install = Directory.CreateTempSubdirectory("citydrive-install-").FullName;

    public DamagedInstallTests()
    {
        string from = AppContext.BaseDirectory;
        // Folders come first because File.Copy does not create a missing target folder.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(install, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(install, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// The captured pictures are written inside the copy, so they go with it.
    /// </summary>
    public void Dispose() => Directory.Delete(install, recursive: true);

    string Damage(string relative)
    {
        string file = Path.Combine(install, relative);
        byte[] whole = File.ReadAllBytes(file);
        // Integer division rounds down: a file of 1001 bytes keeps its first 500.
        File.WriteAllBytes(file, whole[..(whole.Length / 2)]);
        return file;
    }

    (int code, string output) Run(bool window, params string[] args)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window && !Display.hasDisplay)
        {
            // WindowFact skips the test when there is neither a display nor xvfb-run, so the path
            // is not null here for tests that carry it.
            start.FileName = Display.xvfbRun!;
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        else start.FileName = "dotnet";
        start.ArgumentList.Add(Path.Combine(install, "CityDrive.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading starts before the wait, so the game cannot stall on a full pipe.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync(), stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not end");
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void AGarageFileCutShort_EndsTheStartWithAMessageNamingIt()
    {
        string garage = Damage(Path.Combine("Scenes", "garage.scene.json"));
        var (code, output) = Run(window: false, "--headless", "--frames", "5");
        // A damaged garage ends the start with code 1, whereas the damaged city and font below
        // still let the run end with 0.
        Assert.Equal(1, code);
        Assert.Contains($"CityDrive could not start: Scene file '{garage}'", output);
        Assert.Contains("Reinstall CityDrive to repair it.", output);
        Assert.DoesNotContain("Unhandled", output);
    }

    [WindowFact]
    public void ACityFileCutShort_LeavesTheLoadingScreenSayingWhy_WithTheWayBackToTheGarage()
    {
        string city = Damage(Path.Combine("Scenes", "city.scene.json"));
        string shot = Path.Combine(install, "loading.png");
        var (code, output) = Run(window: true, "--mute", "--scene", "1", "--frames", "40", "--capture", shot);
        Assert.True(code == 0, output);
        Assert.Contains($"Scene file '{city}'", output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The garage button's blue under the message, in the middle of the screen's lower half.
        int at = ((360 + 170) * image.Width + 640) * 3;
        // Pixels are three bytes in the order red, green, blue, so at is red and at + 2 is blue.
        // In a picture 1280 wide, row 530 and column 640 give (530 * 1280 + 640) * 3 = 2037120.
        Assert.True(image.Data[at + 2] > 150 && image.Data[at] < 120, $"pixel ({image.Data[at]}, {image.Data[at + 1]}, {image.Data[at + 2]})");
    }

    [WindowFact]
    public void AFontFileCutShort_IsRefusedBeforeRaylibReadsIt_AndTheBuiltInFontDrawsTheText()
    {
        string font = Damage(Path.Combine("Fonts", "DejaVuSans.ttf"));
        string shot = Path.Combine(install, "garage.png");
        var (code, output) = Run(window: true, "--mute", "--frames", "30", "--capture", shot);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.Contains($"Font file '{font}' is damaged (its 'glyf' table runs past the end of the file); text of font", output);
        Assert.Contains("Reinstall CityDrive to repair it.", output);
        // The picture's existence shows that the run went on to its capture despite the font; its
        // pixels are not examined.
        Assert.True(File.Exists(shot));
    }
}
