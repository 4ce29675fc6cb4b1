using CityDrive.Engine;

namespace CityDrive.Game.Platform;

/// <summary>
/// A drivable car of the vehicle-physics package, as the game drives it: pedal and steering inputs in; speed, fuel,
/// engine and gearbox state out. Found with GetComponent on the car's root object. Main thread.
/// </summary>
public interface IVehicleCar
{
    /// <summary>Throttle pedal, 0..1, written every frame by whoever drives the car (the adapter, a test).</summary>
    float throttleInput { get; set; }

    /// <summary>
    /// Brake pedal, 0..1. Held once the car has stopped it selects reverse, and then drives backwards with the
    /// pedal as the throttle.
    /// </summary>
    float brakeInput { get; set; }

    /// <summary>Steering, -1..1, negative to the left.</summary>
    float steerInput { get; set; }

    /// <summary>
    /// The speed value: 3 × the car's speed in metres per second, never negative. It is the unit of the own car's
    /// vehSpeed, so the HUD's read-out (1.5 × this value) means the same for both kinds of car.
    /// </summary>
    float speed { get; }

    /// <summary>Fuel in the tank, in percent of a full tank (the HUD shows it with "%"): 0..<see cref="fuelTankCapacity"/>.</summary>
    float fuelTank { get; set; }

    float fuelTankCapacity { get; }

    bool engineRunning { get; }

    /// <summary>Engine speed in rpm as the rev counter shows it (eased); 0 with the engine off.</summary>
    float engineRPM { get; }

    /// <summary>Engine speed in rpm as the drivetrain computed it in the last physics step, not eased.</summary>
    float rawEngineRPM { get; }

    /// <summary>Idle speed in rpm.</summary>
    float minEngineRPM { get; }

    /// <summary>Rev limit in rpm.</summary>
    float maxEngineRPM { get; }

    /// <summary>-1 reverse, 0 neutral, 1..<see cref="gearCount"/> forward.</summary>
    int currentGear { get; }

    /// <summary>Number of forward gears.</summary>
    int gearCount { get; }

    /// <summary>True while a gear change is under way (the clutch is open and no drive reaches the wheels).</summary>
    bool isShifting { get; }

    /// <summary>Raised at every gear change, once <see cref="currentGear"/> holds the new gear.</summary>
    GameEvent ShiftEvent { get; }

    /// <summary>
    /// Counter-steering assistance: steers into a slide of the rear on its own. Tilt steering switches it off,
    /// since the player's hands then hold the wheel.
    /// </summary>
    bool counterSteering { get; set; }

    /// <summary>
    /// Sideslip in degrees the stability control lets the tail take before it brakes the outer front wheel and eases
    /// the throttle. Drift mode raises it, so the tail can step out and still be caught.
    /// </summary>
    float stabilitySlip { get; set; }

    void StartEngine();
    void KillEngine();

    /// <summary>Undoes the damage of crashes: first the car's own state, then it raises <see cref="repairing"/>.</summary>
    void Repair();

    /// <summary>
    /// Raised by <see cref="Repair"/>: components that break the car (dents, bent parts) listen and restore their
    /// share, so one repair undoes all of it.
    /// </summary>
    GameEvent repairing { get; }
}
