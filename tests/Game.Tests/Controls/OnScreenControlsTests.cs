/*
 * Plays scripted pointer input into a headless HUD and checks the steering and drive axes, how the
 * controls look, and which groups of them each scheme shows. The nested Hud owns the host: it
 * installs the axes, builds the controls and runs one frame, after which a test finds an element's
 * centre, plays a script against it and steps on. The chosen scheme and the tilt flag are static,
 * so tests set them before they build a host, and the shared collection keeps these tests from
 * running in parallel with others that use the same statics.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content.Hud;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.VirtualAxes;
using CityDrive.Packages.VirtualAxes.OnScreen;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Controls;

/// <summary>The HUD's driving controls worked through the real UI with a scripted pointer, as a mouse would.</summary>
[Collection(GameStatics.Name)]
public class OnScreenControlsTests
{
    const float Step = 0.02f;

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so the statics are reset
    /// before every one of them.
    /// </summary>
    public OnScreenControlsTests() => GameStatics.Reset();

    /// <summary>
    /// Owns the host, so a test holds it in a using declaration and the host goes when the test
    /// ends, even on a failed assert.
    /// </summary>
    sealed class Hud : IDisposable
    {
        public readonly GameHost host = TestHosts.Headless();
        public readonly VirtualAxisInput axes;
        public readonly Transform root;

        /// <summary>
        /// The host already exists here, made by its field initializer. The body builds the
        /// controls and steps one frame, so a control scheme has to be chosen before this runs, and
        /// positions and visibility can be read as soon as it returns.
        /// </summary>
        public Hud()
        {
            axes = VirtualAxisInput.Install(host);
            ContentLibrary.For(host);
            root = UiFactory.CreateCanvas(host, "HUD").transform;
            DrivingControls.Build(root);
            host.Step(Step);
        }

        /// <summary>The screen pixel at the centre of a HUD element, as laid out now.</summary>
        public Vector2 Centre(string path)
        {
            // Corners 0 and 2 lie diagonally opposite, so their mean is the middle: (10, 20) and
            // (50, 60) give (30, 40).
            Span<Vector2> c = stackalloc Vector2[4];
            root.Find(path)!.sceneObject.GetComponent<UiBox>()!.GetScreenCorners(c);
            return (c[0] + c[2]) / 2;
        }

        /// <summary>
        /// Script frames count from this call, not from the host's first frame, so a second script
        /// in the same test starts at 1 again. The cast holds because the host was made headless.
        /// </summary>
        public void Play(InputScript script) => ((HeadlessBackend)host.backend).Play(script);
        public float H => axes.GetAxis(VirtualAxisNames.Horizontal);
        public float V => axes.GetAxis(VirtualAxisNames.Vertical);
        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The arrow is held for frames 1 to 10, which is the 0.2 s of the second check, and let go in
    /// frame 11. The first check looks after frame 1 alone, so a control that jumped straight to
    /// full steering would fail it.
    /// </summary>
    [Fact]
    public void ArrowKeys_PressedByMouse_EaseTowardsFullAndBack()
    {
        using var hud = new Hud();
        Vector2 right = hud.Centre("Arrows/Right"), gas = hud.Centre("Arrows/Accelerate");
        hud.Play(new InputScript().PointerDown(1, right).PointerUp(11));
        hud.host.Step(Step);
        float first = hud.H;
        hud.host.RunFrames(9, Step);
        Assert.InRange(first, 0.01f, 0.2f);   // a tap steers a little...
        Assert.True(hud.H > 0.4f, $"after 0.2 s held: {hud.H}");  // ...a held arrow further
        hud.host.RunFrames(30, Step);
        // Compared exactly: the easing has to land on zero, not merely come near it, or the car
        // would keep a slight pull.
        Assert.Equal(0f, hud.H);

        hud.Play(new InputScript().PointerDown(1, gas));
        hud.host.RunFrames(30, Step);
        Assert.Equal(1f, hud.V);
    }

    [Fact]
    public void Wheel_DraggedRoundItsRim_SteersAndTurns_ThenSpringsBack()
    {
        // Set before the Hud is built, because its constructor already runs the frame in which the
        // scheme is applied.
        CarSettings.controlOption = ControlOption.Wheel;
        using var hud = new Hud();
        hud.host.Step(Step);
        Vector2 centre = hud.Centre("Wheel/Steering Wheel");
        const float r = 80f;
        // From the top of the rim a quarter turn clockwise, in small moves as a mouse drag arrives.
        var script = new InputScript().PointerDown(1, centre + new Vector2(0, r));
        // Nine moves of 10 degrees each (pi / 18), sent in frames 2 to 10, take the pointer from
        // 90 degrees at the top down to 0 at the right.
        for (int i = 1; i <= 9; i++)
        {
            float a = MathF.PI / 2 - i * MathF.PI / 18;
            script.PointerMove(1 + i, centre + r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        script.PointerUp(14);
        hud.Play(script);
        // Stops after the last move in frame 10 but before the release in frame 14, so the wheel
        // is read while still held. A turn of 90 degrees reads as half steering, and as 360 - 90 =
        // 270 in Euler angles.
        hud.host.RunFrames(11, Step);
        var wheel = hud.root.Find("Wheel/Steering Wheel")!.sceneObject.GetComponent<OnScreenWheel>()!;
        Assert.Equal(90f, wheel.angle, 1f);
        Assert.Equal(0.5f, hud.H, 0.02f);
        Assert.Equal(270f, wheel.transform.localEulerAngles.Z, 1f);  // turned clockwise on the screen

        hud.host.RunFrames(30, Step);
        Assert.Equal(0f, hud.H);
        Assert.Equal(0f, wheel.angle);
    }

    /// <summary>
    /// The pedal is read in frame 3, still pressed after a 5 pixel slide, and again in frame 4 when
    /// it is let go. Unlike the arrows it does not ease: the axis is at full brake and then at zero
    /// one frame later.
    /// </summary>
    [Fact]
    public void Pedals_HoldTheirValueWhilePressed_ReleaseToZero_AndDoNotCountWhileHidden()
    {
        CarSettings.controlOption = ControlOption.Wheel;
        using var hud = new Hud();
        hud.host.Step(Step);
        Vector2 brake = hud.Centre("Pedals/Brake Pedal");
        hud.Play(new InputScript().PointerDown(1, brake).PointerMove(2, brake + new Vector2(5, 5)).PointerUp(4));
        hud.host.RunFrames(3, Step);
        Assert.Equal(-1f, hud.V);
        hud.host.Step(Step);
        Assert.Equal(0f, hud.V);

        var gas = hud.root.Find("Pedals/Gas Pedal")!.sceneObject.GetComponent<ButtonAxisInput>()!;
        Assert.Equal(1f, gas.setValue);
        Assert.True(gas._axisInput!.isTracked);
        // No frame is stepped before the next check, so disabling the control must itself stop its
        // axis from being tracked.
        gas.enabled = false;
        Assert.False(gas._axisInput.isTracked);
    }

    /// <summary>
    /// The last two numbers are the frame of the release and the frame in which the picture is
    /// examined. With 4 and 3 the control is still held, while 2 and 2 look in the very frame of
    /// the release.
    /// </summary>
    [Theory]
    [InlineData(ControlOption.Wheel, "Pedals/Brake Pedal", 4, 3)]
    [InlineData(ControlOption.Arrows, "Arrows/Accelerate", 4, 3)]
    [InlineData(ControlOption.Arrows, "Arrows/Left", 2, 2)] // a quick tap still shows in the frame it is let go
    public void AnOnScreenControl_LooksPressed_AndNotOnceLetGo(ControlOption scheme, string path, int upAt, int lookAfter)
    {
        CarSettings.controlOption = scheme;
        using var hud = new Hud();
        hud.host.Step(Step);
        Image picture = hud.root.Find(path)!.sceneObject.GetComponent<Image>()!;
        hud.Play(new InputScript().PointerDown(1, hud.Centre(path)).PointerUp(upAt));
        hud.host.RunFrames(lookAfter, Step);
        // A red part above 1 is brighter than the untinted picture, which is how a pressed control
        // is told from one at rest.
        Assert.True(picture.tint.r > 1f, $"{path} drawn with tint {picture.tint} when pressed");
        hud.host.RunFrames(12, Step);
        Assert.True(picture.tint.r <= 1f, $"{path} still lit, tint {picture.tint}, once let go"); // a hovered arrow dims a little
    }

    /// <summary>
    /// The flags stand for arrows, wheel, pedals and tilt in that order. Tilt steers by the device
    /// but still needs the pedals, so only those are shown with it.
    /// </summary>
    [Theory]
    [InlineData(ControlOption.Arrows, true, false, false, false)]
    [InlineData(ControlOption.Wheel, false, true, true, false)]
    [InlineData(ControlOption.Tilt, false, false, true, true)]
    public void Scheme_ShowsItsControls_AndSetsTilt(ControlOption scheme, bool arrows, bool wheel, bool pedals, bool tilt)
    {
        CarSettings.controlOption = scheme;
        using var hud = new Hud();
        Assert.Equal(arrows, hud.root.Find("Arrows")!.sceneObject.activeSelf);
        Assert.Equal(wheel, hud.root.Find("Wheel")!.sceneObject.activeSelf);
        Assert.Equal(pedals, hud.root.Find("Pedals")!.sceneObject.activeSelf);
        Assert.Equal(tilt, TiltSteering.isTiltActive);
    }

    /// <summary>
    /// The value 7 matches no scheme. Arrows and wheel shown together is a state that no scheme
    /// leaves, and tilt is switched on beforehand so that a reset to false would be noticed.
    /// </summary>
    [Fact]
    public void Scheme_OtherValue_LeavesEverythingAsItWas()
    {
        CarSettings.controlOption = (ControlOption)7;
        TiltSteering.isTiltActive = true;
        using var hud = new Hud();
        Assert.True(hud.root.Find("Arrows")!.sceneObject.activeSelf);
        Assert.True(hud.root.Find("Wheel")!.sceneObject.activeSelf);
        Assert.True(TiltSteering.isTiltActive);
    }

    [Fact]
    public void TiltScheme_TakesEffect_WhicheverOfTheTwoIsCreatedFirst()
    {
        CarSettings.controlOption = ControlOption.Tilt;
        using var host = TestHosts.Headless();
        VirtualAxisInput.Install(host);
        // The scheme's manager is created before tilt steering, whose own start step switches tilt off.
        new SceneObject(host, "Driving screen").AddComponent<GameInputManager>();
        new SceneObject(host, "Car chooser").AddComponent<TiltSteering>();
        host.Step(Step);
        Assert.True(TiltSteering.isTiltActive);
    }
}
