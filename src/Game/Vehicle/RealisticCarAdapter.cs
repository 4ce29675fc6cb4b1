using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.UI;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// Makes a vehicle-package car the player's car: copies the virtual axes into its pedals and steering, stops its
/// engine on an empty tank, drives the same HUD as the game's own car (found by the same tags) and answers the
/// game-wide refuel and repair events, and puts the car on the nearest road when the physics stood it up after a
/// blow-up. The package car owns fuel, engine and damage; the adapter keeps no state.
/// </summary>
public class RealisticCarAdapter : Behaviour
{
    [NotSaved] public IVehicleCar? packageCar;
    [NotSaved] public SceneObject? fuelBtn;
    [NotSaved] public Text? fuelText;
    [NotSaved] public Text? speedText;
    [NotSaved] public Text? reverseText;
    [NotSaved] public Image? revImage;

    CarDamageHelper? hub;
    RigidBody? carBody;
    GameEvent? fuelEvent;
    readonly List<string> missing = new();

    protected override void OnCreate()
    {
        packageCar = GetComponent<IVehicleCar>();
        carBody = GetComponent<RigidBody>();
        if (carBody is { } body) body.putBack += () => RoadDriver.OnNearestRoad(host, body);
        fuelBtn = host.FindWithTag(HudTags.FuelButton);
        fuelText = HudWriter.Find<Text>(host, HudTags.FuelText);
        speedText = HudWriter.Find<Text>(host, HudTags.SpeedText);
        reverseText = HudWriter.Find<Text>(host, HudTags.ReverseText);
        revImage = HudWriter.Find<Image>(host, HudTags.RevImage);
        if (packageCar == null) missing.Add("no vehicle-package car on its object");
        if (fuelBtn == null) missing.Add($"no object tagged \"{HudTags.FuelButton}\"");
        if (fuelText == null) missing.Add($"no text tagged \"{HudTags.FuelText}\"");
        if (speedText == null) missing.Add($"no text tagged \"{HudTags.SpeedText}\"");
        if (revImage == null) missing.Add($"no image tagged \"{HudTags.RevImage}\"");
    }

    protected override void OnStart()
    {
        // The hub and the refuel event are looked up now, after every creation step of the scene.
        hub = CarDamageHelper.Instance is { isDestroyed: false } h ? h : null;
        if (hub?.repairCarsEvent is { } repair) repair.AddListener(CheckRepairListener);
        else missing.Add("no repair hub (CarDamageHelper) in the scene");
        fuelEvent = CarControllerHelper.FuelUpEvent;
        if (fuelEvent != null) fuelEvent.AddListener(Refuel);
        else missing.Add("no refuel event (CarControllerHelper)");

        // One line for everything that is missing; the adapter does what it can without it.
        if (missing.Count > 0) host.log.Warning($"RealisticCarAdapter on '{name}': {string.Join(", ", missing)}; that part is left out.");
    }

    // A car switched to shows its own read-outs in that very frame. Not at the first switching on: the other cars may
    // still be looking for the refuel button, which is found only while shown.
    protected override void OnEnable()
    {
        if (enabledBefore) UpdateUI();
        enabledBefore = true;
    }

    bool enabledBefore;

    protected override void OnFrame()
    {
        if (packageCar == null) return;
        CheckBasicInputs();
        if (packageCar.fuelTank <= 0f && packageCar.engineRunning) packageCar.KillEngine();
        UpdateUI();
    }

    /// <summary>Pedals from "Vertical" (up: throttle, down: brake) and steering from "Horizontal".</summary>
    public void CheckBasicInputs()
    {
        if (packageCar == null) return;
        // Looked up each time: the facility may be registered or replaced after the car started.
        IVirtualAxes? axes = host.services.Find<IVirtualAxes>();
        float v = axes?.GetAxis(VirtualAxisNames.Vertical) ?? 0f;
        if (v >= 0f)
        {
            packageCar.throttleInput = v;
            packageCar.brakeInput = 0f;
        }
        else
        {
            packageCar.throttleInput = 0f;
            packageCar.brakeInput = -v;
        }
        packageCar.steerInput = axes?.GetAxis(VirtualAxisNames.Horizontal) ?? 0f;
    }

    /// <summary>Speed (1.5 × the speed value, truncated), the reverse mark, fuel, the refuel button below 10 and the rev bar.</summary>
    public void UpdateUI()
    {
        if (packageCar == null) return;
        HudWriter.WriteSpeed(speedText, packageCar.speed);
        HudWriter.WriteReverse(reverseText, carBody != null && HudWriter.IsReversing(carBody.velocity, transform.forward));
        HudWriter.WriteFuel(fuelText, fuelBtn, packageCar.fuelTank);
        if (packageCar.maxEngineRPM > 0f) HudWriter.WriteRevs(revImage, packageCar.engineRPM / packageCar.maxEngineRPM);
    }

    /// <summary>Listener of the repair hub's event.</summary>
    public void CheckRepairListener() => packageCar?.Repair();

    void Refuel()
    {
        if (packageCar == null) return;
        packageCar.fuelTank = packageCar.fuelTankCapacity;
        packageCar.StartEngine();
    }

    protected override void OnDestroy()
    {
        hub?.repairCarsEvent?.RemoveListener(CheckRepairListener);
        fuelEvent?.RemoveListener(Refuel);
    }
}
