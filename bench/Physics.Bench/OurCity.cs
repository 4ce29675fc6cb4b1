/*
 * Builds the benchmark city in the constructor from scene objects on a headless host: ground,
 * static boxes, trigger gates, then cars, placed where CityLayout says. Each Step then advances
 * the host's physics by one fixed time step. While stepping, the gates' GateCounter components add
 * to the shared triggerCalls, and Dispose disposes the host.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;

namespace CityDrive.Physics.Bench;

/// <summary>The city built from scene objects and components, stepped through the engine's physics world.</summary>
public sealed class OurCity : IDisposable
{
    readonly GameHost host = new(new HeadlessBackend(), new GameHostOptions { logToConsole = false });
    public readonly List<RigidBody> cars = new();
    /// <summary>
    /// Sums the enter and stay callbacks of all gates, so one pass through a gate can add more than
    /// one.
    /// </summary>
    public int triggerCalls;

    public OurCity(bool multithreaded)
    {
        host.physics.multithreaded = multithreaded;
        var ground = new SceneObject(host, "Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        // Centred at y = -0.5 and 1 high, the ground has its top at y = 0. It reaches 300 each
        // way, past the outermost car rings, which end near 285.
        ground.AddComponent<BoxCollider>().size = new Vector3(600, 1, 600);

        for (int k = 0; k < CityLayout.StaticBoxes; k++)
        {
            (Vector3 centre, Vector3 size) = CityLayout.Box(k);
            var o = new SceneObject(host, "Building");
            o.transform.position = centre;
            o.AddComponent<BoxCollider>().size = size;
        }

        for (int t = 0; t < CityLayout.Triggers; t++)
        {
            var o = new SceneObject(host, "Gate");
            o.transform.position = CityLayout.TriggerCentre(t);
            var box = o.AddComponent<BoxCollider>();
            box.size = CityLayout.TriggerSize;
            box.isTrigger = true;
            // The city must be set before the first step, because the callbacks use it without a
            // null check.
            o.AddComponent<GateCounter>().city = this;
        }

        for (int i = 0; i < CityLayout.Cars; i++) cars.Add(BuildCar(CityLayout.CarStart(i)));
    }

    RigidBody BuildCar(Vector3 position)
    {
        var car = new SceneObject(host, "Car");
        // The car stays inactive until its hull, body and four wheels are configured, and is
        // switched on as a whole at the end.
        car.SetActive(false);
        car.transform.position = position;
        var hull = car.AddComponent<BoxCollider>();
        hull.center = new Vector3(0, CityLayout.HullLift, 0);
        hull.size = CityLayout.CarHull;
        var rb = car.AddComponent<RigidBody>();
        rb.mass = 1500f;
        rb.drag = CityLayout.Drag;
        for (int w = 0; w < 4; w++)
        {
            var o = new SceneObject(host, "Wheel");
            o.transform.SetParent(car.transform, false);
            o.transform.localPosition = CityLayout.WheelMounts[w];
            var wheel = o.AddComponent<WheelCollider>();
            wheel.radius = CityLayout.WheelRadius;
            wheel.forwardFriction = new WheelFrictionCurve(0.9f, 1f, 1.5f, 1f, 1f);
            wheel.sidewaysFriction = new WheelFrictionCurve(0.1f, 4f, 0.2f, 10f, 1f);
            // Mounts 0 and 1 lie at z = +1.3 and steer; 2 and 3 lie at z = -1.3 and drive. With
            // 2.6 between the axles, 2.6 / tan 10° gives about 14.7, which matches RingRadius.
            if (w < 2) wheel.steerAngle = CityLayout.SteerDegrees;
            else wheel.motorTorque = CityLayout.RearTorque;
        }

        car.SetActive(true);
        return rb;
    }

    /// <summary>One physics step of the world, as the host runs it after the behaviours' physics steps.</summary>
    public void Step() => host.physics.Step(CityLayout.Step);

    public void Dispose() => host.Dispose();

    sealed class GateCounter : Behaviour
    {
        public OurCity? city;
        protected internal override void OnTriggerEnter(Collider other) => city!.triggerCalls++;
        protected internal override void OnTriggerStay(Collider other) => city!.triggerCalls++;
    }
}
