/*
 * Checks vehicle rules from the outside: brake lights, the drift mode switch, a truck's extra
 * wheels, and the tyre grip and stability limit in drift mode. Pure functions are called with
 * plain numbers, while the rest drives a whole car through PackageCarRig, whose Seconds takes a
 * duration, a pedal from -1 to 1 and a steering value. DriftMode is static, so each constructor
 * calls GameStatics.Reset; xUnit builds a new instance per test case, which puts that reset before
 * every one.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using CityDrive.Testing.Rigs;

namespace Game.Tests.Vehicle;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that touch the same static
/// state cannot overlap.
/// </summary>
[Collection(GameStatics.Name)]
public class SmallVehicleBehaviourTests
{
    public SmallVehicleBehaviourTests() => GameStatics.Reset();

    /// <summary>
    /// The first two rows bracket the speed below which a released pedal still lights the lamps,
    /// somewhere between 1.4 and 1.6. With the pedal at -1 the direction of travel decides: 5
    /// counts as braking, -5 as reversing, and standing still as braking.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.4f, true)]   // no pedal, creeping
    [InlineData(0f, 1.6f, false)]  // no pedal, rolling
    [InlineData(-1f, 5f, true)]    // braking forwards
    [InlineData(-1f, -5f, false)]  // reversing
    [InlineData(-1f, 0f, true)]    // brake held standing
    [InlineData(1f, 0f, false)]    // throttle standing
    [InlineData(1f, 5f, false)]
    public void BrakeLights(float pedal, float forwardSpeed, bool on) =>
        Assert.Equal(on, CarLightsManager.BrakeLightsOn(pedal, Vector3.UnitZ * forwardSpeed, Vector3.UnitZ));

    [Fact]
    public void BrakingForwards_CountsOnlyWithin10DegreesOfStraightAhead()
    {
        // A velocity of length 5, turned from +Z towards +X. Its forward part barely changes
        // between the two cases (4.93 at 9.5 degrees, 4.92 at 10.5), so only the angle can make
        // them differ.
        Vector3 At(float degrees) => new(MathF.Sin(degrees * MathF.PI / 180f) * 5f, 0f, MathF.Cos(degrees * MathF.PI / 180f) * 5f);
        Assert.True(CarLightsManager.BrakeLightsOn(-1f, At(9.5f), Vector3.UnitZ));
        Assert.False(CarLightsManager.BrakeLightsOn(-1f, At(10.5f), Vector3.UnitZ));
    }

    [Fact]
    public void APackageCarsBrakeLamps_AreTheLightsManagers_LitBrakingAndStanding_DarkReversingAndUnderThrottle()
    {
        using var rig = new PackageCarRig();
        var lights = rig.car.GetComponent<CarLightsManager>()!;
        // All is also true for an empty array, so the Assert.False calls below double as proof
        // that the car has lamps at all.
        bool Lit() => lights.breakLightsMeshes.All(r => r.assignedMaterial == lights.mat_breakLightsOn);
        Assert.True(Lit(), "standing");
        rig.Seconds(3f, 1f);
        Assert.False(Lit());
        rig.Seconds(0.2f, -1f);
        Assert.True(Lit(), "braking forwards");
        // Five seconds of full brake outlast the stop and carry the car into reverse. The speed
        // check comes first because dark lamps would mean nothing here if the car were still
        // rolling forwards.
        rig.Seconds(5f, -1f);
        Assert.True(rig.forwardSpeed < -2f);
        Assert.False(Lit(), "reversing");
        rig.Seconds(0.1f, 1f);
        Assert.False(Lit(), "throttle");
    }

    [Fact]
    public void Toggle_Twice_ReturnsDriftModeToOff()
    {
        // Toggle flips whatever state it finds, so the first assertion relies on drift mode being
        // off after the constructor's reset.
        DriftMode.Toggle();
        Assert.True(DriftMode.isDriftModeEnabled);
        DriftMode.Toggle();
        Assert.False(DriftMode.isDriftModeEnabled);
    }

    [Fact]
    public void ATruckWheel_KeepsItsPlace_AndTurnsWithTheReferenceWheel_SteeringIncluded()
    {
        using var host = TestHosts.Headless();
        var truck = new SceneObject(host, "Truck");
        var reference = new SceneObject(host, "Wheel_Collider_FrontLeft");
        reference.transform.SetParent(truck.transform, false);
        var wheel = reference.AddComponent<WheelCollider>();
        wheel.steerAngle = 25f;
        var extra = new SceneObject(host, "Wheel_2L");
        extra.transform.SetParent(truck.transform, false);
        // Off the truck's centre on all three axes, so a wheel that took over the reference
        // wheel's position would be noticed.
        extra.transform.localPosition = new Vector3(-1f, 0.5f, -3f);
        var turning = truck.AddComponent<TruckTockoviOkretanje>();
        turning.referenceWheelCollider = wheel;
        turning.tockovi = [extra];
        truck.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        // Read after the truck is turned, since that rotation swings the child to a new world
        // position.
        Vector3 place = extra.transform.position;
        host.Step(0.02f);
        wheel.GetWorldPose(out _, out var expected);
        Assert.Equal(place, extra.transform.position);
        Assert.True(Quaternion.Dot(expected, extra.transform.rotation) > 0.99999f);
        // Guards against a wheel that merely follows the truck, which would give a dot of 1. The
        // 25 degrees of steering alone bring it to cos(12.5°), about 0.976.
        Assert.True(MathF.Abs(Quaternion.Dot(truck.transform.rotation, extra.transform.rotation)) < 0.99f, "steered");
    }
}

[Collection(GameStatics.Name)]
public class TruckTests
{
    public TruckTests() => GameStatics.Reset();

    [Fact]
    public void TheTrucksExtraWheels_StayInPlace_AndTurnWithTheirAxleGroupsReferenceWheel_TheSecondAxleSteering()
    {
        using var rig = new PackageCarRig(PackageCarModels.Truck);
        TruckTockoviOkretanje[] groups = rig.car.GetComponents<TruckTockoviOkretanje>();
        // The order matters: groups[0] must follow the front axle and groups[1] the rear one, as
        // the steering checks at the end index them that way.
        Assert.Equal([rig.car.frontWheels[0], rig.car.rearWheels[0]], groups.Select(g => g.referenceWheelCollider));
        Assert.All(groups, g => Assert.Equal(2, g.tockovi.Length));
        // Local positions, because the car drives off and the world positions change with it.
        Vector3[] places = groups.SelectMany(g => g.tockovi).Select(w => w.transform.localPosition).ToArray();

        rig.Seconds(2f, 0.6f, 1f);
        // Without real speed and steering the checks below could pass on a truck that never moved
        // its wheels.
        Assert.True(rig.forwardSpeed > 2f && rig.car.steerAngle > 10f, $"{rig.forwardSpeed} m/s, steering {rig.car.steerAngle}°");
        Assert.Equal(places, groups.SelectMany(g => g.tockovi).Select(w => w.transform.localPosition));
        foreach (TruckTockoviOkretanje g in groups)
        {
            g.referenceWheelCollider!.GetWorldPose(out _, out Quaternion turned);
            // Abs, because q and -q describe the same rotation and a rolling wheel may arrive at
            // either.
            Assert.All(g.tockovi, w => Assert.True(MathF.Abs(Quaternion.Dot(turned, w.transform.rotation)) > 0.9999f, w.name));
        }
        // The second axle steers with the first; the fourth rolls straight with the third.
        Assert.All(groups[0].tockovi, w => Assert.True(MathF.Abs(Vector3.Dot(rig.car.transform.forward, w.transform.right)) > 0.2f, $"{w.name} steered"));
        // Rolling turns a wheel about its own right axis, so the dot of that axis with the car's
        // forward is the sine of the steering angle: 0.2 is about 11.5 degrees, 0.05 about 2.9.
        Assert.All(groups[1].tockovi, w => Assert.True(MathF.Abs(Vector3.Dot(rig.car.transform.forward, w.transform.right)) < 0.05f, $"{w.name} straight"));
    }
}

[Collection(GameStatics.Name)]
public class DriftHandlingTests
{
    public DriftHandlingTests() => GameStatics.Reset();

    [Fact]
    public void DriftMode_LoosensThePackageCarsRearTyres_BrakeAndSteerSlideTheTail_AndOffRestoresThem()
    {
        using var rig = new PackageCarRig();
        // The car's own values are taken before the toggle, as the baseline for both the loosened
        // and the restored grip.
        float own = rig.car.rearWheels[0].sidewaysFriction.stiffness, front = rig.car.frontWheels[0].sidewaysFriction.stiffness;
        float ownSlip = rig.car.stabilitySlip;
        var drift = rig.car.GetComponent<DriftHandling>()!;
        DriftMode.Toggle();
        rig.Seconds(0.1f, 1f);
        Assert.Equal(own * drift.driftGrip, rig.car.rearWheels[0].sidewaysFriction.stiffness, 4);
        Assert.InRange(drift.driftGrip, 0.5f, 0.95f);
        Assert.Equal(front, rig.car.frontWheels[0].sidewaysFriction.stiffness);
        // The stability control lets the tail go further, and still catches it.
        Assert.Equal(drift.driftSlip, rig.car.stabilitySlip);
        Assert.True(drift.driftSlip > ownSlip);
        // Only the last argument differs between these two calls: full brake with 0.8 steering
        // gives the slide grip at 10, but just the ordinary drift grip at 2.
        Assert.Equal(drift.slideGrip, drift.GripShare(true, -1f, 0.8f, 10f));
        Assert.Equal(drift.driftGrip, drift.GripShare(true, -1f, 0.8f, 2f));
        DriftMode.Toggle();
        rig.Seconds(0.1f);
        // Compared exactly, unlike the product above with its 4 decimals: switching off has to
        // bring back the very same stiffness, with no rounding left over.
        Assert.Equal(own, rig.car.rearWheels[0].sidewaysFriction.stiffness);
        Assert.Equal(ownSlip, rig.car.stabilitySlip);
    }
}
