/*
 * Checks the adapter that links a package car to the game's input, HUD and events. The nested Rig
 * builds a headless host with axes, HUD parts, helpers and a probe car, and switches the car on
 * last. A typical test sets axis or probe values, steps one frame and reads back the pedals, the
 * texts or the engine state. The refuel and repair tests raise their events directly and check the
 * probe without stepping in between.
 */
using CityDrive.Testing;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.VirtualAxes;
using CityDrive.Testing.Rigs;

namespace Game.Tests.Vehicle;

[Collection(GameStatics.Name)]
public class RealisticCarAdapterTests
{
    public RealisticCarAdapterTests() => GameStatics.Reset();

    /// <summary>A package car with its adapter, the four tagged HUD parts, the refuel helper and the repair hub.</summary>
    sealed class Rig : IDisposable
    {
        public readonly GameHost host = TestHosts.Headless();
        public readonly IAxisSource vertical, horizontal;
        public readonly Text speedText, reverseText, fuelText;
        public readonly CityDrive.Engine.Physics.RigidBody body;
        public readonly Image revImage;
        public readonly SceneObject fuelButton;
        public readonly CarDamageHelper? hub;
        public readonly PackageCarProbe car;
        public readonly RealisticCarAdapter adapter;
        /// <summary>
        /// Holds warning lines only; the test for missing parts counts them to show that the
        /// adapter reports once and not in every frame.
        /// </summary>
        public readonly List<string> warnings = new();

        public Rig(bool withHub = true, bool withHud = true)
        {
            // Subscribed before anything else is built, so warnings raised while the car is
            // switched on are caught too.
            host.log.lineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
            var axes = VirtualAxisInput.Install(host);
            vertical = axes.CreateSource(VirtualAxisNames.Vertical);
            horizontal = axes.CreateSource(VirtualAxisNames.Horizontal);
            axes.Track(vertical);
            axes.Track(horizontal);
            speedText = Hud(HudTags.SpeedText, withHud).AddComponent<Text>();
            fuelText = Hud(HudTags.FuelText, true).AddComponent<Text>();
            reverseText = Hud(HudTags.ReverseText, true).AddComponent<Text>();
            revImage = Hud(HudTags.RevImage, true).AddComponent<Image>();
            fuelButton = Hud(HudTags.FuelButton, true);
            new SceneObject(host, "HUD Helper").AddComponent<CarControllerHelper>();
            if (withHub) hub = new SceneObject(host, "Repair Hub").AddComponent<CarDamageHelper>();

            var o = new SceneObject(host, "Package Car");
            // The car stays off until its probe, body and adapter are all attached. The HUD parts
            // and helpers already exist by then, so whatever the adapter looks up when it is
            // switched on can be found.
            o.SetActive(false);
            car = o.AddComponent<PackageCarProbe>();
            body = o.AddComponent<CityDrive.Engine.Physics.RigidBody>();
            // The rig has no ground, so gravity would add a falling motion to the velocities that
            // the tests set.
            body.useGravity = false;
            adapter = o.AddComponent<RealisticCarAdapter>();
            o.SetActive(true);
        }

        /// <summary>
        /// An untagged part still exists and keeps its component, so the rig's field stays usable,
        /// but a search by tag does not find it.
        /// </summary>
        SceneObject Hud(string tag, bool tagged) => new(host, tag) { tag = tagged ? tag : Tags.Untagged };

        public void Frame() => host.Step(1f / 60f);

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// One vertical axis feeds two pedals: a positive value goes to the throttle, a negative one
    /// goes to the brake with its sign removed, and the other pedal reads 0. So -0.6 gives throttle
    /// 0 and brake 0.6, while the horizontal value passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(-0.6f, 0.3f, 0f, 0.6f)]
    [InlineData(0f, -1f, 0f, 0f)]
    [InlineData(0.75f, 1f, 0.75f, 0f)]
    [InlineData(-1f, 0f, 0f, 1f)]
    public void Axes_MapToThrottleBrakeAndSteering(float vertical, float horizontal, float throttle, float brake)
    {
        using var rig = new Rig();
        rig.vertical.value = vertical;
        rig.horizontal.value = horizontal;
        rig.Frame();
        Assert.Equal((throttle, brake, horizontal), (rig.car.throttleInput, rig.car.brakeInput, rig.car.steerInput));
    }

    /// <summary>
    /// The text drops the fraction, so 9.99 reads "9%". The button compares the fuel with 10 and is
    /// off at exactly 10.
    /// </summary>
    [Theory]
    [InlineData(9.99f, "9%", true)]
    [InlineData(10f, "10%", false)]
    [InlineData(0.5f, "0%", true)]
    [InlineData(100f, "100%", false)]
    public void FuelText_AndTheRefuelButtonBelowTen(float fuel, string text, bool button)
    {
        using var rig = new Rig();
        rig.car.fuelTank = fuel;
        rig.Frame();
        Assert.Equal(text, rig.fuelText.text);
        Assert.Equal(button, rig.fuelButton.activeSelf);
    }

    [Fact]
    public void TheReverseMark_ShowsWhileThePackageCarMovesBackwards()
    {
        using var rig = new Rig();
        // The velocity is built from the car's own forward axis, so its sign is right whatever way
        // the car faces.
        rig.body.velocity = -3f * rig.adapter.transform.forward;
        rig.Frame();
        Assert.Equal("R", rig.reverseText.text);
        rig.body.velocity = 3f * rig.adapter.transform.forward;
        rig.Frame();
        Assert.Equal("", rig.reverseText.text);
    }

    [Fact]
    public void APackageCarSwitchedTo_ShowsItsOwnFuel_InThatFrame()
    {
        using var rig = new Rig();
        rig.Frame();
        rig.adapter.sceneObject.SetActive(false);
        (rig.car.fuelTank, rig.fuelText.text) = (42.9f, "30%");
        // No frame is stepped between this switch and the check, so the refresh must happen on
        // switching on. The "30%" stands for text left behind by another car.
        rig.adapter.sceneObject.SetActive(true);
        Assert.Equal("42%", rig.fuelText.text);
    }

    /// <summary>
    /// The product is cut and not rounded: 0.66 × 1.5 = 0.99 reads "0", and 33.5 × 1.5 = 50.25
    /// reads "50".
    /// </summary>
    [Theory]
    [InlineData(33.5f, "50")]
    [InlineData(0f, "0")]
    [InlineData(0.66f, "0")]
    [InlineData(120f, "180")]
    public void SpeedText_IsOneAndAHalfTimesTheSpeedValue_Truncated(float speed, string text)
    {
        using var rig = new Rig();
        rig.car.speed = speed;
        rig.Frame();
        Assert.Equal(text, rig.speedText.text);
    }

    [Fact]
    public void EmptyTank_KillsTheRunningEngineInThatFrame_AndTheHudStillUpdates()
    {
        using var rig = new Rig();
        rig.car.fuelTank = 0f;
        rig.car.speed = 20f;
        rig.car.engineRPM = 3500f;
        rig.vertical.value = 1f;
        rig.Frame();
        Assert.False(rig.car.engineRunning);
        // These values come from the same frame that killed the engine: 20 × 1.5 gives "30", and
        // 3500 rpm fills half of the bar.
        Assert.Equal(("30", "0%", true, 0.5f), (rig.speedText.text, rig.fuelText.text, rig.fuelButton.activeSelf, rig.revImage.fillAmount));
        // The engine stays off, and the pedal is still written, until a refuel starts it again.
        rig.Frame();
        Assert.False(rig.car.engineRunning);
        Assert.Equal(1f, rig.car.throttleInput);
    }

    [Fact]
    public void RefuelEvent_WithTheEngineOff_FillsTheTankAndStartsTheEngine()
    {
        using var rig = new Rig();
        rig.Frame();
        rig.car.fuelTank = 3f;
        // A capacity other than 100 shows that the refuel fills up to the car's own capacity and
        // not to a fixed amount.
        rig.car.fuelTankCapacity = 80f;
        rig.car.KillEngine();
        CarControllerHelper.FuelUpEvent!.Invoke();
        Assert.Equal(80f, rig.car.fuelTank);
        Assert.True(rig.car.engineRunning);
    }

    [Fact]
    public void RepairEvent_RepairsThePackageCar_AndDestroyedAdaptersNoLongerListen()
    {
        using var rig = new Rig();
        rig.Frame();
        rig.hub!.RepairCars();
        Assert.Equal(1, rig.car.repairs);
        rig.adapter.sceneObject.Destroy();
        // A step passes after the destroy and before the hub fires again, so the count of 1 and
        // the empty listener list describe a car that is gone.
        rig.Frame();
        rig.hub.RepairCars();
        Assert.Equal(1, rig.car.repairs);
        Assert.Equal(0, rig.hub.repairCarsEvent!.listenerCount);
    }

    [Fact]
    public void WithoutHubOrHudPart_LogsOneLineNamingItsObject_AndStillDrives()
    {
        using var rig = new Rig(withHub: false, withHud: false);
        rig.vertical.value = 0.5f;
        rig.car.fuelTank = 42f;
        rig.Frame();
        // The missing hub and the missing speed text share one line, and Assert.Single returns it
        // for the checks below.
        string line = Assert.Single(rig.warnings);
        Assert.Contains("'Package Car'", line);
        Assert.Contains("CarDamageHelper", line);
        Assert.Contains("\"SpeedText\"", line);
        Assert.Equal(0.5f, rig.car.throttleInput);
        // The fuel text is still written, so one missing HUD part does not stop the others.
        Assert.Equal("42%", rig.fuelText.text);
        rig.Frame();
        Assert.Single(rig.warnings);
    }
}
