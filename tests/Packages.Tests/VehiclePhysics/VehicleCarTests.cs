/*
 * Drives the package car on a rig and checks its gearbox, reverse, fuel, repair, steering,
 * stability control, sleep and recovery after a blow-up. The rig takes a time, a pedal value where
 * negative means brake or reverse, a steering value and an optional callback. Many tests run in
 * phases in which each starts from the motion the last one left, so their order and lengths
 * matter. Slides are not driven but set directly on the body's velocity.
 */
using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Engine.Rendering;
using CityDrive.Testing.Rigs;

namespace Packages.Tests.VehiclePhysics;

[Collection(GameStatics.Name)]
public class VehicleCarTests
{
    public VehicleCarTests() => GameStatics.Reset();

    [Fact]
    public void FullThrottle_PullsAwayAndShiftsUp_OneGearAtATime_WithTheRevsInRange()
    {
        using var rig = new PackageCarRig();
        // The list starts with the gear at rest, as the event only reports later changes.
        var gears = new List<int> { rig.car.currentGear };
        rig.car.ShiftEvent.AddListener(() => gears.Add(rig.car.currentGear));
        float lowest = float.MaxValue, highest = 0f;
        rig.Seconds(9f, 1f, 0f, () =>
        {
            lowest = MathF.Min(lowest, rig.car.rawEngineRPM);
            highest = MathF.Max(highest, rig.car.rawEngineRPM);
        });
        Assert.Equal([1, 2, 3], gears.Take(3));
        // Pairs each gear with the next, so 1, 2, 3 gives (1, 2) and (2, 3). A skipped gear or a
        // shift down breaks the rule.
        Assert.All(gears.Zip(gears.Skip(1)), p => Assert.Equal(p.First + 1, p.Second));
        Assert.InRange(lowest, rig.car.minEngineRPM * 0.9f, rig.car.maxEngineRPM);
        // The revs must get to 85 % of the maximum, so the engine is really used, but may
        // overshoot it by no more than 3 %.
        Assert.InRange(highest, rig.car.maxEngineRPM * 0.85f, rig.car.maxEngineRPM * 1.03f);
        Assert.InRange(rig.car.speedKmh, 80f, 140f);
        // This speed is the velocity in m/s times 3, unlike speedKmh; the two must not be mixed
        // up.
        Assert.Equal(rig.body.velocity.Length() * 3f, rig.car.speed, 3);
    }

    [Fact]
    public void BrakeHeldAtAStandstill_Reverses_AndThrottleThenBrakesAndSelectsFirst()
    {
        using var rig = new PackageCarRig();
        rig.Seconds(3f, -1f);
        Assert.Equal(-1, rig.car.currentGear);
        Assert.True(rig.forwardSpeed < -2f, $"reversing at {rig.forwardSpeed} m/s");
        rig.Seconds(6f, -1f);
        // Forward speed is negative in reverse, so it is negated and turned into km/h to compare
        // with the limit.
        Assert.InRange(-rig.forwardSpeed * 3.6f, rig.car.maxReverseKmh - 5f, rig.car.maxReverseKmh + 2f);
        rig.Seconds(0.3f, 1f);
        // After 0.3 s the car is still rolling back, so the throttle works as a brake and the gear
        // is still reverse. First comes in only during the next three seconds.
        Assert.Equal(-1, rig.car.currentGear);
        rig.Seconds(3f, 1f);
        Assert.Equal(1, rig.car.currentGear);
        Assert.True(rig.forwardSpeed > 1f);
    }

    [Fact]
    public void Fuel_BurnsFasterWithThrottle_RunningDryStalls_AndADryEngineWillNotStart()
    {
        using var rig = new PackageCarRig();
        float start = rig.car.fuelTank;
        rig.Seconds(2f);
        float idling = start - rig.car.fuelTank;
        // A new starting level, so the fuel used at idle is not counted as used under throttle.
        start = rig.car.fuelTank;
        rig.Seconds(2f, 1f);
        float driving = start - rig.car.fuelTank;
        Assert.True(idling > 0f && driving > 5f * idling, $"idle {idling}, full throttle {driving}");

        // So little is left that half a second of throttle empties the tank; it must end at
        // exactly 0, not below.
        rig.car.fuelTank = 0.001f;
        rig.Seconds(0.5f, 1f);
        Assert.Equal((0f, false), (rig.car.fuelTank, rig.car.engineRunning));
        rig.car.StartEngine();
        Assert.False(rig.car.engineRunning);
        // Far more than the tank holds: setting it caps the level at the capacity.
        rig.car.fuelTank = 500f;
        Assert.Equal(rig.car.fuelTankCapacity, rig.car.fuelTank);
        rig.car.StartEngine();
        Assert.True(rig.car.engineRunning);
    }

    [Fact]
    public void Repair_RestoresTheDentedBodyAndABentWheel_ThenRaisesRepairing()
    {
        using var rig = new PackageCarRig();
        MeshRenderer body = rig.car.bodyRenderers[0];
        Vector3[] intact = body.mesh!.vertices;
        // Lowers every vertex by 0.1 m through the editable mesh, while the array read just before
        // keeps the intact shape for the comparison.
        body.editableMesh!.vertices = intact.Select(v => v - Vector3.UnitY * 0.1f).ToArray();
        var wheel = rig.car.frontWheels[0].transform;
        Vector3 wheelAt = wheel.localPosition;
        wheel.localPosition += new Vector3(0.1f, 0f, 0.05f);
        int raised = 0;
        rig.car.repairing.AddListener(() => raised++);

        rig.car.Repair();
        Assert.Equal(intact, body.mesh!.vertices);
        Assert.Equal(wheelAt, wheel.localPosition);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void TwoCarsOfOneModel_EachDentOnlyTheirOwnBody()
    {
        using var rig = new PackageCarRig();
        // The second car stands 10 m to the side, so the two cannot touch and dent each other.
        var other = rig.AddCar(PackageCarModels.Hatchback, new Vector3(10f, 0f, 0f));
        rig.Seconds(0.1f);
        Mesh mine = rig.car.bodyRenderers[0].mesh!, theirs = other.bodyRenderers[0].mesh!;
        Assert.NotSame(mine, theirs);
        // The other car's vertices are read before the first body is shrunk, so a mesh shared
        // between them would show up as a change.
        Vector3[] before = theirs.vertices;
        mine.vertices = mine.vertices.Select(v => v * 0.9f).ToArray();
        Assert.Equal(before, theirs.vertices);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CounterSteering_SteersIntoASlide_OnlyWhenSwitchedOn(bool assist)
    {
        using var rig = new PackageCarRig();
        rig.car.counterSteering = assist;
        rig.Seconds(3f, 1f);
        // The rear steps out to the left: the car slides to its right.
        rig.body.velocity = rig.car.transform.forward * 15f + rig.car.transform.right * 5f;
        // No steering is given, so any angle comes from the assist. In a slide to the right it
        // must be positive, which is towards the slide.
        rig.Seconds(0.1f, 0.5f);
        if (assist) Assert.True(rig.car.steerAngle > 3f, $"steer {rig.car.steerAngle}");
        else Assert.Equal(0f, rig.car.steerAngle, 3);
    }

    /// <summary>
    /// The tail sliding out of a left turn (the car yaws left while it moves to the right of its nose): stability
    /// control brakes the outer (right) front wheel, only when switched on and only past its allowance; the same
    /// slide inside the allowance, or a car merely pushing wide, is left alone.
    /// </summary>
    [Theory]
    [InlineData(true, 5f, -1.2f, true)]
    [InlineData(false, 5f, -1.2f, false)]
    [InlineData(true, 1f, -1.2f, false)]
    [InlineData(true, 5f, 1.2f, false)]
    public void StabilityControl_CatchesATailSlide_PastItsAllowance(bool on, float sideways, float yaw, bool acts)
    {
        using var rig = new PackageCarRig();
        rig.car.stabilityControl = on;
        // Counter-steering is off so that only the stability control can answer the slide.
        rig.car.counterSteering = false;
        rig.Seconds(3f, 1f);
        // 5 m/s sideways at 15 m/s forwards is a slide of about 18°, past the allowance, while 1
        // m/s is about 4° and within it.
        rig.body.velocity = rig.car.transform.forward * 15f + rig.car.transform.right * sideways;
        rig.body.angularVelocity = rig.car.transform.up * yaw;
        // A single step, so the brakes are read before the slide has changed much.
        rig.Seconds(PackageCarRig.Step, 1f);
        // The front wheels run from left to right, so the last is the outer one in a left turn.
        float outer = rig.car.frontWheels[^1].brakeTorque, inner = rig.car.frontWheels[0].brakeTorque;
        if (acts)
        {
            Assert.True(outer > 0.2f * rig.car.brakeTorque, $"outer front brake {outer} N·m");
            Assert.Equal(0f, inner);
        }
        else Assert.Equal((0f, 0f), (outer, inner));
    }

    [Fact]
    public void ParkedWithNoPedal_HoldsStillAndFallsAsleep_AndWakesForTheThrottle()
    {
        using var rig = new PackageCarRig();
        rig.Seconds(1.5f, 0.6f);
        // Brakes in single steps only until the car is down to 0.3 m/s, because a brake held at a
        // standstill would select reverse. The limit of 200 steps ends the loop if it never slows.
        for (int i = 0; i < 200 && rig.forwardSpeed > 0.3f; i++) rig.Seconds(PackageCarRig.Step, -1f);
        rig.Seconds(3f);
        Assert.True(rig.body.isSleeping, $"still at {rig.body.velocity.Length()} m/s");
        rig.Seconds(1f, 1f);
        Assert.False(rig.body.isSleeping);
        Assert.True(rig.forwardSpeed > 1f);
    }

    [Fact]
    public void SteeringLock_NarrowsWithSpeed()
    {
        using var rig = new PackageCarRig();
        // Steering at a standstill gives the full lock as the reference for the angle at speed.
        rig.Seconds(0.5f, 0f, 1f);
        float standing = rig.car.steerAngle;
        rig.Seconds(12f, 1f);
        // The throttle stays on while steering, so the speed that narrows the lock is kept.
        rig.Seconds(0.3f, 1f, 1f);
        Assert.Equal(rig.car.maxSteerAngle, standing, 2);
        Assert.True(rig.car.steerAngle < standing * 0.7f, $"{rig.car.steerAngle} at {rig.car.speedKmh} km/h");
    }

    /// <summary>
    /// The player's car that blew up (here knocked off the road into the ground and on its side)
    /// is stood up by the physics and goes on from the nearest waypoint of a lane that runs its way.
    /// </summary>
    [Fact]
    public void APlayersCarThatBlewUp_IsPutOnTheNearestRoad()
    {
        using var rig = new PackageCarRig();
        // Waypoints every 10 m from Z = -50 to 50 at X = 6, so the one nearest to the knocked car
        // at (0, 3) is at Z = 0.
        Vector3[] lane = Enumerable.Range(0, 11).Select(i => new Vector3(6f, 0f, -50f + 10f * i)).ToArray();
        Roads.Piece(rig.host, "Lane", null, lane).sceneObject.SetActive(true);
        // Reversed and 4.5 m further out, at X = 10.5: a lane that runs against the car's heading
        // and must not be chosen.
        Roads.Piece(rig.host, "Oncoming Lane", null, lane.Reverse().Select(p => p + new Vector3(4.5f, 0f, 0f)).ToArray()).sceneObject.SetActive(true);
        rig.body.position = new Vector3(0f, -0.45f, 3f);
        rig.body.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        rig.Seconds(PackageCarRig.Step);
        // What a blow-up leaves: Jitter2's velocity change for the next step worked out from a NaN orientation.
        rig.body.jitter!.Data.DeltaAngularVelocity = new Jitter2.LinearMath.JVector(float.NaN, 0f, 0f);
        // This is the step that meets the NaN, so the recovery has to be finished when it returns.
        rig.Seconds(PackageCarRig.Step);

        Assert.Equal(1, rig.host.physics.blowUps);
        Assert.InRange(rig.car.transform.position.X, 5.99f, 6.01f);
        Assert.InRange(rig.car.transform.position.Z, -0.01f, 0.01f);
        Assert.True(Vector3.Dot(rig.car.transform.forward, Vector3.UnitZ) > 0.99f, $"the car faces {rig.car.transform.forward}");
        rig.Seconds(2f);
        Assert.Equal(1, rig.host.physics.blowUps);
        // Two seconds later the car must rest on the road: nearly still, and not sunk back to the
        // depth it was knocked to.
        Assert.True(rig.body.velocity.Length() < 0.1f && rig.car.transform.position.Y > -0.05f, $"the car is at {rig.car.transform.position}, {rig.body.velocity.Length()} m/s");
    }
}
