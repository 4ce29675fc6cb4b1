/*
 * Holds the committed scene files to the code that builds them, and shows that the city file gives
 * a playable game. The first test runs once per registered scene and compares text only, so it
 * loads nothing into a host. The second loads the city with scripted input and reads the car's
 * state after 200 frames.
 */
using CityDrive.Testing;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Content.Tests.Scenes;

[Collection(GameStatics.Name)]
public class CommittedScenesTests
{
    public CommittedScenesTests() => GameStatics.Reset();

    const string Rewrite = "write the files anew with `dotnet run --project src/SceneTool -- rebuild` and review the change";

    /// <summary>
    /// Taken from the registered scenes, so a scene added there gets its own case without a change
    /// here.
    /// </summary>
    public static TheoryData<string> SceneNames => new(ContentScenes.All.Select(s => s.name));

    /// <summary>Only compares: the scene tool is what writes the files (`dotnet run --project src/SceneTool -- rebuild`).</summary>
    [Theory]
    [MemberData(nameof(SceneNames))]
    public void CommittedFile_IsWhatTheBuilderMakes(string name)
    {
        string file = Path.Combine(ContentScenes.SourceFolder(AppContext.BaseDirectory), ContentScenes.All.Single(s => s.name == name).file);
        string built = ContentScenes.Rebuild(name);
        Assert.True(File.Exists(file), $"{file} is missing; {Rewrite}");
        // Compared exactly, so a difference in white space or line ends fails too. Assert.True is
        // used so that the failure tells how to rebuild the file.
        Assert.True(File.ReadAllText(file) == built, $"{file} differs from what its builder makes; {Rewrite}");
    }

    [Fact]
    public void City_LoadsFromItsFile_AndTheChosenCarDrivesOnIt()
    {
        // The input script is handed over when the host is created, before any frame runs.
        using var host = TestHosts.Headless(new InputScript().HoldKey(5, 200, Key.Up));
        CityDrive.Packages.VirtualAxes.DesktopAxes.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene(2);
        host.RunFrames(200, 1f / 60f);
        // The chooser starts with its first candidate, the hatchback: the only car switched on, driving the HUD.
        RealisticCarAdapter adapter = Assert.Single(host.FindComponents<RealisticCarAdapter>());
        Assert.Equal("Hatchback", adapter.name);
        Assert.Empty(host.FindComponents<CarController>());
        IVehicleCar car = adapter.packageCar!;
        Assert.NotNull(adapter.speedText);
        Assert.True(car.speed > 10f, $"speed value {car.speed}");
        // The read-out is the speed times 1.5 with the fraction cut off, not rounded: a speed of
        // 10.5 gives 15.75 and shows "15".
        Assert.Equal(((int)(car.speed * 1.5f)).ToString(), adapter.speedText!.text);
        Assert.True(car.fuelTank < car.fuelTankCapacity);
    }
}
