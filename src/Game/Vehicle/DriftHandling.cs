using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// What drift mode does to a vehicle-package car: its rear tyres hold less sideways, and with the brake held while
/// steering at speed they let go almost completely, like a pulled handbrake, so the tail slides out; the car's
/// stability control lets the tail go as far as <see cref="driftSlip"/> before it catches it, so the slide comes back
/// once the steering is let go. Off again, the tyres and the stability control are the car's own again. It is the
/// only way to loosen the rear.
/// </summary>
public sealed class DriftHandling : Behaviour
{
    public WheelCollider[] rearWheels = [];

    /// <summary>Share of the rear tyres' sideways grip in drift mode, and while the brake slides the tail.</summary>
    public float driftGrip = 0.8f;
    public float slideGrip = 0.3f;

    /// <summary>Speed in m/s from which brake and steering together slide the tail.</summary>
    public float slideSpeed = 5f;

    /// <summary>Sideslip in degrees the stability control allows in drift mode.</summary>
    public float driftSlip = 15f;

    float[] ownStiffness = [];
    float ownSlip;
    RigidBody? body;
    IVehicleCar? car;

    protected override void OnStart()
    {
        body = GetComponent<RigidBody>();
        car = GetComponent<IVehicleCar>();
        ownStiffness = rearWheels.Select(w => w?.sidewaysFriction.stiffness ?? 1f).ToArray();
        ownSlip = car?.stabilitySlip ?? 0f;
    }

    protected override void OnPhysicsStep()
    {
        IVirtualAxes? axes = host.services.Find<IVirtualAxes>();
        float pedal = axes?.GetAxis(VirtualAxisNames.Vertical) ?? 0f, steer = axes?.GetAxis(VirtualAxisNames.Horizontal) ?? 0f;
        float share = GripShare(DriftMode.isDriftModeEnabled, pedal, steer, body?.velocity.Length() ?? 0f);
        if (car != null) car.stabilitySlip = DriftMode.isDriftModeEnabled ? MathF.Max(ownSlip, driftSlip) : ownSlip;
        for (int i = 0; i < rearWheels.Length && i < ownStiffness.Length; i++)
        {
            if (rearWheels[i] is not { } w) continue;
            WheelFrictionCurve c = w.sidewaysFriction;
            c.stiffness = ownStiffness[i] * share;
            w.sidewaysFriction = c;
        }
    }

    /// <summary>The rear tyres' share of their own sideways grip.</summary>
    public float GripShare(bool drift, float pedal, float steer, float speed)
    {
        if (!drift) return 1f;
        return pedal < 0f && MathF.Abs(steer) > 0.3f && speed > slideSpeed ? slideGrip : driftGrip;
    }
}
