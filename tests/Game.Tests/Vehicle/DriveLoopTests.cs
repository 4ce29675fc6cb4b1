/*
 * Drives a rig car through host steps and checks what its drive code writes: wheel torques, drag,
 * brake state, fuel, HUD text, camera values and the car's attitude. Nearly all tests follow one
 * path: build a CarRig, let it run a few frames, set the throttle or steering axis and a velocity,
 * step, then read the car, body and wheels back. Order matters, because an axis value or a nitro
 * call shows only in the outputs of a later frame. Game statics are shared between test classes,
 * so the class belongs to the GameStatics collection.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.VirtualAxes;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Vehicle;

[Collection(GameStatics.Name)]
public class DriveLoopTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the reset runs before every theory row
    /// and not once for the class.
    /// </summary>
    public DriveLoopTests() => GameStatics.Reset();

    /// <summary>
    /// The rows fix the conversions. vehSpeed is three times the forward speed, and the text is
    /// vehSpeed times 1.5, truncated: 0.5 m/s gives 1.5, then 2.25, shown as "2". The follow speed
    /// is half of vehSpeed (30 gives 15, 90 gives 45), but the slow row expects 4 and not 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.5f, "2", 4f, 60f)]
    [InlineData(10f, 30f, "45", 15f, 60f)]
    [InlineData(30f, 90f, "135", 45f, 72.5f)]
    public void SpeedReadOut_FollowSpeed_AndFieldOfView(float metresPerSecond, float vehSpeed, string readOut, float followSpeed, float fov)
    {
        using var rig = new CarRig();
        rig.Frames(2);
        // 0.3 differs from the reset value of 1, so the last assertion can tell an orbit left
        // alone from one pulled back; only the row with vehSpeed 90 expects the pull.
        CameraRotate.trenutniXZ = 0.3f;
        rig.FrozenFrame(new Vector3(0, 0, metresPerSecond));
        Assert.Equal(vehSpeed, rig.car.vehSpeed, 3);
        Assert.Equal(readOut, rig.speedText.text);
        Assert.Equal(followSpeed, rig.follow.lerpPositionMultiplier, 3);
        Assert.Equal(fov, rig.camera.fieldOfView, 3);
        // Above a speed value of 70 the orbit is pulled back to its reset values.
        Assert.Equal(vehSpeed > 70f ? 1f : 0.3f, CameraRotate.trenutniXZ);
    }

    [Theory]
    [InlineData(-3f, "R")]
    [InlineData(-0.3f, "")] // rocking at a standstill
    [InlineData(3f, "")]
    public void TheReverseMark_ShowsWhileTheCarDrivesBackwards(float forwardSpeed, string mark)
    {
        using var rig = new CarRig();
        rig.Frames(2);
        // The placeholder differs from both expected marks, so an expected empty string proves
        // that the frame wrote the text.
        rig.reverseText.text = "?";
        rig.FrozenFrame(new Vector3(0, 0, forwardSpeed));
        Assert.Equal(mark, rig.reverseText.text);
    }

    [Fact]
    public void FullThrottle_GivesTheDriveTorques_AndSpeedDependentDrag()
    {
        using var rig = new CarRig();
        rig.Frames(2);
        rig.throttle.value = 1f;
        rig.FrozenFrame(new Vector3(0, 0, 30));
        // The second pair of wheels gets twice the torque of the first, and full throttle gives
        // the full 700 and 1400.
        Assert.Equal([700f, 700f, 1400f, 1400f], rig.MotorTorques);
        Assert.Equal(0.06f, rig.body.drag, 4);
        Assert.False(rig.car.brake);
        Assert.Equal([0f, 0f, 0f, 0f], rig.BrakeTorques);

        // Nitro shows in the torques of the next frame; speed and throttle stay as before, so the
        // doubling comes from nitro alone.
        rig.car.ActivateNitro();
        rig.FrozenFrame(new Vector3(0, 0, 30));
        Assert.Equal([1400f, 1400f, 2800f, 2800f], rig.MotorTorques);
    }

    [Fact]
    public void AxesRegisteredAfterTheCarStarted_AreTheOnesItDrivesBy()
    {
        using var rig = new CarRig();
        rig.Frames(2);
        // This second axis set goes onto the same host after the car has started. The rig's own
        // throttle is never set here, so a car still holding the axis it found at start would not
        // reach the full-throttle torques.
        var later = VirtualAxisInput.Install(rig.host);
        var throttle = later.CreateSource(VirtualAxisNames.Vertical);
        later.Track(throttle);
        throttle.value = 1f;
        rig.FrozenFrame(new Vector3(0, 0, 30));
        Assert.Equal([700f, 700f, 1400f, 1400f], rig.MotorTorques);
    }

    [Fact]
    public void ReleasingThrottle_KeepsTheLastTorques_WithIdleDragAndNoBrake()
    {
        using var rig = new CarRig();
        rig.Frames(2);
        rig.throttle.value = 0.5f;
        rig.FrozenFrame(new Vector3(0, 0, 20));
        // Half throttle wrote 350 and 700. The released frame leaves those values on the wheels,
        // so the torques expected below come from the frame before, while the drag changes to its
        // idle value.
        rig.throttle.value = 0f;
        rig.FrozenFrame(new Vector3(0, 0, 20));
        Assert.Equal([350f, 350f, 700f, 700f], rig.MotorTorques);
        Assert.Equal(0.35f, rig.body.drag);
        Assert.False(rig.car.brake);

        rig.FrozenFrame(new Vector3(0, 0, 0.5f)); // below 1.5 m/s the car holds itself
        Assert.True(rig.car.brake);
        Assert.Equal([2000f, 2000f, 2000f, 2000f], rig.BrakeTorques);
    }

    [Fact]
    public void ReverseWhileRollingForwards_Brakes_WithoutBurningFuel()
    {
        using var rig = new CarRig();
        rig.Frames(2);
        float fuel = rig.car.fuelRemaining;
        rig.throttle.value = -1f;
        // Time runs at normal speed for this step, so unchanged fuel is the result of braking and
        // not of stopped time.
        rig.host.time.timeScale = 1f;
        rig.body.velocity = new Vector3(0, 0, 20);
        rig.host.Step(CarRig.Frame);
        Assert.True(rig.car.brake);
        Assert.Equal(0.35f, rig.body.drag);
        Assert.Equal([2000f, 2000f, 2000f, 2000f], rig.BrakeTorques);
        Assert.All(rig.car.brakeLights, r => Assert.Same(rig.palette.brakeOn, r.assignedMaterial));
        Assert.Equal(fuel, rig.car.fuelRemaining);
    }

    [Fact]
    public void ReverseWhileRollingBackwards_DrivesBackwards_AndBurnsFuel()
    {
        using var rig = new CarRig();
        rig.Frames(2);
        float fuel = rig.car.fuelRemaining;
        rig.throttle.value = -1f;
        rig.body.velocity = new Vector3(0, 0, -5);
        rig.host.Step(CarRig.Frame);
        Assert.False(rig.car.brake);
        Assert.Equal(0f, rig.body.drag);
        // Full reverse gives the same torque sizes as full throttle, with the sign turned.
        Assert.Equal([-700f, -700f, -1400f, -1400f], rig.MotorTorques);
        // Fuel burns at 3 units per second here, so one step costs 3 times its length.
        Assert.Equal(fuel - 3f * CarRig.Frame, rig.car.fuelRemaining, 4);
        Assert.All(rig.car.brakeLights, r => Assert.Same(rig.palette.brakeOff, r.assignedMaterial));
    }

    [Fact]
    public void OutOfFuel_TheCarOnlyBrakes_AndTheFuelStepStillRuns()
    {
        using var rig = new CarRig();
        rig.Frames(2);
        // The tank is not quite at zero, yet one driving frame is enough to clear canMove.
        rig.car.fuelRemaining = 0.5f;
        rig.throttle.value = 1f;
        rig.Frames(1); // this frame still drives, its fuel step finds the tank empty
        Assert.False(rig.car.canMove);
        // With canMove off, the wheels get brake torque but the brake flag is left as it was. The
        // expected value is therefore sampled here instead of being written as true.
        bool brakeShown = rig.car.brake;
        rig.Frames(3);
        Assert.Equal([2000f, 2000f, 2000f, 2000f], rig.BrakeTorques);
        Assert.Equal(brakeShown, rig.car.brake);
        Assert.Equal("0%", rig.fuelText.text);
        Assert.True(rig.fuelButton.activeSelf);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    public void OnItsRoof_HalfSteeringRollsTheCarBackOntoItsWheels_NoSteeringLeavesIt(float h)
    {
        using var rig = new CarRig(withCar: false);
        rig.car = rig.AddCar("Upside Down", new Vector3(0, 1.6f, 0), Quat.Euler(0, 0, 180));
        // Three seconds without steering let the car drop and settle, which shows that it does not
        // right itself.
        rig.host.RunFrames(150, 0.02f);
        Assert.True(Vector3.Dot(rig.car.transform.up, Vector3.UnitY) < -0.99f, "left alone it stays on its roof");

        // Steer, as a player would, until the car has left its roof.
        rig.steering.value = h;
        // The loop ends once the car's up axis is more than 45° away from straight down. The cap
        // of 300 steps stops a car that never rolls, and the limit of 100 steps below equals 2 s
        // at 0.02 s each.
        int steered = 0;
        while (Vector3.Dot(rig.car.transform.up, -Vector3.UnitY) > MathF.Cos(45f * Scalar.Deg2Rad) && steered++ < 300)
            rig.host.Step(0.02f);
        Assert.True(steered < 100, "the roll torque lifts the car off its roof within two seconds");
        rig.steering.value = 0f;
        rig.host.RunFrames(300, 0.02f);
        Assert.True(Vector3.Dot(rig.car.transform.up, Vector3.UnitY) > 0.99f, $"up is {rig.car.transform.up}");
    }

    [Fact]
    public void FullLockAtSpeed_TurnsTheCarWithoutRollingIt()
    {
        using var rig = new CarRig();
        rig.car.fuelRemaining = 100f;
        rig.throttle.value = 1f;
        rig.Frames(180);
        float speed = rig.body.velocity.Length();
        Assert.True(speed > 15f, $"3 s of full throttle reached only {speed} m/s");

        rig.steering.value = 1f;
        // The lowest value over all frames is kept, so a brief tilt counts even if the car
        // recovers; 0.8 stands for a lean of about 37°.
        float lowestUp = 1f;
        for (int i = 0; i < 120; i++)
        {
            rig.Frames(1);
            lowestUp = MathF.Min(lowestUp, Vector3.Dot(rig.car.transform.up, Vector3.UnitY));
        }
        Assert.True(lowestUp > 0.8f, $"the car tilted to up·y = {lowestUp}");
        Assert.True(Vec3.Angle(Vector3.UnitZ, rig.car.transform.forward) > 60f, $"heading only {rig.car.transform.eulerAngles.Y}° after 2 s at full lock");
    }

    [Fact]
    public void Steering_EasesTowardsTheLock_AndOnlyTheFrontWheelsTurn()
    {
        using var rig = new CarRig();
        rig.Frames(2);
        rig.steering.value = 1f;
        rig.Frames(1);
        Assert.Equal(30f / 30f, rig.car.wheelFL!.steerAngle, 3); // 1/30 of the way to 30°
        Assert.Equal(rig.car.wheelFL.steerAngle, rig.car.wheelFR!.steerAngle);
        rig.Frames(1);
        // Each frame closes 1/30 of the gap that is left: the first goes from 0 to 1°, the second
        // adds (30 - 1) / 30 and reaches about 1.967°.
        Assert.Equal(1f + 29f / 30f, rig.car.wheelFL.steerAngle, 3);
        Assert.Equal(0f, rig.car.wheelRL!.steerAngle);
    }

    [Fact]
    public void WheelModels_SitOnTheWheelPose_WithTheSideCorrections()
    {
        using var rig = new CarRig();
        rig.Frames(30);
        rig.car.wheelFL!.GetWorldPose(out Vector3 p, out _);
        Assert.True(Vector3.Distance(p, rig.car.wheelFL_GO!.transform.position) < 1e-4f);

        // Inversion turns X from 10 to -10, and the last argument's Y of 180 takes 90 to 270. Its
        // X of 5 does not show in the result.
        Vector3 adjusted = CarController.AdjustWheelAngles(new Vector3(10, 90, 0), inverted: true, new Vector3(5, 180, 0));
        Assert.Equal(new Vector3(-10, 270, 0), adjusted);
    }

    [Fact]
    public void DownForce_ScalesWithTheStep()
    {
        using var rig = new CarRig();
        rig.Frames(60);
        // The height is read after one second of settling, so the drop measured below comes from
        // the added force and not from the car's first fall onto its springs.
        float restingHeight = rig.car.transform.position.Y;
        rig.car.downForce = 50000f; // 100 kN: the springs give visibly
        rig.Frames(60);
        Assert.True(rig.car.transform.position.Y < restingHeight - 0.01f);
    }
}
