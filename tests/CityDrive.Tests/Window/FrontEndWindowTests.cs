using StbImageSharp;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>The executable's front end as a player starts it: the garage first, and the launch settings reaching the city.</summary>
public class FrontEndWindowTests
{
    [WindowFact]
    public void PlainStart_OpensTheGarage_ShowingTheRedCarBesideTheMenu()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"citydrive-garage-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output) = Display.RunGame(["--frames", "40", "--capture", shot, "--mute", "--width", "1280", "--height", "720"], TimeSpan.FromSeconds(90));
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            Assert.DoesNotContain("[error]", output);
            Assert.Contains("Scene 'garage' loaded.", output);

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            (int r, int g, int b) Pixel(int x, int yFromTop)
            {
                int i = (yFromTop * image.Width + x) * 3;
                return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            }
            // The play button at the panel's foot is green; the panel above it is dark.
            var play = Pixel(1055, 640);
            Assert.True(play.g > 140 && play.r < 90, $"play button pixel {play}");
            var panel = Pixel(1240, 470);
            Assert.True(panel.r + panel.g + panel.b < 120, $"panel pixel {panel}");
            // The garage car, in its default red, fills a good part of the left of the picture.
            int red = 0;
            for (int y = 220; y < 460; y += 4)
                for (int x = 150; x < 750; x += 4)
                {
                    var p = Pixel(x, y);
                    if (p.r > 120 && p.g < 70 && p.b < 70) red++;
                }
            Assert.True(red > 800, $"only {red} red samples");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void CarOption_NamingNoCar_IsRefusedBeforeTheRun_WithTheCarsThereAre()
    {
        var (code, output) = Display.RunGame(["--headless", "--scene", "2", "--car", "Lorry", "--frames", "20"], TimeSpan.FromSeconds(90));
        Assert.True(code == 2, $"exit code {code}:\n{output}");
        Assert.Contains("--car needs one of Hatchback, Sedan, Pickup, Truck, Player Car, not 'Lorry'.", output);
        Assert.DoesNotContain("Scene", output);
    }
}
