using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Content.Tests.Scenes;

/// <summary>The control scheme chosen in the garage, on the committed scene files, as a player reaches the city.</summary>
[Collection(GameStatics.Name)]
public sealed class SchemeThroughScenesTests : IDisposable
{
    readonly GameHost host = TestHosts.Headless();
    readonly IVirtualAxes axes;

    public SchemeThroughScenesTests()
    {
        GameStatics.Reset();
        axes = CityDrive.Packages.VirtualAxes.DesktopAxes.Install(host);
        ContentScenes.Register(host);
    }

    public void Dispose() => host.Dispose();

    void ChooseAndDrive(int schemePresses)
    {
        host.scenes.LoadScene(0);
        host.Step(1f / 60f);
        for (int i = 0; i < schemePresses; i++) Taps.Tap(host, host.Find("Control Scheme")!);
        Taps.Tap(host, host.Find("Play")!);
        for (int i = 0; i < 600 && host.scenes.activeScene.buildIndex != 2; i++) host.Step(1f / 60f);
        Assert.Equal(2, host.scenes.activeScene.buildIndex);
        Taps.Run(host, 0.5f);
    }

    [Fact]
    public void TiltChosenInTheGarage_SteersInTheCity_WithTheOnScreenSteeringHidden()
    {
        ChooseAndDrive(2);
        Assert.True(TiltSteering.isTiltActive);
        Assert.Null(host.Find("Arrows"));
        Assert.Null(host.Find("Wheel"));
        Assert.NotNull(host.Find("Pedals"));
        Assert.NotNull(host.Find("Tilt Off"));

        ((HeadlessBackend)host.backend).Play(new InputScript().Acceleration(1, new Vector3(0.5f, 0, -0.8f)));
        Taps.Run(host, 0.1f);
        Assert.Equal(0.8f, axes.GetAxis(VirtualAxisNames.Horizontal), 3);
        IVehicleCar? first = host.FindComponent<ChangeCar>()!.cars[0].GetComponentInChildren<IVehicleCar>(includeInactive: true);
        if (first != null) Assert.False(first.counterSteering);
    }

    [Fact]
    public void WheelChosenInTheGarage_ShowsTheWheelAndPedals()
    {
        ChooseAndDrive(1);
        Assert.False(TiltSteering.isTiltActive);
        Assert.NotNull(host.Find("Wheel"));
        Assert.NotNull(host.Find("Pedals"));
        Assert.Null(host.Find("Arrows"));
    }

    [Theory]
    [InlineData(ControlOption.Arrows, "Arrows")]
    [InlineData(ControlOption.Wheel, "Wheel", "Pedals")]
    [InlineData(ControlOption.Tilt, "Pedals")]
    public void FromTheFirstCityFrame_TheHudShowsWithOnlyTheChosenSchemesControls(ControlOption scheme, params string[] shown)
    {
        CarSettings.controlOption = scheme;
        host.scenes.LoadScene(1);
        int frames = 0;
        while (host.scenes.activeScene.buildIndex != 2 && frames++ < 600) host.Step(1f / 60f);
        Assert.Equal(2, host.scenes.activeScene.buildIndex);
        // The city is switched on at the end of the frame that finished loading it; the next frame runs the start
        // steps and is the first drawn. From there on every frame shows the HUD with the chosen set alone.
        for (int frame = 0; frame < 20; frame++)
        {
            host.Step(1f / 60f);
            string[] showing = new[] { "Arrows", "Wheel", "Pedals" }.Where(n => host.Find(n) != null).ToArray();
            Assert.Equal(shown, showing);
            Assert.NotNull(host.Find("HUD"));
            Assert.Null(host.Find("Car Select")); // no overlay flashes before the HUD
        }
    }
}
