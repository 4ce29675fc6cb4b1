using System.Globalization;
using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// Shows the HUD's buttons that only some cars answer to, while the player drives such a car: nitro with the game's
/// own car (the package cars have none), drift with a package car that has drift handling. The nitro button says
/// whether nitro is ready, boosting, or how long until it is ready again. It sits on the HUD, not on the buttons,
/// since it switches them off.
/// </summary>
public sealed class CarButtons : Behaviour
{
    public SceneObject? nitroButton, driftButton;
    public Text? nitroLabel;

    /// <summary>The scene's car chooser, whose chosen car is the driven one; without one, the running own car is.</summary>
    public ChangeCar? chooser;

    protected override void OnFrame()
    {
        CarController? own;
        bool drift;
        if (chooser is { isDestroyed: false } c && c.selectedCar >= 0 && c.selectedCar < c.cars.Count && SceneObject.IsAlive(c.cars[c.selectedCar]))
        {
            SceneObject driven = c.cars[c.selectedCar];
            own = driven.GetComponent<CarController>();
            drift = driven.GetComponent<DriftHandling>() != null;
        }
        else
        {
            own = RunningOwnCar();
            drift = false;
        }
        SceneObject.SetActiveIfAlive(nitroButton, own != null);
        SceneObject.SetActiveIfAlive(driftButton, drift);
        if (own == null || nitroLabel == null) return;
        nitroLabel.text = own.isBoosting ? "Boost!"
            : own.nitroReadyIn > 0f ? "Nitro " + MathF.Ceiling(own.nitroReadyIn).ToString(CultureInfo.InvariantCulture) + " s"
            : "Nitro";
    }

    /// <summary>The first own car of this host whose drive code runs (remote players' copies have it switched off).</summary>
    CarController? RunningOwnCar()
    {
        foreach (CarController car in CarController._carControllers)
            if (car is { isDestroyed: false, isRunning: true } && car.host == host) return car;
        return null;
    }
}
