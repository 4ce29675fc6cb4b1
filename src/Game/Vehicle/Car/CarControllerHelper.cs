using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>The HUD's helper: the refuel request for package cars, and nitro for every car.</summary>
public class CarControllerHelper : Behaviour
{
    /// <summary>Refuel request for cars that are not CarController cars; made anew by every helper's creation.</summary>
    public static GameEvent? FuelUpEvent;

    protected override void OnCreate() => FuelUpEvent = new GameEvent();

    /// <summary>Wired to a HUD button.</summary>
    public void FuelUp() => FuelUpEvent?.Invoke();

    /// <summary>Wired to a HUD button.</summary>
    public void ActivateNitro() => CarController.ActivateNitroToAll();
}
