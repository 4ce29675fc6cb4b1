using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Testing.Rigs;

/// <summary>
/// A vehicle-package car whose engine and speed the test sets directly, for checking what the sound driver makes of
/// exact values; the real package car is driven in the drive tests.
/// </summary>
public sealed class ScriptedVehicleCar : Behaviour, IVehicleCar
{
    public float throttleInput { get; set; }
    public float brakeInput { get; set; }
    public float steerInput { get; set; }
    public float speed { get; set; }
    public float fuelTank { get; set; } = 100f;
    public float fuelTankCapacity => 100f;
    public bool engineRunning { get; set; } = true;
    public float engineRPM { get; set; }
    public float rawEngineRPM { get; set; }
    public float minEngineRPM => 850f;
    public float maxEngineRPM { get; set; } = 7000f;
    public int currentGear { get; set; } = 1;
    public int gearCount => 5;
    public bool isShifting { get; set; }
    public GameEvent ShiftEvent { get; } = new();
    public GameEvent repairing { get; } = new();
    public bool counterSteering { get; set; }
    public float stabilitySlip { get; set; } = 5f;
    public void StartEngine() => engineRunning = true;
    public void KillEngine() => engineRunning = false;
    public void Repair() { }
}
