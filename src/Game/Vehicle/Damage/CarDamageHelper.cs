using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The scene's repair hub: the repair button calls <see cref="RepairCars"/>, and every vehicle-package car's adapter
/// listens to <see cref="repairCarsEvent"/>. The hub created last is the one reachable through <see cref="Instance"/>.
/// </summary>
public class CarDamageHelper : Behaviour
{
    public static CarDamageHelper? Instance;

    /// <summary>Made anew with each hub: a new scene's hub starts with no listeners.</summary>
    [NotSaved] public GameEvent? repairCarsEvent;

    protected override void OnCreate()
    {
        Instance = this;
        repairCarsEvent = new GameEvent();
    }

    /// <summary>Wired to the HUD's repair button.</summary>
    public void RepairCars() => repairCarsEvent?.Invoke();

    // A hub that is gone must not be found by the next scene's cars before that scene's own hub exists.
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
