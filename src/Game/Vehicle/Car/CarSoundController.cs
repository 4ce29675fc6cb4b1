using System.Collections;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// Drives the engine-sound package from the vehicle-package car on the same object: sets the package's options
/// when it starts, then feeds rpm, load, speed, room and volumes every frame. On an own car (a
/// <see cref="CarController"/> with its engine source) it pitches that source from the car's rev gauge
/// (<see cref="CarArrow"/>), whose gears are the car's only gears, and carries the room to it, so tunnels reach that
/// car too. Without a package car or an engine sound it says so once and does nothing.
/// </summary>
public class CarSoundController : Behaviour
{
    const float RpmFollowRate = 4f;
    const float SpeedToPackage = 25f;
    const float IdleVolume = 0.7f;
    const float OwnPitchMin = 0.3f;
    const float OwnPitchEase = 0.05f;
    const float OwnShiftPitch = 0.5f;

    [NotSaved] public IEngineSound? packageEngineSound;
    [NotSaved] public IMufflerCrackle? mufflerCrack;
    [NotSaved] public IVehicleCar? packageCar;
    [NotSaved] public AudioSource? ownCarEngine;
    [NotSaved] public CarArrow? ownCarGauge;

    /// <summary>The room the engine is heard in; tunnels switch it as the car drives in and out.</summary>
    public ReverbPreset preset;

    public float aggressivness = 1f;
    public float pitchMultiplier = 1f;
    public float pitchMultiplierMuffler = 1f;

    /// <summary>0.5..3: the volume near the top of the rev range is 0.3 × this.</summary>
    public float engineSoundMultiplier = 1f;

    /// <summary>Kept with the car data; nothing reads it.</summary>
    public List<float> shiftRevSteps = new();

    protected override void OnStart()
    {
        packageEngineSound = GetComponentInChildren<IEngineSound>();
        packageCar = GetComponent<IVehicleCar>();
        if (packageCar == null && GetComponent<CarController>()?.source is { } own)
        {
            ownCarEngine = own;
            ownCarGauge = GetComponentInChildren<CarArrow>();
            return;
        }
        if (packageEngineSound == null || packageCar == null)
        {
            string missing = packageCar == null && packageEngineSound == null ? "no vehicle-package car and no engine sound"
                : packageCar == null ? "no vehicle-package car" : "no engine sound";
            host.log.Warning($"CarSoundController on '{name}' has {missing}; it stays silent.");
            return;
        }

        packageEngineSound.aggressivenessMaster = aggressivness;
        packageEngineSound.windNoise = false;
        packageEngineSound.engineShake = EngineShakeMode.AlwaysOn;
        packageEngineSound.pitchMultiplier = pitchMultiplier;
        packageEngineSound.shakeVolumeChange = 0.25f;

        mufflerCrack = (packageEngineSound as Component)?.GetComponentInChildren<IMufflerCrackle>();
        if (mufflerCrack != null)
        {
            mufflerCrack.randomStartDelay = false;
            mufflerCrack.startDelay = 0f;
            mufflerCrack.pitchMultiplier = pitchMultiplierMuffler;
        }
    }

    protected override void OnFrame()
    {
        if (ownCarEngine != null)
        {
            PitchOwnCarEngine(ownCarEngine);
            return;
        }
        if (packageEngineSound == null || packageCar == null) return;
        IEngineSound sound = packageEngineSound;
        IVehicleCar car = packageCar;

        float r = sound.engineCurrentRPM;
        float target = (int)car.rawEngineRPM;
        sound.engineCurrentRPM = r + (target - r) * Scalar.Clamp(RpmFollowRate * time.deltaTime, 0f, 1f);
        // Always full load; the crackle hears a lift-off from the car's own pedal.
        sound.engineLoad = 1f;
        sound.carCurrentSpeed = car.speed * SpeedToPackage;
        sound.reverbZonePreset = preset;
        sound.masterVolume = car.engineRunning
            ? IdleVolume + (0.3f * engineSoundMultiplier - IdleVolume) * Scalar.Clamp(car.engineRPM / (car.maxEngineRPM - 1000f), 0f, 1f)
            : 0f;

        if (mufflerCrack != null) mufflerCrack.masterVolume = 1f - 0.5f * Scalar.Clamp(car.speed / 100f, 0f, 1f);
    }

    /// <summary>
    /// The own car's engine: its pitch eases 5 % a frame towards the gauge's rev fraction (never below 0.3), and the
    /// room follows <see cref="preset"/>.
    /// </summary>
    void PitchOwnCarEngine(AudioSource engine)
    {
        engine.reverbPreset = preset;
        if (ownCarGauge != null)
            engine.pitch = Scalar.Lerp(engine.pitch, Scalar.Clamp(ownCarGauge.curReved, OwnPitchMin, 1f), OwnPitchEase);
    }

    /// <summary>
    /// A gear change's sound; wired to the car's shift event in the scene data. The own car's engine drops its pitch
    /// and climbs again; a package engine sound lifts off the gas for a moment.
    /// </summary>
    public void ActivateShiftSound()
    {
        if (ownCarEngine != null) ownCarEngine.pitch = OwnShiftPitch;
        else StartRoutine(Shift());
    }

    IEnumerator Shift()
    {
        if (packageEngineSound == null) yield break;
        packageEngineSound.gasPedalPressed = false;
        packageEngineSound.isShifting = true;
        yield return Wait.Seconds(0.01f);
        packageEngineSound.gasPedalPressed = true;
        packageEngineSound.isShifting = false;
    }
}
