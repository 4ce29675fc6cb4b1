using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Testing;
using Jitter2.LinearMath;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>
/// A body whose state left the finite numbers is put back where it can rest and stays there: nothing of the
/// blown-up state survives to blow it up again in the next step, and the broad phase does not churn for it.
/// </summary>
public class BlowUpRecoveryTests
{
    /// <summary>
    /// The state a traffic car was left in when it blew up in the city: sunk 0.45 m into the ground, its wheels
    /// spinning NaN and the velocity change Jitter2 prepared for the next step NaN. Ten thousand kerb stones make the
    /// broad phase as big as a city's, where a body whose box turns NaN overlaps every proxy and the pair set churns.
    /// </summary>
    [Fact]
    public void ACarLeftBlownUp_IsPutBackOnceToRest_AndTheStepsAfterAllocateNothing()
    {
        using var host = TestHosts.Headless(out var log);
        for (int x = 0; x < 100; x++)
        for (int z = 0; z < 100; z++)
            PhysicsScene.Box(host, "Kerb", new Vector3(-100 + x * 2, 0.1f, -99 + z * 2), new Vector3(0.2f, 0.2f, 0.5f));
        TestCar car = TestCar.OnGround(host);
        int putBacks = 0;
        car.body.putBack += () => putBacks++;
        PhysicsScene.Run(host, 1f);

        car.body.transform.position = new Vector3(0, -0.45f, 0);
        for (int i = 0; i < car.body.wheelSet!.count; i++) car.body.wheelSet.states[i].spin = float.NaN;
        car.body.jitter!.Data.DeltaAngularVelocity = new JVector(float.NaN, 0, 0);
        PhysicsScene.Run(host, 2f);

        var perStep = new List<long>();
        for (int i = 0; i < 100; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(PhysicsScene.Step);
            perStep.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(1, host.physics.blowUps);
        Assert.Equal(1, putBacks);
        Assert.Single(log, l => l.Contains("left the finite numbers"));
        // A pair set that grows or shrinks allocates 128 KB or more at a time (1.5 to 7 MB a step in the freeze); a
        // step may still allocate a few KB once (the runtime's own bookkeeping as code tiers up), which is not that.
        Assert.True(perStep.Max() < 64 * 1024, $"steps allocated up to {perStep.Max()} bytes");
        Assert.True(perStep.Count(b => b > 4096) <= 2, $"{perStep.Count(b => b > 4096)} steps allocated over 4 KB");
        Assert.InRange(car.position.Y, 0.05f, 0.1f);
        Assert.True(car.speed < 0.01f, $"the car still moves at {car.speed} m/s");
        Assert.All(car.wheels, w => Assert.True(w.isGrounded));
    }

    /// <summary>Two cars that blew up in a pile are not both put on the ground, one inside the other: one goes on top.</summary>
    [Fact]
    public void CarsBlownUpInAPile_ArePutBackOneOverTheOther()
    {
        using var host = TestHosts.Headless(out _);
        PhysicsScene.Ground(host);
        var below = new TestCar(host, new Vector3(0, 0.1f, 0), Quaternion.Identity);
        var above = new TestCar(host, new Vector3(0, 0.8f, 1f), Quaternion.Identity);
        below.Brake(600f);
        above.Brake(600f);
        host.Step(PhysicsScene.Step);

        below.body.jitter!.Velocity = new JVector(float.NaN, 0, 0);
        above.body.jitter!.Velocity = new JVector(float.NaN, 0, 0);
        host.Step(PhysicsScene.Step);

        Assert.Equal(2, host.physics.blowUps);
        (TestCar lower, TestCar upper) = below.position.Y < above.position.Y ? (below, above) : (above, below);
        float upperHullBottom = upper.position.Y + 0.15f, lowerHullTop = lower.position.Y + 0.85f;
        Assert.True(upperHullBottom >= lowerHullTop, $"the upper car's hull starts at {upperHullBottom}, the lower one's reaches {lowerHullTop}");
        // The upper car may still slide a little on the other's roof; it is not flung about.
        PhysicsScene.Run(host, 3f);
        Assert.Equal(2, host.physics.blowUps);
        Assert.All(new[] { below, above }, c => Assert.True(c.position.Y > -0.1f && c.speed < 0.2f, $"a car at {c.position}, {c.speed} m/s"));
    }

    /// <summary>A body blown up in the air or in the ground stands upright on the static ground under it, at rest.</summary>
    [Theory]
    [InlineData("sunk and rolled over", -0.6f, 150f)]
    [InlineData("in the air, on its side", 3f, 90f)]
    public void ABlownUpCar_IsPutUprightOnTheGroundUnderIt(string what, float height, float rollDegrees)
    {
        using var host = TestHosts.Headless(out _);
        PhysicsScene.Ground(host);
        Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Quaternion rolled = heading * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180f);
        var car = new TestCar(host, new Vector3(5, height, 5), rolled);
        host.Step(PhysicsScene.Step);
        Vector3 before = car.position;

        car.body.jitter!.Velocity = new JVector(float.NaN, 0, 0);
        host.Step(PhysicsScene.Step);

        Assert.Equal(1, host.physics.blowUps);
        Vector3 up = Vector3.Transform(Vector3.UnitY, car.body.rotation);
        Assert.True(up.Y > 0.999f, $"{what}: the car's roof points {up}");
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, car.body.rotation);
        Assert.InRange(MathF.Atan2(forward.X, forward.Z), 0.49f, 0.51f);
        Assert.InRange(Vector3.Distance(new Vector3(car.position.X, 0, car.position.Z), new Vector3(before.X, 0, before.Z)), 0f, 0.1f);
        // Its wheels hang at full travel just above the ground; it settles onto them.
        Assert.InRange(car.position.Y, 0.05f, 0.35f);
        PhysicsScene.Run(host, 2f);
        Assert.True(car.speed < 0.05f && car.wheels.All(w => w.isGrounded), $"{what}: at {car.position}, {car.speed} m/s");
        Assert.Equal(1, host.physics.blowUps);
    }

    /// <summary>
    /// The blow-up seen in the city: a car switched off and on again came back with its wheels' setup empty, so its
    /// suspension hung from the centre of mass along no axis; the car sank onto its hull, and once the centre of
    /// mass was inside the ground its wheels met it at no distance along no axis and turned the car NaN.
    /// </summary>
    [Fact]
    public void ACarSwitchedOffAndOn_StandsOnItsWheelsAgain()
    {
        using var host = TestHosts.Headless(out _);
        TestCar car = TestCar.OnGround(host);
        PhysicsScene.Run(host, 2f);
        float rest = car.position.Y;

        car.body.sceneObject.SetActive(false);
        PhysicsScene.Run(host, 0.5f);
        car.body.sceneObject.SetActive(true);
        PhysicsScene.Run(host, 2f);

        Assert.All(car.wheels, w => Assert.True(w.isGrounded));
        Assert.InRange(car.position.Y, rest - 0.01f, rest + 0.01f);
        Assert.Equal(0, host.physics.blowUps);
    }

    public static TheoryData<string, Action<WheelCollider>> NoNumber => new()
    {
        { "radius", w => w.radius = float.NaN },
        { "suspension distance", w => w.suspensionDistance = float.PositiveInfinity },
        { "spring", w => w.suspensionSpring = new JointSpring(float.NaN, 4500f, 0.5f) },
        { "damper", w => w.suspensionSpring = new JointSpring(35000f, float.NegativeInfinity, 0.5f) },
        { "mass", w => w.mass = float.NaN },
        { "spin damping", w => w.wheelDampingRate = float.NaN },
    };

    /// <summary>A wheel's tuning set to no number by code keeps its last: the car drives on as before and never blows up.</summary>
    [Theory]
    [MemberData(nameof(NoNumber))]
    public void AWheelTunedToNoNumber_KeepsItsLastTuning(string what, Action<WheelCollider> breakIt)
    {
        using var host = TestHosts.Headless(out _);
        TestCar car = TestCar.OnGround(host);
        car.Drive(300f, 0f);
        PhysicsScene.Run(host, 2f);
        Vector3 before = car.position;

        foreach (WheelCollider w in car.wheels) breakIt(w);
        PhysicsScene.Run(host, 1f);

        Assert.True(host.physics.blowUps == 0, $"{what}: {host.physics.blowUps} blow-ups");
        Assert.True(car.position.Z - before.Z > 1f && MathF.Abs(car.position.Y - before.Y) < 0.05f, $"{what}: the car went from {before} to {car.position}");
        Assert.All(car.wheels, w => Assert.True(w.isGrounded, what));
    }
}
