/*
 * Keeps the committed scene files equal to what their builders in code produce, and checks that
 * the city can be played from its file. The first test runs once for each scene in
 * ContentScenes.All and compares the whole text, so a changed builder needs its file written
 * again. The second registers the scenes, loads the city and drives with a scripted key.
 */
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Platform;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Content;

[Collection(GameStatics.Name)]
public class CommittedScenesTests
{
    public CommittedScenesTests() => GameStatics.Reset();

    public static TheoryData<string> SceneNames => new(ContentScenes.All.Select(s => s.name));

    /// <summary>Set CITYDRIVE_WRITE_SCENES=1 to write the builders' output over the committed files.</summary>
    [Theory]
    [MemberData(nameof(SceneNames))]
    public void CommittedFile_IsWhatTheBuilderMakes(string name)
    {
        string file = Path.Combine(ContentScenes.SourceFolder(AppContext.BaseDirectory), ContentScenes.All.Single(s => s.name == name).file);
        string built = ContentScenes.Rebuild(name);
        // The write comes before the checks, so a run with the variable set compares the file with
        // the text just written to it.
        if (Environment.GetEnvironmentVariable("CITYDRIVE_WRITE_SCENES") == "1") File.WriteAllText(file, built);
        Assert.True(File.Exists(file), $"{file} is missing; run the tests with CITYDRIVE_WRITE_SCENES=1 to write it.");
        Assert.True(File.ReadAllText(file) == built, $"{file} differs from what its builder makes; run with CITYDRIVE_WRITE_SCENES=1 to rewrite it.");
    }

    [Fact]
    public void City_LoadsFromItsFile_AndTheChosenCarDrivesOnIt()
    {
        using var host = TestHost.Create(new InputScript().HoldKey(5, 200, Key.Up));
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
        // The display shows the speed value times 1.5 with the fraction cut off, not rounded: 10.5
        // gives 15.75 and reads 15.
        Assert.Equal(((int)(car.speed * 1.5f)).ToString(), adapter.speedText!.text);
        // A tank below its capacity shows that driving used fuel.
        Assert.True(car.fuelTank < car.fuelTankCapacity);
    }
}
