using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.EngineSound;

/// <summary>
/// The package's exhaust crackle, on an object at or below a <see cref="LayeredEngineSound"/>: when the driver
/// lifts off after at least a third of a second on the pedal, above 2800 rpm, pops follow (after the start delay)
/// until the pedal comes back, the revs fall below 1800 or the burst has thinned out. A gear change's cut is no
/// lift-off. The pedal is the car's own (the vehicle-package car above it), since the engine may be fed a fixed load;
/// without a car it takes the engine's load. Plays through its own audio source in the engine's room.
/// </summary>
public sealed class MufflerCrackle : Behaviour, IMufflerCrackle
{
    const float OnLoad = 0.5f, OffLoad = 0.15f, SustainedSeconds = 0.33f;
    const float LiftOffRpm = 2800f, EndRpm = 1800f, LongestEpisode = 3f, MostRandomDelay = 0.25f;

    CrackleSynth? synth;
    AudioSource? source;
    IEngineSound? engine;
    IVehicleCar? car;
    float onLoadFor, popsAt = float.PositiveInfinity, episodeEnds;

    public bool randomStartDelay { get; set; } = true;
    public float startDelay { get; set; } = 0.1f;
    public float pitchMultiplier { get; set; } = 1f;
    public float masterVolume { get; set; } = 1f;

    /// <summary>Whether pops may come now.</summary>
    public bool isCrackling => synth?.crackling ?? false;

    /// <summary>Pops made so far.</summary>
    public int popCount => synth?.popCount ?? 0;

    protected override void OnCreate()
    {
        engine = GetComponentInParent<IEngineSound>();
        car = GetComponentInParent<IVehicleCar>();
        synth = new CrackleSynth((uint)host.random.Range(1, int.MaxValue));
        if (engine is LayeredEngineSound layered) synth.firingsPerCycle = Math.Clamp(layered.cylinders, 1, 12);
        source = GetComponent<AudioSource>() ?? sceneObject.AddComponent<AudioSource>();
        source.generator = synth;
        if (engine == null) host.log.Warning($"MufflerCrackle on '{name}' has no engine sound on its object or above it; it stays silent.");
    }

    protected override void OnEnable()
    {
        if (source != null && !source.isPlaying) source.Play();
    }

    protected override void OnFrame()
    {
        if (synth == null || source == null || engine == null) return;
        float now = time.time;
        float rpm = engine.engineCurrentRPM * (float.IsFinite(engine.pitchMultiplier) ? engine.pitchMultiplier : 1f);
        float pedal = car is Component { isDestroyed: false } ? car.throttleInput : engine.engineLoad;
        float load = engine.gasPedalPressed && float.IsFinite(pedal) ? Scalar.Clamp01(pedal) : 0f;

        if (load >= OnLoad) onLoadFor += time.deltaTime;
        else if (load <= OffLoad && !engine.isShifting)
        {
            if (onLoadFor >= SustainedSeconds && rpm > LiftOffRpm)
            {
                float delay = Math.Max(0f, startDelay) + (randomStartDelay ? host.random.Range(0f, MostRandomDelay) : 0f);
                popsAt = now + delay;
                episodeEnds = popsAt + LongestEpisode;
            }
            onLoadFor = 0f;
        }
        if (load > OffLoad || rpm < EndRpm || now >= episodeEnds) popsAt = float.PositiveInfinity;

        synth.crackling = now >= popsAt;
        synth.rpm = rpm;
        synth.pitch = float.IsFinite(pitchMultiplier) ? pitchMultiplier : 1f;
        synth.volume = Scalar.Clamp01(float.IsFinite(masterVolume) ? masterVolume : 0f);
        source.reverbPreset = engine.reverbZonePreset;
    }
}
