using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// Steering by tilting: the device's sideways acceleration, shaped by <see cref="curve"/>, feeds "Horizontal" while
/// the tilt scheme is on. It sits beside the car chooser and switches the first candidate's counter-steering
/// assistance off while tilting, since the assistance would fight the player's wrists.
/// </summary>
public sealed class TiltSteering : Behaviour
{
    /// <summary>Tilt steering is on; shared by every instance and kept across scenes.</summary>
    public static bool isTiltActive;

    /// <summary>Values of |tilt| below this (after the 1.6 gain) count as level.</summary>
    public const float DeadZone = 0.07f;

    public const float Gain = 1.6f;

    [NotSaved] public IVehicleCar? packageCar;
    [NotSaved] public AxisFeed? axis;

    /// <summary>Shapes the tilt in -1..1 into the steering value.</summary>
    public Curve curve = Curve.Linear(-1f, -1f, 1f, 1f);

    public void EnableTilt() => isTiltActive = true;
    public void DisableTilt() => isTiltActive = false;

    /// <summary>The device's sideways acceleration in g, as it comes.</summary>
    public float GetZRotation() => host.input.acceleration.X;

    /// <summary>The tilt after gain, clamp and dead zone: what the curve is evaluated at.</summary>
    public static float Level(float sidewaysG)
    {
        float v = Math.Clamp(sidewaysG * Gain, -1f, 1f);
        return v > -DeadZone && v < DeadZone ? 0f : v;
    }

    protected override void OnCreate() => axis = new AxisFeed(host, VirtualAxisNames.Horizontal);

    protected override void OnStart()
    {
        SceneObject? first = GetComponent<ChangeCar>()?.cars?.FirstOrDefault();
        packageCar = first is { isDestroyed: false } ? first.GetComponentInChildren<IVehicleCar>(includeInactive: true) : null;
        host.input.gyroEnabled = true;
        isTiltActive = false;
    }

    protected override void OnEnable()
    {
        axis?.Track();
        axis?.Listen(OnUpdate);
    }

    protected override void OnDisable()
    {
        axis?.Untrack();
        axis?.StopListening();
    }

    protected override void OnFrame()
    {
        if (axis == null) return;
        axis.Refresh();
        if (isTiltActive) axis.Track();
        else axis.Untrack();
        if (packageCar is Component { isDestroyed: true }) packageCar = null;
        if (packageCar != null) packageCar.counterSteering = !isTiltActive;
    }

    /// <summary>Once per frame, in the input layer's update, while enabled.</summary>
    public void OnUpdate()
    {
        if (!isTiltActive || axis == null) return;
        axis.value = curve.Evaluate(Level(host.input.acceleration.X));
    }
}
