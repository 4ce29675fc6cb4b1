using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>
/// The tunnel ("tunel") script, on a tunnel's trigger volume: a car that drives in hears its engine in a strong, long reverb, and the city's again
/// when it drives out, whichever end it leaves by.
/// </summary>
public class TunelScript : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => SetPreset(other, ReverbPreset.Psychotic);

    protected override void OnTriggerExit(Collider other) => SetPreset(other, ReverbPreset.City);

    static void SetPreset(Collider other, ReverbPreset preset)
    {
        if (other == null || other.isDestroyed) return;
        var controller = other.GetComponentInParent<CarSoundController>();
        if (controller != null && !controller.isDestroyed) controller.preset = preset;
    }
}
