using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Testing.Rigs;

/// <summary>
/// A vehicle-package car whose outputs the test sets and whose calls it counts: the adapter's own arithmetic is
/// checked against exact values that a driven car would only reach by chance.
/// </summary>
public sealed class PackageCarProbe : Behaviour, IVehicleCar
{
    public float throttleInput { get; set; }
    public float brakeInput { get; set; }
    public float steerInput { get; set; }
    public float speed { get; set; }
    public float fuelTank { get; set; } = 50f;
    public float fuelTankCapacity { get; set; } = 100f;
    public bool engineRunning { get; set; } = true;
    public float engineRPM { get; set; }
    public float rawEngineRPM => engineRPM;
    public float minEngineRPM => 800f;
    public float maxEngineRPM { get; set; } = 7000f;
    public int currentGear => 1;
    public int gearCount => 5;
    public bool isShifting => false;
    public GameEvent ShiftEvent { get; } = new();
    public bool counterSteering { get; set; } = true;
    public float stabilitySlip { get; set; } = 5f;
    public int repairs;
    public GameEvent repairing { get; } = new();

    public void StartEngine() => engineRunning = true;
    public void KillEngine() => engineRunning = false;
    public void Repair() => repairs++;
}
