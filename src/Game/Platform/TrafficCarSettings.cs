using CityDrive.Engine;

namespace CityDrive.Game.Platform;

/// <summary>
/// How a traffic car drives: the record a traffic car reads every physics step, so the game can swap a whole record
/// (a police car in alarm mode) at run time. Plain data, saved with the scene.
/// </summary>
public sealed class TrafficCarSettings
{
    /// <summary>Suspension spring of every wheel, N/m.</summary>
    public float spring = 35000f;

    /// <summary>Suspension damper of every wheel, N·s/m.</summary>
    public float damper = 4500f;

    /// <summary>Drive torque at full throttle, newton metres over the driven wheels together.</summary>
    public float enginePower = 1600f;

    /// <summary>Brake torque of each wheel at full brake, newton metres.</summary>
    public float brakePower = 2500f;

    /// <summary>Top speed on a straight, km/h.</summary>
    public float speedLimit = 40f;

    /// <summary>Largest steer angle of the front wheels, degrees.</summary>
    public float steeringLimit = 35f;

    /// <summary>The cabin's steering wheel, turned with the front wheels; none for a car without one.</summary>
    public Transform? steeringWheel;
}
