using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.VehiclePhysics;

/// <summary>
/// A simple arcade car on wheel colliders: the player's pedals give torque straight to the driven wheels, with no
/// engine or gearbox, and steering turns the steered wheels at once. A car nobody drives stands with its handbrake on.
/// </summary>
public class ArcadeCar : Behaviour, IArcadeCar
{
    public WheelCollider[] steeredWheels = [];
    public WheelCollider[] drivenWheels = [];

    /// <summary>The wheels the handbrake locks (the rear ones).</summary>
    public WheelCollider[] handbrakeWheels = [];

    /// <summary>Torque per driven wheel at full throttle, N·m.</summary>
    public float motorTorque = 700f;
    public float brakeTorque = 2500f;
    public float handbrakeTorque = 6000f;
    public float maxSteerAngle = 30f;

    /// <summary>Backwards the pedal gives this share of the forward torque.</summary>
    public float reverseShare = 0.5f;

    public bool playerDriven;
    public bool handbrakeOn = true;

    RigidBody? body;

    public bool isPlayerDriven
    {
        get => playerDriven;
        set => playerDriven = value;
    }

    public bool handbrake
    {
        get => handbrakeOn;
        set => handbrakeOn = value;
    }

    protected override void OnStart()
    {
        body = GetComponent<RigidBody>();
    }

    protected override void OnPhysicsStep()
    {
        IVirtualAxes? axes = host.services.Find<IVirtualAxes>();
        float v = playerDriven ? axes?.GetAxis(VirtualAxisNames.Vertical) ?? 0f : 0f;
        float steer = playerDriven ? axes?.GetAxis(VirtualAxisNames.Horizontal) ?? 0f : 0f;
        float forward = body == null ? 0f : System.Numerics.Vector3.Dot(body.velocity, transform.forward);

        // Down on the pedal brakes while the car still rolls forwards, then drives it backwards.
        float drive = v >= 0f ? v : forward > 0.5f ? 0f : v * reverseShare;
        float brake = v < 0f && forward > 0.5f ? -v * brakeTorque : 0f;
        foreach (WheelCollider w in drivenWheels) w.motorTorque = drive * motorTorque;
        foreach (WheelCollider w in steeredWheels) w.steerAngle = Scalar.Clamp(steer, -1f, 1f) * maxSteerAngle;
        foreach (WheelCollider w in steeredWheels.Union(drivenWheels).Union(handbrakeWheels)) w.brakeTorque = brake;
        if (handbrakeOn) foreach (WheelCollider w in handbrakeWheels) w.brakeTorque = brake + handbrakeTorque;
    }
}
