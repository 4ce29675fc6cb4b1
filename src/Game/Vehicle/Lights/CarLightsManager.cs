using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// Brake lights of a vehicle-package car, decided from the pedal axis and the car's motion: lit while braking
/// forwards or standing, and while the car stands or creeps with no pedal; dark under throttle and while reversing.
/// </summary>
public class CarLightsManager : Behaviour
{
    public Material? mat_breakLightsOn, mat_breakLightsOff;
    public Renderer[] breakLightsMeshes = [];

    /// <summary>Tints both materials with the garage colour when the car starts.</summary>
    public bool overrideMaterialColorFromSettings;

    [NotSaved] public IVehicleCar? packageCar;
    [NotSaved] public bool isBreaking;

    RigidBody? body;

    protected override void OnStart()
    {
        packageCar = GetComponent<IVehicleCar>();
        body = GetComponent<RigidBody>();
        if (!overrideMaterialColorFromSettings) return;
        if (mat_breakLightsOn != null) mat_breakLightsOn.color = CarSettings.carColor;
        if (mat_breakLightsOff != null) mat_breakLightsOff.color = CarSettings.carColor;
    }

    protected override void OnFrame()
    {
        float v = host.services.Find<IVirtualAxes>()?.GetAxis(VirtualAxisNames.Vertical) ?? 0f;
        isBreaking = BrakeLightsOn(v, body?.velocity ?? Vector3.Zero, transform.forward);
        Material? look = isBreaking ? mat_breakLightsOn : mat_breakLightsOff;
        foreach (Renderer r in breakLightsMeshes)
            if (r != null) r.assignedMaterial = look;
    }

    /// <summary>The decision for a pedal value, the car's velocity in m/s and its forward direction.</summary>
    public static bool BrakeLightsOn(float pedal, Vector3 velocity, Vector3 forward)
    {
        if (pedal == 0f) return velocity.Length() < 1.5f;
        if (pedal > 0f) return false;
        float lengths = velocity.Length() * forward.Length();
        if (lengths < 1e-15f) return true;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, velocity) / lengths, -1f, 1f)) * 57.29578f;
        return angle < 10f;
    }
}
