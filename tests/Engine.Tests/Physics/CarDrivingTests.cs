/*
 * Drives a simulated four-wheel car through parking, launching, braking, steering, rolling over
 * and righting itself, and holds the measured motion against physical bounds. Each scenario builds
 * its own headless host, puts a TestCar on the ground and usually lets it settle before giving
 * input through Drive, Brake or Steer. Those inputs stay in force until changed, while time
 * advances by fixed steps of 0.02 s through host.Step and the PhysicsScene run helpers. Results
 * are read from the car's body and wheels between steps. The bounds are mostly wide plausibility
 * ranges, and the measured figures go to the test output for tuning.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Tests.Physics;

/// <summary>Measured outcomes of the four-wheel test car on the ray-cast wheels.</summary>
public class CarDrivingTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 2000f)]
    [InlineData(10f, 2000f)]
    public void Settled_car_moves_less_than_a_centimetre_in_ten_seconds(float slope, float brake)
    {
        using GameHost host = TestHosts.Headless();
        TestCar car = TestCar.OnGround(host, slope);
        car.Brake(brake);
        PhysicsScene.Run(host, 2f);
        Vector3 start = car.position;

        float worst = 0f;
        // 500 steps of 0.02 s make the ten seconds. The peak distance is kept rather than the
        // final one, so a car that creeps away and comes back still fails.
        for (int i = 0; i < 500; i++)
        {
            host.Step(PhysicsScene.Step);
            worst = MathF.Max(worst, Vector3.Distance(car.position, start));
        }

        output.WriteLine($"slope {slope}°, brake {brake}: settled at y {start.Y:F3}, largest drift {worst * 1000:F2} mm");
        Assert.True(worst < 0.01f, $"drifted {worst:F4} m");
        Assert.All(car.wheels, w => Assert.True(w.isGrounded));
        Assert.All(car.wheels, w => Assert.InRange(MathF.Abs(w.rpm), 0f, 1f));
    }

    /// <summary>Wheels on still ground meet its plane for a few solves instead of casting; ground that goes must still be missed.</summary>
    [Fact]
    public void A_car_whose_ground_is_taken_away_falls_within_a_tenth_of_a_second()
    {
        using GameHost host = TestHosts.Headless();
        SceneObject platform = PhysicsScene.Box(host, "Platform", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The floor's top lies at -4.5 m, far below the platform's top at 0, so it cannot hold the
        // wheels up during the short fall that is measured.
        PhysicsScene.Box(host, "Floor", new Vector3(0, -5f, 0), new Vector3(40, 1, 40));
        var car = new TestCar(host, new Vector3(0, 0.1f, 0), Quaternion.Identity);
        car.Brake(2000f);
        // Settled, and still awake: a car that has stood for a second sleeps.
        PhysicsScene.Run(host, 0.6f);
        Assert.All(car.wheels, w => Assert.True(w.isGrounded));
        // The car must be nearly at rest here, or the downward speed checked at the end could be
        // left over from settling.
        Assert.True(car.body.velocity.Length() < 0.05f);

        platform.Destroy();
        PhysicsScene.Run(host, 0.12f);
        Assert.All(car.wheels, w => Assert.False(w.isGrounded));
        // Free fall for 0.12 s gives about 1.2 m/s. Asking for 0.3 m/s, which takes 0.03 s to
        // reach, lets the wheels hold on to the vanished plane for up to about 0.09 s.
        Assert.True(car.body.velocity.Y < -0.3f, $"falling at {car.body.velocity.Y:F2} m/s");
    }

    /// <summary>
    /// A wheel on still ground meets the plane its last ray found for a while, but measured from where that ray
    /// looked: rolling on, it casts again within a third of a metre and finds a step in the ground.
    /// </summary>
    [Fact]
    public void A_rolling_wheel_finds_a_step_in_the_ground_within_a_third_of_a_metre()
    {
        using GameHost host = TestHosts.Headless();
        TestCar car = TestCar.OnGround(host);
        const float edge = 8f, top = 0.04f;
        // The slab is 1 m thick with its centre 0.5 m below top, and 100 m long from z = 8 to z =
        // 108, so its upper face forms a 4 cm step across the car's path.
        PhysicsScene.Box(host, "Slab", new Vector3(0, top - 0.5f, edge + 50f), new Vector3(20, 1, 100));
        PhysicsScene.Run(host, 1f);
        car.Drive(700f, 1400f);
        PhysicsScene.RunUntil(host, () => car.speed >= 6f, 10f);
        car.Drive(0f, 0f);

        int looked = 0;
        for (int i = 0; i < 100; i++)
        {
            host.Step(PhysicsScene.Step);
            foreach (WheelCollider w in car.wheels)
            {
                // Contacts up to 0.35 m past the edge are skipped, because a wheel may still be
                // using the plane it found before the step.
                if (!w.GetGroundHit(out var hit) || hit.point.Z < edge + 0.35f) continue;
                looked++;
                // The limit of 0.035 m separates the two surfaces: a contact on the slab lies near
                // 0.04, one on the old ground plane near 0.
                Assert.True(hit.point.Y > top - 0.005f, $"{w.name} on the slab at z {hit.point.Z:F2} still meets the ground below it (y {hit.point.Y:F3})");
            }
        }
        // Without this count the test would pass if the car never reached the slab. Four wheels
        // over 100 steps can give at most 400 contacts.
        Assert.True(looked > 100, $"only {looked} contacts on the slab");
    }

    [Fact]
    public void Full_throttle_reaches_ten_metres_per_second_without_spinning_out()
    {
        using GameHost host = TestHosts.Headless();
        TestCar car = TestCar.OnGround(host);
        PhysicsScene.Run(host, 1f);
        car.Drive(700f, 1400f);

        // The run ends at 10 m/s or at the 20 s limit. A car too weak to get there is caught by
        // the upper bound of 6 s below, and one that launches implausibly hard by the lower bound
        // of 1 s.
        float t = PhysicsScene.RunUntil(host, () => car.speed >= 10f, 20f);

        Vector3 heading = car.body.transform.forward;
        // The car sets off along +Z, so taking X before Z in Atan2 gives 0° for straight ahead and
        // a positive angle towards +X.
        float headingError = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
        output.WriteLine($"0-10 m/s in {t:F2} s, heading error {headingError:F3}°, yaw rate {car.body.angularVelocity.Y:F4} rad/s, rear rpm {car.wheels[2].rpm:F0}");
        Assert.InRange(t, 1f, 6f);
        Assert.InRange(headingError, -2f, 2f);
        Assert.InRange(car.body.angularVelocity.Y, -0.05f, 0.05f);
        // X is the sideways direction here, so this catches a car that slides across its heading
        // while still pointing forward.
        Assert.InRange(MathF.Abs(car.body.velocity.X), 0f, 0.2f);
    }

    [Fact]
    public void Cars_solved_side_by_side_drive_exactly_as_when_solved_one_after_another()
    {
        // Each call builds a host of its own, so the two runs differ only in the multithreaded
        // flag.
        float[] Launch(bool multithreaded)
        {
            using GameHost host = TestHosts.Headless();
            host.physics.multithreaded = multithreaded;
            PhysicsScene.Ground(host);
            // The cars stand 4 m apart, from x = 0 to x = 76, so that they do not touch. ToArray
            // is needed because Select is lazy: without it, each later pass over cars would create
            // twenty more.
            var cars = Enumerable.Range(0, 20).Select(i => new TestCar(host, new Vector3(i * 4f, 0.1f, 0), Quaternion.Identity)).ToArray();
            PhysicsScene.Run(host, 1f);
            foreach (TestCar car in cars) car.Drive(700f, 1400f);
            PhysicsScene.Run(host, 1f);
            return cars.Select(c => c.position.Z).ToArray();
        }

        float[] serial = Launch(false), parallel = Launch(true);
        // Cars that never moved would also compare equal, so the serial run must first show a real
        // launch.
        Assert.All(serial, z => Assert.InRange(z, 2f, 10f));
        // The floats are compared without tolerance, car by car: any dependence on the order in
        // which threads finish makes this fail.
        Assert.Equal(serial, parallel);
    }

    [Fact]
    public void Brakes_stop_the_car_from_twenty_metres_per_second_in_a_plausible_distance()
    {
        using GameHost host = TestHosts.Headless();
        TestCar car = TestCar.OnGround(host);
        PhysicsScene.Run(host, 1f);
        car.Drive(700f, 1400f);
        PhysicsScene.RunUntil(host, () => car.speed >= 20f, 20f);
        // RunUntil may also end at its time limit, so the entry speed is checked before a braking
        // distance is derived from it.
        Assert.True(car.speed >= 20f);

        car.Drive(0f, 0f);
        car.Brake(2000f);
        Vector3 start = car.position;
        float t = PhysicsScene.RunUntil(host, () => car.speed <= 0.05f, 20f);

        float distance = Vector3.Distance(car.position, start);
        output.WriteLine($"stopped from 20 m/s in {t:F2} s over {distance:F2} m");
        // By v² / 2d, stopping from 20 m/s in 15 m means 13.3 m/s² and in 40 m means 5 m/s², which
        // brackets tyres on a dry road.
        Assert.InRange(distance, 15f, 40f);
        Assert.InRange(MathF.Abs(car.position.X), 0f, 0.5f);
    }

    [Fact]
    public void Thirty_degrees_of_steering_at_five_metres_per_second_drives_the_expected_circle()
    {
        using GameHost host = TestHosts.Headless();
        TestCar car = TestCar.OnGround(host);
        PhysicsScene.Run(host, 1f);
        car.Steer(30f);
        // The box starts inside out, so the first sampled position replaces both corners.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 750; i++)
        {
            // A proportional speed control: 4.8 m/s gives 0.2 × 3000 = 600, and an error above
            // about 0.47 m/s meets the limit of 1400. Above 5 m/s the torque turns negative and
            // slows the car.
            float torque = Math.Clamp((5f - car.speed) * 3000f, -1400f, 1400f);
            car.Drive(0f, torque);
            host.Step(PhysicsScene.Step);
            // The first 5 s are left out, since the run-up and the entry into the turn would widen
            // the box around the circle.
            if (i < 250) continue;
            min = Vector3.Min(min, car.position);
            max = Vector3.Max(max, car.position);
        }

        // Width and depth of the box are each one diameter, so their sum is four radii.
        float radius = ((max.X - min.X) + (max.Z - min.Z)) / 4f;
        // For wheels that roll without slip, tan(steering angle) = wheelbase / radius. At 30° the
        // radius is about 1.73 wheelbases, and the 25 % margin below leaves room for tyre slip.
        float expected = TestCar.Wheelbase / MathF.Tan(MathF.PI / 6f);
        output.WriteLine($"circle radius {radius:F2} m at {car.speed:F2} m/s, wheelbase / tan 30° = {expected:F2} m; turning {(car.body.angularVelocity.Y > 0 ? "right" : "left")}");
        Assert.InRange(car.speed, 4.5f, 5.5f);
        Assert.InRange(radius, expected * 0.75f, expected * 1.25f);
        Assert.True(car.body.angularVelocity.Y > 0f, "a positive steering angle turns right");
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void Hard_turn_rolls_the_car_unless_tyre_forces_act_near_the_centre_of_mass(float forceHeight, bool rolls)
    {
        using GameHost host = TestHosts.Headless();
        TestCar car = TestCar.OnGround(host);
        // This distance is the only difference between the two cases, so the outcome depends on
        // where the tyre forces act on the body and not on speed or steering.
        foreach (var w in car.wheels) w.forceAppPointDistance = forceHeight;
        PhysicsScene.Run(host, 1f);
        car.Drive(700f, 1400f);
        PhysicsScene.RunUntil(host, () => car.speed >= 15f, 10f);
        car.Drive(0f, 0f);
        car.Steer(20f);
        // 1 is the largest value up.Y can take, so the first tilt lowers it. The minimum over 3 s
        // also catches a car that rolls right over and lands on its wheels again.
        float lowest = 1f;
        for (int i = 0; i < 150; i++)
        {
            host.Step(PhysicsScene.Step);
            lowest = MathF.Min(lowest, car.body.transform.up.Y);
        }

        output.WriteLine($"tyre forces {forceHeight} m up: lowest up.y {lowest:F2}");
        // An up.Y below 0.5 is a tilt of more than 60°. Comparing with rolls makes the first case
        // fail if the car stays upright.
        Assert.Equal(rolls, lowest < 0.5f);
    }

    [Fact]
    public void Car_rolls_back_down_the_slope_once_the_brakes_are_released()
    {
        using GameHost host = TestHosts.Headless();
        TestCar car = TestCar.OnGround(host, 10f);
        car.Brake(2000f);
        PhysicsScene.Run(host, 3f);
        Assert.True(car.body.isSleeping, "a parked car goes to sleep");
        Vector3 parked = car.position;

        // No force or velocity is set here: releasing the brake must by itself get the sleeping
        // car moving.
        car.Brake(0f);
        PhysicsScene.Run(host, 2f);
        output.WriteLine($"rolled {Vector3.Distance(parked, car.position):F2} m back in 2 s, now {car.speed:F2} m/s");
        // Downhill is towards -Z. Without losses a 10° slope gives 1.7 m/s², about 3.4 m in 2 s,
        // so 1 m leaves ample room for resistance.
        Assert.True(car.position.Z < parked.Z - 1f, "free wheels roll downhill");
    }

    [Fact]
    public void A_roll_torque_brings_a_car_on_its_roof_back_onto_its_wheels()
    {
        using GameHost host = TestHosts.Headless();
        PhysicsScene.Ground(host);
        // Half a turn about Z puts the roof down and leaves the car facing +Z.
        var car = new TestCar(host, new Vector3(0, 1.3f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        PhysicsScene.Run(host, 2f);
        Assert.True(car.body.transform.up.Y < -0.9f, "the car lies on its roof");
        Assert.All(car.wheels, w => Assert.False(w.isGrounded));

        // As the drive loop does: while the car's up is within 45° of world down, roll it about its forward axis.
        int rolled = 0;
        for (int i = 0; i < 200; i++)
        {
            // The dot product exceeds cos 45° = 0.707 while the car is within 45° of upside down.
            // Past that the torque stops, and the spin gathered so far has to carry the car over.
            if (Vector3.Dot(car.body.transform.up, -Vector3.UnitY) > MathF.Cos(MathF.PI / 4f))
            {
                // The torque is relative to the car, so it stays a roll about its length whatever
                // its heading. It is added again before each step because a torque acts over one
                // step only.
                car.body.AddRelativeTorque(new Vector3(0, 0, 0.5f * 50000f));
                rolled++;
            }

            host.Step(PhysicsScene.Step);
        }

        PhysicsScene.Run(host, 2f);
        output.WriteLine($"torque applied for {rolled} steps; up = {car.body.transform.up}, wheels grounded {car.wheels.Count(w => w.isGrounded)}");
        Assert.True(car.body.transform.up.Y > 0.95f);
        Assert.All(car.wheels, w => Assert.True(w.isGrounded));
    }
}
