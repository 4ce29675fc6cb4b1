namespace CityDrive.Game.Platform;

/// <summary>
/// A drivable car of the vehicle-physics package, as the game drives it: inputs in, speed, fuel and engine state
/// out. Found with GetComponent on the car. Main thread.
/// </summary>
public interface IVehicleCar
{
    /// <summary>0..1.</summary>
    float throttleInput { get; set; }

    /// <summary>0..1.</summary>
    float brakeInput { get; set; }

    /// <summary>-1..1, negative to the left.</summary>
    float steerInput { get; set; }

    /// <summary>Speed in km/h.</summary>
    float speed { get; }

    float fuelTank { get; set; }
    float fuelTankCapacity { get; }
    bool engineRunning { get; }
    float engineRPM { get; }
    float rawEngineRPM { get; }
    float maxEngineRPM { get; }
    bool counterSteering { get; set; }

    void StartEngine();
    void KillEngine();

    /// <summary>Undoes the damage of crashes.</summary>
    void Repair();
}
