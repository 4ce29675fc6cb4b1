/*
 * Tests PlayerChoicesFile, which keeps the player's choices as text under string keys, against
 * real files: missing, damaged, unreadable and in a read-only folder. A "run" of the game is one
 * headless host, so a test that needs the next run makes a second host and a new PlayerChoicesFile
 * on the same path. The last tests load real scenes and check that the choices reach the car, the
 * camera, the light and the menus. Those scenes change static settings, which are reset around
 * each test.
 */
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Settings;
using CityDrive.Testing;
using Xunit;

namespace CityDrive.Tests.Settings;

/// <summary>The player's choices in their settings file on real folders, and the game reading them back.</summary>
[Collection(InProcessScenes.Name)]
public sealed class PlayerChoicesFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each row of data, so none sees another's
    /// folder.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("citydrive-config-").FullName;
    /// <summary>
    /// Neither this file nor its CityDrive folder exists at first; a test that plants a file
    /// creates the folder itself.
    /// </summary>
    string file => Path.Combine(folder, "CityDrive", "settings.json");

    /// <summary>
    /// Reset before as well as after, since another class may have left the statics changed.
    /// </summary>
    public PlayerChoicesFileTests() => InProcessScenes.Reset();

    public void Dispose()
    {
        InProcessScenes.Reset();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The caller must dispose the host; the list holds what it logged.
    /// </summary>
    static (GameHost host, List<string> log) Host() => (TestHosts.Headless(out var log), log);

    [Fact]
    public void AChoice_IsWrittenAtOnce_Whole_AndReadBackByTheNextRun()
    {
        var (host, log) = Host();
        using (host)
        {
            var choices = new PlayerChoicesFile(file, host.log);
            Assert.Null(choices.Get("drift"));
            // A missing file is no damage: the choice is null and the log has one line with the
            // path.
            Assert.Single(log, l => l.Contains("No settings file yet at " + file));
            choices.Set("drift", "true");
            choices.Set("controls", "Tilt");
        }
        Assert.Equal([file], Directory.GetFiles(Path.GetDirectoryName(file)!)); // no part file left
        var (next, _) = Host();
        using (next)
        {
            var again = new PlayerChoicesFile(file, next.log);
            Assert.Equal(("true", "Tilt"), (again.Get("drift"), again.Get("controls")));
        }
    }

    [Theory]
    [InlineData("{\"drift\": \"tr")] // cut short
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"drift\": true}")] // a value of the wrong kind
    [InlineData("")]
    public void ADamagedFile_GivesTheDefaults_WithOneLine_AndIsWrittenAnewAtTheNextChange(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        var (host, log) = Host();
        using (host)
        {
            var choices = new PlayerChoicesFile(file, host.log);
            Assert.Null(choices.Get("drift"));
            Assert.Single(log, l => l.Contains($"The settings file {file} is damaged"));
            Assert.Equal(text, File.ReadAllText(file)); // nothing is written until the player changes something
            // Setting another key than the damaged one is enough to replace the whole file, which
            // the next run then reads without complaint.
            choices.Set("music", "false");
        }
        var (next, nextLog) = Host();
        using (next)
        {
            Assert.Equal("false", new PlayerChoicesFile(file, next.log).Get("music"));
            Assert.DoesNotContain(nextLog, l => l.Contains("damaged"));
        }
    }

    [Fact]
    public void AnUnreadableFile_GivesTheDefaults_WithOneLine()
    {
        Directory.CreateDirectory(file); // a folder where the file should be: it cannot be read as one
        var (host, log) = Host();
        using (host)
        {
            Assert.Null(new PlayerChoicesFile(file, host.log).Get("drift"));
            Assert.Single(log, l => l.Contains($"The settings file {file} cannot be read"));
        }
    }

    [Fact]
    public void AReadOnlyFolder_KeepsTheChoicesForTheRun_WithOneLine_AndNoCrash()
    {
        using var readOnly = new ReadOnlyFolder();
        string inside = Path.Combine(readOnly.path, "settings.json");
        var (host, log) = Host();
        using (host)
        {
            var choices = new PlayerChoicesFile(inside, host.log);
            // Two changes fail to save, yet the log may hold one line about it, and both values
            // must still be readable from memory.
            choices.Set("drift", "true");
            choices.Set("music", "false");
            Assert.Equal(("true", "false"), (choices.Get("drift"), choices.Get("music")));
            Assert.Single(log, l => l.Contains($"The settings cannot be saved to {inside}"));
        }
        // The failed saves must leave no part file behind either.
        Assert.Empty(Directory.GetFileSystemEntries(readOnly.path));
    }

    [Fact]
    public void TheGarage_StartsFromTheColourAndSchemeChosenInTheLastRun()
    {
        var red = new Color(0.8f, 0.1f, 0.2f, 1f);
        Garage(garage =>
        {
            garage.ChangeCarColor(red);
            garage.ChangeOption(2);
        });
        // Clears the statics so that the second garage can get its colour and scheme from the file
        // alone; without this, values left from the first would pass the checks.
        CarSettings.Reset();
        Garage(garage =>
        {
            // Option 2 in the menu stands for Tilt, so the scheme and the selected index are
            // checked together.
            Assert.Equal((red, ControlOption.Tilt, 2), (CarSettings.carColor, CarSettings.controlOption, garage.selectedOption));
            Assert.Equal(red, garage.host.FindComponent<CarPainter>()!.bodyColor);
        });
    }

    /// <summary>
    /// Plays one run in the garage, scene 0: each call makes a new host on the same settings file,
    /// steps one frame and then hands over the menu.
    /// </summary>
    void Garage(Action<GarageMenuScript> act)
    {
        using GameHost host = TestHosts.Headless();
        // The launch settings carry the choices and are registered before the scene loads, so its
        // scripts can find them from their first frame.
        host.services.Register<CityDrive.Game.Platform.ILaunchSettings>(new LaunchSettings { choices = new PlayerChoicesFile(file, host.log) });
        CityDrive.Packages.VirtualAxes.DesktopAxes.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene(0);
        host.Step(1f / 60f);
        act(host.FindComponent<GarageMenuScript>()!);
    }

    [Theory]
    [InlineData(null, 1.3f)] // the file's choice
    [InlineData(0.5f, 0.5f)] // the command line wins
    public void TheGraphicsPanelsChoices_HoldAtTheNextStart_UnlessTheCommandLineSaysOtherwise(float? commandLine, float expected)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Numbers and switches are written as JSON strings too, because a bare true counts as
        // damage.
        File.WriteAllText(file, "{\"renderScale\": \"1.3\", \"drawDistance\": \"250\", \"shadows\": \"false\", \"drift\": \"true\", \"music\": \"false\"}");
        using GameHost host = TestHosts.Headless();
        host.services.Register<CityDrive.Game.Platform.ILaunchSettings>(new LaunchSettings { renderScale = commandLine, choices = new PlayerChoicesFile(file, host.log) });
        CityDrive.Packages.VirtualAxes.DesktopAxes.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene("track");
        for (int i = 0; i < 3; i++) host.Step(1f / 60f);

        var display = host.FindComponent<OptimizationDisplay>()!;
        Assert.Equal(expected, host.rendering.quality.renderScale);
        Assert.Equal(250f, display.cam!.farClipPlane);
        Assert.Equal(CityDrive.Engine.Rendering.LightShadows.None, display.sun!.shadows);
        // The panel shows the distance with two decimals, so "250" in the file reads "250.00".
        Assert.Equal("250.00", display.distText!.text);
        Assert.True(DriftMode.isDriftModeEnabled);
        // Music switched off shows as the active "off" button.
        Assert.True(host.FindComponent<MusicManager>()!.musicBtnOff!.activeSelf);
    }
}
