using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;

namespace CityDrive.Packages.VehiclePhysics;

/// <summary>Steering with its assistance, brakes with ABS, the standstill hold, down force and the wheel models.</summary>
public partial class VehicleCar
{
    /// <summary>Slip angle (degrees) the assistance lets pass before it counter-steers: ordinary cornering slips that much.</summary>
    const float SlipDeadband = 4f;

    /// <summary>Forward slip beyond which ABS lets a braked wheel roll again.</summary>
    const float AbsSlip = 0.12f;

    /// <summary>Brake torque that holds a stopped car with no pedal pressed, N·m per wheel.</summary>
    const float HoldTorque = 400f;

    /// <summary>kg/m³ at sea level.</summary>
    const float AirDensity = 1.2f;

    [NotSaved] public float steerAngle;

    void StepChassis(Pedals pedals, float dt)
    {
        Vector3 local = Vector3.Transform(body!.velocity, Quaternion.Inverse(transform.rotation));
        float kmh = local.Length() * 3.6f;
        float lockAngle = Scalar.Lerp(maxSteerAngle, highSpeedSteerAngle, kmh / MathF.Max(highSpeedKmh, 1f));
        float wanted = Scalar.Clamp(steerInput, -1f, 1f) * lockAngle;
        if (counterSteeringAssist && local.Z > 3f)
        {
            float slip = MathF.Atan2(local.X, local.Z) * Scalar.Rad2Deg;
            float beyond = MathF.Sign(slip) * MathF.Max(MathF.Abs(slip) - SlipDeadband, 0f);
            wanted = Scalar.Clamp(wanted + beyond * counterSteerFactor, -maxSteerAngle, maxSteerAngle);
        }
        steerAngle = Scalar.MoveTowards(steerAngle, wanted, steerSpeed * dt);
        foreach (WheelCollider w in frontWheels) w.steerAngle = steerAngle;

        bool stopped = MathF.Abs(local.Z) < 0.5f && pedals.drive < 0.05f && pedals.brake < 0.05f;
        float front = stopped ? HoldTorque : pedals.brake * brakeTorque;
        float rear = stopped ? HoldTorque : pedals.brake * brakeTorque * rearBrakeShare;
        float speedAlong = MathF.Abs(local.Z);
        foreach (WheelCollider w in frontWheels) w.brakeTorque = WithAbs(w, front, speedAlong);
        foreach (WheelCollider w in rearWheels)
            w.brakeTorque = WithAbs(w, rear, speedAlong) + Scalar.Clamp01(handbrakeInput) * handbrakeTorque;

        // Any force wakes the body: a parked car gets none, so it can sleep.
        if (downforce > 0f && kmh > 3.6f) body.AddForce(-transform.up * (downforce * local.LengthSquared()));
        Resist(body);
    }

    /// <summary>Air drag and rolling resistance against the car's motion.</summary>
    void Resist(RigidBody rb)
    {
        Vector3 v = rb.velocity;
        float speed = v.Length();
        if (speed < 0.1f) return;
        float drag = 0.5f * AirDensity * dragArea * speed * speed;
        float rolling = speed > 0.5f ? rollingResistance * rb.mass * 9.81f : 0f;
        rb.AddForce(-v / speed * (drag + rolling));
    }

    /// <summary>
    /// ABS: a wheel's brake never asks more than its tyre can put down (peak grip × load × radius), and eases while
    /// the wheel still slides, so the tyre works near the peak of its curve instead of locking and letting go.
    /// </summary>
    float WithAbs(WheelCollider w, float torque, float speedAlong)
    {
        if (!abs || torque <= 0f || speedAlong < 2f || !w.GetGroundHit(out WheelContact hit)) return torque;
        float grip = w.forwardFriction.peak * hit.force * w.radius * TractionMargin;
        torque = MathF.Min(torque, grip);
        return MathF.Abs(hit.forwardSlip) > AbsSlip ? torque * 0.5f : torque;
    }

    void PlaceWheelModels()
    {
        Place(frontWheels, frontWheelModels);
        Place(rearWheels, rearWheelModels);
    }

    static void Place(WheelCollider[] wheels, Transform[] models)
    {
        for (int i = 0; i < wheels.Length && i < models.Length; i++)
        {
            if (models[i] == null || models[i].isDestroyed) continue;
            wheels[i].GetWorldPose(out Vector3 p, out Quaternion q);
            models[i].SetPositionAndRotation(p, q);
        }
    }
}
