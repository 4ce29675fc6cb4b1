using StbImageSharp;
using Xunit;

namespace CityDrive.Tests.Window;

public class WindowSmokeTests
{
    [WindowFact]
    public void DemoScene_DrawsSixtyFrames_AndItsScreenshotShowsASceneNotOneColour()
    {
        string folder = Path.Combine(Path.GetTempPath(), "citydrive-smoke-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(folder, "sub", "demo.jpg");
        try
        {
            var (code, output) = Display.RunGame(["--scene", "demo", "--frames", "60", "--capture", shot, "--mute", "--width", "1280", "--height", "720"], TimeSpan.FromSeconds(90));
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            Assert.DoesNotContain("[error]", output);
            Assert.Contains("Screenshot saved to " + shot, output);
            Assert.DoesNotContain("is missing", output);

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var colours = new HashSet<int>();
            double sum = 0, sumSquares = 0;
            var data = image.Data;
            for (int i = 0; i < data.Length; i += 3)
            {
                colours.Add(data[i] >> 3 << 10 | data[i + 1] >> 3 << 5 | data[i + 2] >> 3);
                double lum = 0.3 * data[i] + 0.59 * data[i + 1] + 0.11 * data[i + 2];
                sum += lum;
                sumSquares += lum * lum;
            }
            int n = data.Length / 3;
            double spread = Math.Sqrt(sumSquares / n - (sum / n) * (sum / n));
            Assert.True(colours.Count > 300, $"only {colours.Count} distinct colours");
            Assert.True(spread > 15, $"luminance spread only {spread:0.0}");
            // Sky above, lit ground below: the top rows are bluer than the bottom rows.
            Assert.True(Blueness(data, image.Width, 0, 40) > Blueness(data, image.Width, 560, 600) + 10);
            // The HUD's button sits at the lower left (canvas origin lower left, y up), drawn in its blue.
            int at = ((image.Height - 30) * image.Width + 40) * 3;
            Assert.True(data[at + 2] > 170 && data[at] < 110, $"button pixel ({data[at]}, {data[at + 1]}, {data[at + 2]})");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    static double Blueness(byte[] rgb, int width, int fromRow, int toRow)
    {
        double b = 0, rg = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = 300; x < width - 300; x++)
            {
                int i = (y * width + x) * 3;
                b += rgb[i + 2];
                rg += (rgb[i] + rgb[i + 1]) / 2.0;
            }
        return (b - rg) / ((toRow - fromRow) * (width - 600));
    }

    [WindowFact]
    public void RenderScale_BelowOne_StillFillsTheWindow()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"citydrive-scale-{Guid.NewGuid():N}.jpg");
        try
        {
            var (code, output) = Display.RunGame(["--scene", "demo", "--render-scale", "0.5", "--frames", "20", "--capture", shot, "--mute"], TimeSpan.FromSeconds(90));
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            Assert.DoesNotContain("[error]", output);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            // The stretched 3D image reaches the far corner: that pixel is ground, not the black of an unfilled window.
            int i = ((image.Height - 5) * image.Width + image.Width / 2) * 3;
            Assert.True(image.Data[i] + image.Data[i + 1] + image.Data[i + 2] > 60);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void WithoutASoundDevice_TheGameSaysSoOnceAndNothingElse()
    {
        var (code, output) = Display.RunGame(["--scene", "demo", "--frames", "5"], TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        // Where a sound card exists the device opens and no line is due; either way the libraries stay quiet.
        Assert.True(output.Split('\n').Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, output);
        Assert.DoesNotContain("ALSA", output);
        Assert.DoesNotContain("AUDIO:", output);
    }

    [WindowFact]
    public void TheCity_DrawsEveryKindOfSurface_WithoutAShaderFailing()
    {
        // Glass (reflective), textured facades, unlit windows, shadowed streets and lamp-lit tunnel mouths each draw
        // with a shader variant of their own: one that fails to compile stops the game at its first draw.
        string shot = Path.Combine(Path.GetTempPath(), $"citydrive-city-{Guid.NewGuid():N}.jpg");
        try
        {
            var (code, output) = Display.RunGame(["--scene", "2", "--frames", "30", "--capture", shot, "--mute"], TimeSpan.FromSeconds(120));
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            Assert.DoesNotContain("[error]", output);
            Assert.DoesNotContain("did not compile", output);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            var colours = new HashSet<int>();
            for (int i = 0; i < image.Data.Length; i += 3)
                colours.Add(image.Data[i] >> 3 << 10 | image.Data[i + 1] >> 3 << 5 | image.Data[i + 2] >> 3);
            Assert.True(colours.Count > 300, $"only {colours.Count} distinct colours");
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
