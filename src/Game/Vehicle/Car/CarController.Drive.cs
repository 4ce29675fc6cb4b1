using System.Collections;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>The drive loop: speed, camera, throttle and brakes, steering, wheel models, roll-over, brake lights.</summary>
public partial class CarController
{
    const float SpeedScale = 3f;
    const float IdleDrag = 0.35f;
    const float HoldBrakeSpeed = 1.5f;
    const float ReverseBrakeAngle = 10f;
    const float UpsideDownLimit = 45f;
    const float RollOverTorque = 50000f;
    const float DownForceScale = 100f;
    const float AbsSlipThreshold = 0.1f;
    const float AbsPulseTorque = 1000000f;
    const float AbsPulseSeconds = 0.04f;

    float Axis(string axisName) => host.services.Find<IVirtualAxes>()?.GetAxis(axisName) ?? 0f;

    protected override void OnFrame()
    {
        UpdateTimedEffects();
        if (car == null) return;
        vehSpeed = SpeedScale * car.velocity.Length();
        if (cameraFollow != null && !cameraFollow.isDestroyed)
            cameraFollow.lerpPositionMultiplier = Scalar.Clamp(vehSpeed * 0.5f, 4f, 60f);
        if (cam != null && !cam.isDestroyed)
            cam.fieldOfView = 60f + 20f * Scalar.Clamp(vehSpeed / 80f - 0.5f, 0f, 1f);
        if (vehSpeed > 70f) CameraRotate.ResetValues();
        HudWriter.WriteSpeed(speedText, vehSpeed);
        HudWriter.WriteReverse(reverseText, HudWriter.IsReversing(car.velocity, transform.forward));

        if (canMove) EngineUpdates();
        else ApplyBrakeTorque(brakeForce);

        UpdateWheelPosAndRot();
        lastPos = transform.position;

        if (Vec3.Angle(transform.up, -Vector3.UnitY) < UpsideDownLimit) TurnCar();

        foreach (Renderer r in brakeLights)
            if (r != null) r.assignedMaterial = brake ? brakeMatOn : brakeMatOff;

        if (Axis(VirtualAxisNames.Vertical) > 0f) FuelUpdate();
    }

    protected override void OnPhysicsStep() =>
        car?.AddForce(new Vector3(0f, -downForce * time.fixedDeltaTime * DownForceScale, 0f));

    /// <summary>Throttle, brake and drag from the "Vertical" axis.</summary>
    public void EngineUpdates()
    {
        if (car == null) return;
        float a = Axis(VirtualAxisNames.Vertical);
        if (a == 0f)
        {
            car.drag = IdleDrag;
            brake = false;
            if (car.velocity.Length() < HoldBrakeSpeed) brake = true;
        }
        else if (a > 0f)
        {
            car.drag = 0f;
            brake = false;
            SetMotorTorque(a);
            car.drag = vehSpeed / 1500f;
        }
        else
        {
            Vector3 v = car.velocity;
            float angle = v.Length() < 1e-15f ? 0f : Vec3.Angle(transform.forward, v);
            if (angle < ReverseBrakeAngle)
            {
                car.drag = IdleDrag;
                brake = true;
            }
            else
            {
                brake = false;
                car.drag = 0f;
                SetMotorTorque(a);
                FuelUpdate();
            }
        }
        if (!absWorking) ApplyBrakeTorque(brake ? brakeForce : 0f);
    }

    void SetMotorTorque(float a)
    {
        float front = a * speed * 10f;
        if (wheelFL != null) wheelFL.motorTorque = front;
        if (wheelFR != null) wheelFR.motorTorque = front;
        if (wheelRR != null) wheelRR.motorTorque = front * 2f;
        if (wheelRL != null) wheelRL.motorTorque = front * 2f;
    }

    /// <summary>Sets the brake torque of every wheel, newton metres.</summary>
    public void ApplyBrakeTorque(float brakeTorque)
    {
        if (wheelFL != null) wheelFL.brakeTorque = brakeTorque;
        if (wheelFR != null) wheelFR.brakeTorque = brakeTorque;
        if (wheelRR != null) wheelRR.brakeTorque = brakeTorque;
        if (wheelRL != null) wheelRL.brakeTorque = brakeTorque;
    }

    /// <summary>Eases the front wheels' steering towards the "Horizontal" axis and puts the wheel models on the wheels.</summary>
    public void UpdateWheelPosAndRot()
    {
        float h = Axis(VirtualAxisNames.Horizontal);
        float ease = Scalar.Clamp01(steeringSpeed * time.deltaTime);
        foreach (WheelCollider? w in (ReadOnlySpan<WheelCollider?>)[wheelFL, wheelFR])
            if (w != null) w.steerAngle += (h * ugao - w.steerAngle) * ease;

        PlaceWheelModel(wheelFL, wheelFL_GO, left: true);
        PlaceWheelModel(wheelFR, wheelFR_GO, left: false);
        PlaceWheelModel(wheelRR, wheelRR_GO, left: false);
        PlaceWheelModel(wheelRL, wheelRL_GO, left: true);
    }

    void PlaceWheelModel(WheelCollider? wheel, SceneObject? model, bool left)
    {
        if (wheel == null || model == null) return;
        wheel.GetWorldPose(out Vector3 p, out Quaternion q);
        Transform t = model.transform;
        t.SetPositionAndRotation(p, q);
        t.localEulerAngles = left
            ? AdjustWheelAngles(t.localEulerAngles, leftWheelsInvertedRotation, leftWheelsRotationOffset)
            : AdjustWheelAngles(t.localEulerAngles, rightWheelsInvertedRotation, rightWheelsRotationOffset);
    }

    /// <summary>The side's correction of a wheel model's local angles: x negated when inverted, offset added to y and z.</summary>
    internal static Vector3 AdjustWheelAngles(Vector3 e, bool inverted, Vector3 offset) =>
        new(inverted ? -e.X : e.X, e.Y + offset.Y, e.Z + offset.Z);

    /// <summary>Rolls a car lying on its roof back, in the sense of the "Horizontal" axis.</summary>
    public void TurnCar()
    {
        float h = Axis(VirtualAxisNames.Horizontal);
        if (h != 0f) car?.AddRelativeTorque(new Vector3(0f, 0f, h * RollOverTorque));
    }

    /// <summary>
    /// Starts a brake pulse when the front-left wheel slides sideways. Not called by the drive loop: a pulse of full
    /// lock on every wheel makes a sliding car slide further, so the car drives better without it.
    /// </summary>
    public void AbsSystem()
    {
        if (wheelFL == null) return;
        wheelFL.GetGroundHit(out wheelHitFL);
        if (wheelHitFL.sidewaysSlip > AbsSlipThreshold || wheelHitFL.sidewaysSlip < -AbsSlipThreshold)
            StartRoutine(LockWheels());
    }

    public IEnumerator LockWheels()
    {
        absWorking = true;
        ApplyBrakeTorque(AbsPulseTorque);
        yield return Wait.Seconds(AbsPulseSeconds);
        if (!brake) ApplyBrakeTorque(0f);
        absWorking = false;
    }
}
