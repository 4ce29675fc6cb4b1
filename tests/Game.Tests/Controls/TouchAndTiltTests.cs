/*
 * Checks how swipes on a touch panel and sideways tilt of the device become steering and look
 * values. The panel tests hand their script to a new headless host, step to a chosen frame and
 * read the static values of PanelInput. The tilt tests feed in an acceleration, switch
 * TiltSteering on and read the horizontal axis from the installed VirtualAxisInput. Script frames
 * count from the host's first step, so the number of frames stepped decides which movement is
 * measured.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.VirtualAxes;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Controls;

[Collection(GameStatics.Name)]
public class TouchAndTiltTests
{
    const float Step = 0.02f;

    public TouchAndTiltTests() => GameStatics.Reset();

    /// <summary>A swipe panel over the right half of the screen, one physics step per frame.</summary>
    static GameHost Panel(InputScript script)
    {
        var host = TestHosts.Headless(script);
        var canvas = UiFactory.CreateCanvas(host, "HUD");
        Image panel = UiFactory.CreateImage(canvas.transform, "Panel", new(1, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0));
        // Spanning from half the width to the full width with no extra size makes the panel follow
        // the right half at whatever size the screen has. Its colour has zero alpha, yet it still
        // takes touches.
        panel.box!.spanMin = new Vector2(0.5f, 0);
        panel.box.spanMax = new Vector2(1, 1);
        panel.box.sizeBeyondSpan = Vector2.Zero;
        panel.sceneObject.AddComponent<PanelInput>();
        return host;
    }

    /// <summary>
    /// Same height, but x = 1000 falls in the right half and x = 200 in the left.
    /// </summary>
    static readonly Vector2 OnPanel = new(1000, 360), OffPanel = new(200, 360);

    /// <summary>
    /// Each pixel is worth 0.04, so 10 pixels give 0.4. At 100 pixels the plain product would be 4,
    /// but the limit of 40 pixels holds it at 1.6.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.4f)]
    [InlineData(-10f, -0.4f)]
    [InlineData(100f, 1.6f)]   // saturates at 40 pixels in a step
    public void Horizontal_MeasuresOneStepsMovement(float dx, float expected)
    {
        using var host = Panel(new InputScript().PointerDown(1, OnPanel).PointerMove(2, OnPanel + new Vector2(dx, 0)));
        host.RunFrames(2, Step);
        Assert.Equal(expected, PanelInput.Horizontal, 4);
        host.Step(Step);  // a finger resting from the next step on gives nothing
        Assert.Equal(0f, PanelInput.Horizontal);
    }

    /// <summary>
    /// The sign is turned round: a move up gives a negative value. All three moves are longer than
    /// a tenth of a pixel, so 0.5 and 30 give the same result.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -3.12f)]
    [InlineData(30f, -3.12f)]
    [InlineData(-0.2f, 3.12f)]
    public void Vertical_SaturatesAtATenthOfAPixel(float up, float expected)
    {
        using var host = Panel(new InputScript().PointerDown(1, OnPanel).PointerMove(2, OnPanel + new Vector2(0, up)));
        host.RunFrames(2, Step);
        Assert.Equal(expected, PanelInput.Vertical, 4);
    }

    /// <summary>
    /// What counts is where the touch begins. The first script goes down off the panel and then
    /// slides onto it, which must not be taken as a swipe.
    /// </summary>
    [Fact]
    public void ATouchFromOffThePanel_OrALiftedFinger_GivesNothing()
    {
        using var host = Panel(new InputScript().PointerDown(1, OffPanel).PointerMove(2, OnPanel).PointerMove(3, OnPanel + new Vector2(30, 30)));
        host.RunFrames(3, Step);
        var panel = host.FindComponent<PanelInput>()!;
        Assert.False(panel.imaTouch);
        Assert.Equal(0f, PanelInput.Horizontal);
        Assert.Equal(0f, PanelInput.Vertical);

        ((HeadlessBackend)host.backend).Play(new InputScript().PointerUp(1).PointerDown(2, OnPanel).PointerMove(3, OnPanel + new Vector2(20, 0)).PointerUp(4));
        host.RunFrames(3, Step);
        Assert.True(panel.imaTouch);
        Assert.Equal(0.8f, PanelInput.Horizontal, 4);
        host.Step(Step);
        Assert.False(panel.imaTouch);
        Assert.Equal(Vector2.Zero, panel.touchEnd);
        Assert.Equal(0f, PanelInput.Horizontal);
    }

    /// <summary>
    /// Steering is the sideways acceleration times 1.6: 0.05 gives 0.08, and -2 gives -3.2, which
    /// is clamped to -1. GetZRotation returns the reading itself, before scaling, dead zone or
    /// clamp.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 0f)]     // 0.064 lies in the dead zone
    [InlineData(0.05f, 0.08f)]
    [InlineData(-0.05f, -0.08f)]
    [InlineData(0.7f, 1f)]      // 1.12 clamped
    [InlineData(-2f, -1f)]
    public void Tilt_DeadZoneAndClamp(float sidewaysG, float steering)
    {
        using var host = TestHosts.Headless(new InputScript().Acceleration(1, new Vector3(sidewaysG, 0, 0)));
        var axes = VirtualAxisInput.Install(host);
        var tilt = new SceneObject(host, "Car chooser").AddComponent<TiltSteering>();
        // This frame must come before EnableTilt, because the component's own start step switches
        // tilt off and would undo an earlier call.
        host.Step(Step);
        tilt.EnableTilt();
        host.RunFrames(2, Step);
        Assert.Equal(steering, axes.GetAxis(VirtualAxisNames.Horizontal), 4);
        Assert.Equal(sidewaysG, tilt.GetZRotation());

        tilt.DisableTilt();
        host.RunFrames(2, Step);  // untracked in the next frame step, counted out from the frame after
        Assert.Equal(0f, axes.GetAxis(VirtualAxisNames.Horizontal));
    }

    /// <summary>
    /// The component starts while no axis service exists, so it has to look for one again later. A
    /// reading of 0.5 then gives 0.5 * 1.6 = 0.8.
    /// </summary>
    [Fact]
    public void Tilt_FoundItsFacilityInstalledAfterItStarted()
    {
        using var host = TestHosts.Headless(new InputScript().Acceleration(1, new Vector3(0.5f, 0, 0)));
        var tilt = new SceneObject(host, "Car chooser").AddComponent<TiltSteering>();
        host.Step(Step);
        var axes = VirtualAxisInput.Install(host);
        tilt.EnableTilt();
        host.RunFrames(3, Step);
        Assert.Equal(0.8f, axes.GetAxis(VirtualAxisNames.Horizontal), 4);
    }
}
