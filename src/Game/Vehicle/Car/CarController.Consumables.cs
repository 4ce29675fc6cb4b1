using CityDrive.Engine;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>Fuel, refuelling, nitro, turn signals and paint.</summary>
public partial class CarController
{
    const float TankFull = 100f;
    const float EmptyLevel = 1f;
    const float NitroFactor = 2f;
    const float BoostSeconds = 2f;
    const float BlinkSeconds = 1f;

    // Game-time deadlines of the timed effects. They live on the car, not in routines: switching a car off ends its
    // routines, and the car chooser switches cars off and on all the time, which left a car boosted for good and its
    // signals dark. NaN is "not pending". Each firing keeps its own end: with a reload shorter than the boost a car
    // fires again while boosted, and every end halves the factor once, so it returns to its value before the first.
    readonly List<float> boostEnds = new();
    float nitroReadyAt = float.NaN, nextBlinkAt;

    protected override void OnStart()
    {
        nextBlinkAt = time.time;
        FuelUpdate();
    }

    /// <summary>Ends the boost and reloads nitro when their time has come, and blinks the signals once a second.</summary>
    void UpdateTimedEffects()
    {
        float now = time.time;
        while (boostEnds.Count > 0 && now >= boostEnds[0])
        {
            speed /= NitroFactor;
            boostEnds.RemoveAt(0);
        }
        if (now >= nitroReadyAt)
        {
            isNitroReady = true;
            nitroReadyAt = float.NaN;
        }
        if (now >= nextBlinkAt)
        {
            Blink();
            nextBlinkAt = now + BlinkSeconds;
        }
    }

    /// <summary>One fuel step: burns a frame's worth, shows the level and the refuel button, decides canMove.</summary>
    public void FuelUpdate()
    {
        fuelRemaining = Scalar.Clamp(fuelRemaining - fuelSpeed * time.deltaTime, 0f, TankFull);
        // Only the car driven here shows its fuel: a remote player's copy (switched off) or a car the chooser has
        // put away is refuelled by the fleet operations without writing over the driven car's read-out.
        if (isRunning) HudWriter.WriteFuel(fuelText, fuelBtn, fuelRemaining);
        canMove = fuelRemaining >= EmptyLevel;
    }

    /// <summary>Fills this car's tank; wired to a HUD button.</summary>
    public void FuelUp()
    {
        fuelRemaining = TankFull;
        FuelUpdate();
    }

    /// <summary>Fills every car's tank, going on past a car that fails.</summary>
    public static void FuelUpAllCars()
    {
        foreach (CarController c in _carControllers)
        {
            try
            {
                c.fuelRemaining = TankFull;
                c.FuelUpdate();
            }
            // A car that fails is skipped without a message; the others still get their fuel.
            catch (Exception) { }
        }
    }

    /// <summary>Fires nitro if it is ready: the drive factor doubles for 2 s and reloads for nitroReloadSeconds.</summary>
    public void ActivateNitro()
    {
        if (!isNitroReady) return;
        isNitroReady = false;
        speed *= NitroFactor;
        boostEnds.Add(time.time + BoostSeconds);
        nitroReadyAt = time.time + nitroReloadSeconds;
    }

    /// <summary>Game seconds until nitro is ready again; 0 when it is ready.</summary>
    public float nitroReadyIn => isNitroReady || float.IsNaN(nitroReadyAt) ? 0f : MathF.Max(nitroReadyAt - time.time, 0f);

    /// <summary>True while a fired nitro still doubles the drive.</summary>
    public bool isBoosting => boostEnds.Count > 0;

    /// <summary>Fires nitro on every car, going on past a car that fails.</summary>
    public static void ActivateNitroToAll()
    {
        foreach (CarController c in _carControllers)
        {
            try { c.ActivateNitro(); }
            catch (Exception) { } // skipped without a message, like a failed refuel
        }
    }

    /// <summary>One blink: every lamp shows the stored phase, and the phase flips.</summary>
    void Blink()
    {
        foreach (SceneObject lamp in zmigavci)
        {
            if (lamp?.GetComponent<MeshRenderer>() is { } r) r.assignedMaterial = isZmigavciOn ? zmigavciOn : zmigavciOff;
        }
        isZmigavciOn = !isZmigavciOn;
    }

    /// <summary>Paints every body renderer's own material; other cars sharing the material keep their colour.</summary>
    public void PaintCar(Color color)
    {
        bodyColor = color;
        foreach (Renderer r in carBodyMeshes)
        {
            if (r?.material is { } own) own.color = bodyColor;
        }
    }

    public Color GetColor() => bodyColor;
}
