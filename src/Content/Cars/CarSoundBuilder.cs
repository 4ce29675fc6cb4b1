using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Game;
using CityDrive.Packages.EngineSound;
using CityDrive.Packages.VehiclePhysics;

namespace CityDrive.Content.Cars;

/// <summary>
/// Gives a vehicle-package car its sound: the layered engine sound on an "Engine Sound" child with the muffler
/// crackle below it, the <see cref="CarSoundController"/> that drives them (its shift sound bound to the car's shift
/// event) and the tyre squeal. The car starts in the city's room; tunnels change it.
/// </summary>
public static class CarSoundBuilder
{
    /// <summary>
    /// How one model sounds: how hard its engine is tuned, how long its exhaust runs, the crackle's pitch, and the
    /// driver's loudness multiplier (2.5 keeps the top of the rev range about as loud as idle, 0.75 against 0.7, so
    /// the voice's own rise with load and revs is what the player hears).
    /// </summary>
    public readonly record struct Voice(float aggressiveness, float exhaustPipeLength, float cracklePitch = 1f, float loudness = 2.5f);

    public static CarSoundController Add(VehicleCar car, Voice voice, float engineZ)
    {
        SceneObject root = car.sceneObject;
        var engineObject = new SceneObject(root.host, "Engine Sound");
        engineObject.transform.SetParent(root.transform, false);
        engineObject.transform.localPosition = new Vector3(0f, 0.5f, engineZ);
        engineObject.AddComponent<AudioSource>().playOnAwake = false;
        engineObject.AddComponent<LayeredEngineSound>().exhaustPipeLength = voice.exhaustPipeLength;

        var crackleObject = new SceneObject(root.host, "Muffler Crackle");
        crackleObject.transform.SetParent(engineObject.transform, false);
        crackleObject.AddComponent<AudioSource>().playOnAwake = false;
        crackleObject.AddComponent<MufflerCrackle>();

        var controller = root.AddComponent<CarSoundController>();
        controller.preset = ReverbPreset.City;
        controller.aggressivness = voice.aggressiveness;
        controller.pitchMultiplierMuffler = voice.cracklePitch;
        controller.engineSoundMultiplier = voice.loudness;
        car.shiftEvent.bindings.Add(new EventBinding(controller, nameof(CarSoundController.ActivateShiftSound)));

        root.AddComponent<TyreSqueal>();
        return controller;
    }
}
