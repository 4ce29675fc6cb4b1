using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;

namespace CityDrive.Packages.VehiclePhysics;

/// <summary>
/// Stability control: when the tail slides out further than <see cref="stabilitySlip"/>, it brakes the front wheel on
/// the outside of the turn, which yaws the car back, and takes throttle away, which gives the rear tyres their grip
/// back. A car that only pushes wide through a bend (the front sliding) is left to the driver.
/// </summary>
public partial class VehicleCar
{
    public bool stabilityControl = true;

    /// <summary>Sideslip in degrees the stability control lets pass; the drift switch raises it.</summary>
    public float slipAllowance = 5f;

    public float stabilitySlip
    {
        get => slipAllowance;
        set => slipAllowance = float.IsFinite(value) ? MathF.Max(value, 0f) : slipAllowance;
    }

    /// <summary>Brake torque on the outer front wheel per degree of slide beyond the allowance, as a share of the full brake.</summary>
    const float StabilityBrake = 0.15f;

    /// <summary>Throttle taken away per degree of slide beyond the allowance.</summary>
    const float StabilityCut = 0.15f;

    /// <summary>Below this speed along the nose (m/s) a slide is a manoeuvre, not a loss of control.</summary>
    const float StabilitySpeed = 4f;

    /// <summary>Degrees the tail has slid out beyond the allowance (0 when it has not, or the car is not sliding tail first), and which way the car turns.</summary>
    (float beyond, float turn) Oversteer()
    {
        if (!stabilityControl || body == null) return (0f, 0f);
        Vector3 local = Vector3.Transform(body.velocity, Quaternion.Inverse(transform.rotation));
        if (local.Z < StabilitySpeed) return (0f, 0f);
        float slip = MathF.Atan2(local.X, local.Z) * Scalar.Rad2Deg;
        float yaw = Vector3.Dot(body.angularVelocity, transform.up);
        // Tail out: the car turns one way (yaw) while it moves towards the other side of its nose.
        if (slip * yaw >= 0f) return (0f, 0f);
        return (MathF.Max(MathF.Abs(slip) - slipAllowance, 0f), MathF.Sign(yaw));
    }

    Pedals Stabilise(Pedals pedals, float beyond) =>
        beyond <= 0f ? pedals : pedals with { drive = pedals.drive * Scalar.Clamp01(1f - beyond * StabilityCut) };

    /// <summary>Adds the stability brake to the front wheel on the outside of the turn (the left one in a right turn).</summary>
    void BrakeOuterFront(float beyond, float turn)
    {
        if (beyond <= 0f || frontWheels.Length < 2) return;
        WheelCollider outer = turn > 0f ? frontWheels[0] : frontWheels[^1];
        outer.brakeTorque += Scalar.Clamp01(beyond * StabilityBrake) * brakeTorque;
    }
}
