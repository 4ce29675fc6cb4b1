using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;

namespace CityDrive.Packages.VehiclePhysics;

/// <summary>The engine and gearbox: pedals to engine speed and torque, through the gear to the driven wheels.</summary>
public partial class VehicleCar
{
    /// <summary>The pedals as the drivetrain sees them: in reverse the brake pedal drives and the throttle brakes.</summary>
    readonly record struct Pedals(float drive, float brake);

    /// <summary>How fast the engine's speed can follow a free change (clutch open), rpm per second.</summary>
    const float FreeRevRate = 9000f;

    /// <summary>How fast a stopped engine spins down, rpm per second.</summary>
    const float SpinDownRate = 3000f;

    /// <summary>Traction control lets this much more than the tyre's peak through, so the tyre works at its peak.</summary>
    const float TractionMargin = 1.1f;

    /// <summary>Speed (m/s) by which a driven tyre may outrun the road before traction control eases its torque.</summary>
    const float TractionSlipSpeed = 1.0f;

    /// <summary>How fast traction control's share of the torque may change, per second.</summary>
    const float TractionRate = 4f;

    float[] traction = [];

    /// <summary>Easing of the rev counter, per second.</summary>
    const float RevCounterRate = 10f;

    Pedals ReadPedals()
    {
        float throttle = Scalar.Clamp01(throttleInput), brake = Scalar.Clamp01(brakeInput);
        if (running && gearbox.SelectDirection(throttle, brake, forwardSpeed, shiftTime)) shiftEvent.Invoke();
        return gearbox.gear < 0 ? new Pedals(brake, throttle) : new Pedals(throttle, brake);
    }

    /// <summary>Speed along the car's nose, m/s; negative while it rolls backwards.</summary>
    float forwardSpeed => body == null ? 0f : Vector3.Dot(body.velocity, transform.forward);

    float GearRatio(int gear) => gear > 0 && gear <= gearRatios.Length ? gearRatios[gear - 1] : gear < 0 ? -reverseRatio : 0f;

    void StepDrivetrain(Pedals pedals, float dt)
    {
        float wheelRpm = DrivenWheelRpm();
        // The gearbox judges by road speed, not by the wheels' spin, so a wheel spinning at launch shifts nothing.
        float roadRpm = forwardSpeed / (2f * MathF.PI * DrivenRadius()) * 60f * GearRatio(gearbox.gear) * finalDrive;
        if (running && gearbox.Step(dt, roadRpm, pedals.drive, gearRatios, rpmLimit, upshiftAt, downshiftAt, shiftTime))
            shiftEvent.Invoke();

        float ratio = GearRatio(gearbox.gear);
        float coupled = wheelRpm * ratio * finalDrive;
        float torque = 0f;
        if (!running)
            rawEngineRPM = Scalar.MoveTowards(rawEngineRPM, 0f, SpinDownRate * dt);
        else if (ratio == 0f)
            rawEngineRPM = Scalar.MoveTowards(rawEngineRPM, idleRPM + pedals.drive * (rpmLimit - idleRPM), FreeRevRate * dt);
        else if (gearbox.shifting)
            // Clutch open: the engine falls (or rises) to the speed of the new gear.
            rawEngineRPM = Scalar.MoveTowards(rawEngineRPM, MathF.Max(coupled, idleRPM), FreeRevRate * dt);
        else
        {
            // Pulling away the clutch slips and holds the engine near its launch speed until the wheels catch up.
            float slipping = idleRPM + pedals.drive * (launchRPM - idleRPM);
            rawEngineRPM = MathF.Min(MathF.Max(coupled, slipping), rpmLimit * 1.02f);
            bool reverseLimited = gearbox.gear < 0 && -forwardSpeed * 3.6f >= maxReverseKmh;
            if (rawEngineRPM < rpmLimit && !reverseLimited) torque = pedals.drive * torqueCurve.Evaluate(rawEngineRPM);
            if (pedals.drive < 0.05f && coupled > idleRPM + 200f) torque -= engineBraking * Scalar.Clamp01(coupled / rpmLimit);
        }

        ApplyDriveTorque(torque * ratio * finalDrive * drivetrainEfficiency, dt);
        engineRPM += (rawEngineRPM - engineRPM) * Scalar.Clamp01(RevCounterRate * dt);
    }

    IEnumerable<WheelCollider> DrivenWheels() => drive switch
    {
        DriveWheels.Front => frontWheels,
        DriveWheels.Rear => rearWheels,
        _ => frontWheels.Concat(rearWheels),
    };

    float DrivenRadius() => DrivenWheels().FirstOrDefault() is { } w ? MathF.Max(w.radius, 0.05f) : 0.3f;

    float DrivenWheelRpm()
    {
        float sum = 0f;
        int n = 0;
        foreach (WheelCollider w in DrivenWheels()) { sum += w.rpm; n++; }
        return n == 0 ? 0f : sum / n;
    }

    void ApplyDriveTorque(float wheelTorque, float dt)
    {
        int count = frontWheels.Length + rearWheels.Length;
        if (traction.Length != count) traction = Enumerable.Repeat(1f, count).ToArray();
        float front = drive switch { DriveWheels.Front => 1f, DriveWheels.All => 0.4f, _ => 0f };
        Share(frontWheels, wheelTorque * front, 0, dt);
        Share(rearWheels, wheelTorque * (1f - front), frontWheels.Length, dt);
    }

    /// <summary>
    /// Splits an axle's torque over its wheels. Traction control caps each wheel's share at what its tyre can put down
    /// (peak grip × load × radius), and eases it while the wheel outruns the road, so a strong engine pulls away at the
    /// tyres' limit instead of spinning them up.
    /// </summary>
    void Share(WheelCollider[] wheels, float torque, int first, float dt)
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            WheelCollider w = wheels[i];
            float share = torque / wheels.Length;
            if (tractionControl && w.GetGroundHit(out WheelContact hit))
            {
                float grip = w.forwardFriction.peak * hit.force * w.radius * TractionMargin;
                share = Scalar.Clamp(share, -grip, grip);
                float slipSpeed = MathF.Abs(w.rpm * (MathF.PI / 30f) * w.radius - Vector3.Dot(body!.GetPointVelocity(hit.point), hit.forwardDir));
                float wanted = Scalar.Clamp(1f - (slipSpeed - TractionSlipSpeed) / TractionSlipSpeed, 0.2f, 1f);
                // Eased, not switched: a cut decided afresh every step would chatter between full and little torque.
                traction[first + i] = Scalar.MoveTowards(traction[first + i], wanted, TractionRate * dt);
                share *= traction[first + i];
            }
            w.motorTorque = share;
        }
    }
}
