/*
 * Assembles a drivable car from a box hull, one rigid body and four wheel colliders, and offers
 * simple controls over them. The constructor builds everything while the car is inactive and
 * activates it last, so the physics sees a finished vehicle. OnGround adds the ground and places
 * the car on it. Drive, Brake and Steer only set wheel values, which take effect when the host is
 * stepped.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The four-wheel test car: 1500 kg, a 1.8 × 0.7 × 4.2 m body, wheels of radius 0.37 at (±0.8, 0.35, ±1.3) with the
/// game's tyre curves (forward 0.9/1/1.5/1/1, sideways 0.1/4/0.2/10/1) and the engine's default suspension.
/// </summary>
public sealed class TestCar
{
    /// <summary>
    /// Equals the distance between the axles in the layout, 1.3 + 1.3; change both together.
    /// </summary>
    public const float Wheelbase = 2.6f;

    public readonly RigidBody body;
    /// <summary>
    /// Order matters: front left, front right, rear left, rear right. Drive and Steer pick wheels
    /// by index.
    /// </summary>
    public readonly WheelCollider[] wheels;

    public TestCar(GameHost host, Vector3 position, Quaternion rotation)
    {
        var car = new SceneObject(host, "Car");
        car.SetActive(false);
        car.transform.SetPositionAndRotation(position, rotation);
        var hull = car.AddComponent<BoxCollider>();
        // With a height of 0.7 the hull's underside is 0.15 above the car's origin, which leaves
        // clearance over the ground.
        hull.center = new Vector3(0, 0.5f, 0);
        hull.size = new Vector3(1.8f, 0.7f, 4.2f);
        body = car.AddComponent<RigidBody>();
        body.mass = 1500f;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;

        var holder = new SceneObject(host, "Wheel_Colliders");
        holder.transform.SetParent(car.transform, false);
        (string name, Vector3 at)[] layout =
        [
            ("Wheel_Collider_FrontLeft", new Vector3(-0.8f, 0.35f, 1.3f)),
            ("Wheel_Collider_FrontRight", new Vector3(0.8f, 0.35f, 1.3f)),
            ("Wheel_Collider_RearLeft", new Vector3(-0.8f, 0.35f, -1.3f)),
            ("Wheel_Collider_RearRight", new Vector3(0.8f, 0.35f, -1.3f)),
        ];
        wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject(host, layout[i].name);
            w.transform.SetParent(holder.transform, false);
            w.transform.localPosition = layout[i].at;
            var wheel = w.AddComponent<WheelCollider>();
            wheel.radius = 0.37f;
            // This offset adds to the wheel object's height of 0.35, so the collider's centre lies
            // 0.45 above the car's origin.
            wheel.center = new Vector3(0, 0.1f, 0);
            wheel.forwardFriction = new WheelFrictionCurve(0.9f, 1f, 1.5f, 1f, 1f);
            wheel.sidewaysFriction = new WheelFrictionCurve(0.1f, 4f, 0.2f, 10f, 1f);
            wheels[i] = wheel;
        }

        car.SetActive(true);
    }

    /// <summary>Stands on flat ground at the origin, or on a slope of the given angle, facing uphill.</summary>
    public static TestCar OnGround(GameHost host, float slopeDegrees = 0f)
    {
        PhysicsScene.Ground(host, slopeDegrees);
        // Must match the tilt used for the ground. The 0.1 lift is rotated too, so it is measured
        // at right angles to the slope.
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathF.PI / 180f);
        return new TestCar(host, Vector3.Transform(new Vector3(0, 0.1f, 0), tilt), tilt);
    }

    public Vector3 position => body.transform.position;
    /// <summary>
    /// A magnitude, so reversing also reads as positive.
    /// </summary>
    public float speed => body.velocity.Length();

    public void Drive(float front, float rear)
    {
        // The torque goes to each wheel in full and is not shared out: 100 at the front puts 100
        // on both front wheels.
        wheels[0].motorTorque = wheels[1].motorTorque = front;
        wheels[2].motorTorque = wheels[3].motorTorque = rear;
    }

    public void Brake(float torque)
    {
        foreach (WheelCollider w in wheels) w.brakeTorque = torque;
    }

    public void Steer(float degrees) => wheels[0].steerAngle = wheels[1].steerAngle = degrees;
}
