using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.EngineSound;

/// <summary>
/// The package's engine sound on a car: an audio source on the same object plays a voice synthesised from rpm,
/// load and speed (<see cref="EngineSynth"/>). The driver's values reach the voice in this component's frame step,
/// before the frame's sound is mixed. An engine at 0 rpm is silent.
/// </summary>
public sealed class LayeredEngineSound : Behaviour, IEngineSound
{
    /// <summary>Cylinders of the engine; a four fires twice per crank revolution.</summary>
    public int cylinders = 4;

    /// <summary>Metres of exhaust pipe from the manifold to the tail: its length sets the resonances.</summary>
    public float exhaustPipeLength = 2.4f;

    EngineSynth? synth;
    AudioSource? source;
    bool wasShifting;

    public float aggressivenessMaster { get; set; } = 1f;
    public bool windNoise { get; set; }
    public EngineShakeMode engineShake { get; set; }
    public float shakeVolumeChange { get; set; }
    public float pitchMultiplier { get; set; } = 1f;
    public float engineCurrentRPM { get; set; }
    public float engineLoad { get; set; }
    public float carCurrentSpeed { get; set; }
    public float windNoiseFullSpeed { get; set; } = 3750f;
    public ReverbPreset reverbZonePreset { get; set; }
    public float masterVolume { get; set; } = 1f;
    public bool gasPedalPressed { get; set; } = true;
    public bool isShifting { get; set; }

    /// <summary>The load the voice hears: none with the pedal up.</summary>
    public float effectiveLoad => gasPedalPressed ? Scalar.Clamp01(engineLoad) : 0f;

    protected override void OnCreate()
    {
        synth = new EngineSynth(cylinders, exhaustPipeLength, (uint)host.random.Range(1, int.MaxValue));
        source = GetComponent<AudioSource>() ?? sceneObject.AddComponent<AudioSource>();
        source.generator = synth;
    }

    protected override void OnEnable()
    {
        if (source != null && !source.isPlaying) source.Play();
        Feed();
    }

    protected override void OnFrame() => Feed();

    void Feed()
    {
        if (synth == null || source == null) return;
        synth.rpm = Finite(engineCurrentRPM) * Finite(pitchMultiplier, 1f);
        synth.load = effectiveLoad;
        synth.volume = Scalar.Clamp01(Finite(masterVolume));
        synth.aggressiveness = Finite(aggressivenessMaster, 1f);
        synth.shakeMode = engineShake;
        synth.shakeDepth = Scalar.Clamp01(Finite(shakeVolumeChange));
        synth.windOn = windNoise;
        synth.speedShare = windNoiseFullSpeed > 0f ? Math.Abs(Finite(carCurrentSpeed)) / windNoiseFullSpeed : 0f;
        if (isShifting && !wasShifting) synth.Shift();
        wasShifting = isShifting;
        source.reverbPreset = reverbZonePreset;
    }

    static float Finite(float v, float fallback = 0f) => float.IsFinite(v) ? v : fallback;
}
