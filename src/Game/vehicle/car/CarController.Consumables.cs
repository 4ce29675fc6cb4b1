using System.Collections;
using System.Globalization;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>Fuel, refuelling, nitro, turn signals and paint.</summary>
public partial class CarController
{
    const float TankFull = 100f;
    const float LowFuel = 10f;
    const float EmptyLevel = 1f;
    const float NitroFactor = 2f;
    const float BoostSeconds = 2f;
    const float BlinkSeconds = 1f;

    protected override void OnStart()
    {
        StartRoutine(TurnSignals());
        FuelUpdate();
    }

    /// <summary>One fuel step: burns a frame's worth, shows the level and the refuel button, decides canMove.</summary>
    public void FuelUpdate()
    {
        fuelRemaining = Scalar.Clamp(fuelRemaining - fuelSpeed * time.deltaTime, 0f, TankFull);
        if (fuelText != null) fuelText.text = ((int)fuelRemaining).ToString(CultureInfo.InvariantCulture) + "%";
        fuelBtn?.SetActive(fuelRemaining < LowFuel);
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
        foreach (CarController c in _carControllers.ToArray())
        {
            if (c.isDestroyed) continue;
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
        StartRoutine(Boost());
    }

    /// <summary>Fires nitro on every car, going on past a car that fails.</summary>
    public static void ActivateNitroToAll()
    {
        foreach (CarController c in _carControllers.ToArray())
        {
            if (c.isDestroyed) continue;
            try { c.ActivateNitro(); }
            catch (Exception) { } // skipped without a message, like a failed refuel
        }
    }

    IEnumerator Boost()
    {
        isNitroReady = false;
        speed *= NitroFactor;
        StartRoutine(EndBoost());
        yield return Wait.Seconds(nitroReloadSeconds);
        isNitroReady = true;
    }

    IEnumerator EndBoost()
    {
        yield return Wait.Seconds(BoostSeconds);
        speed /= NitroFactor;
    }

    /// <summary>One blink: every lamp shows the stored phase, the phase flips, and a fresh pass follows a second later.</summary>
    IEnumerator TurnSignals()
    {
        foreach (SceneObject lamp in zmigavci)
        {
            if (lamp?.GetComponent<MeshRenderer>() is { } r) r.assignedMaterial = isZmigavciOn ? zmigavciOn : zmigavciOff;
        }
        isZmigavciOn = !isZmigavciOn;
        yield return Wait.Seconds(BlinkSeconds);
        StartRoutine(TurnSignals());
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
