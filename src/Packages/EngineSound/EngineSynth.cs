using CityDrive.Engine.Audio;
using CityDrive.Game.Platform;
using CityDrive.Packages.Synthesis;

namespace CityDrive.Packages.EngineSound;

/// <summary>
/// The engine's voice, made sample by sample from the values its owner sets between mixes: firing pulses through
/// the exhaust, intake roar and combustion rasp, the engine's shake, a shift's cut and blip, and the wind. Every
/// control glides per sample, so a value set once per frame never steps audibly. Called by the mixer on the
/// main thread; allocates nothing while it plays.
/// </summary>
sealed class EngineSynth : IAudioGenerator
{
    const int ControlBlock = 32;
    const float Headroom = 0.9f;

    readonly int cylinderCount;
    readonly float pipeLength;
    readonly Noise noise, shakeNoise;
    int sampleRate;
    FiringPulses? pulses;
    ExhaustPipe? exhaust;
    IntakeNoise? intake;
    WindNoise? wind;
    EngineShake? shake;
    readonly ShiftBlip shift = new();
    OnePole rpmGlide, loadGlide, volumeGlide, speedGlide, dcBlock;
    int untilControl;
    float heardLoad;

    // What the owner sets between mixes.
    public float rpm, load, volume, speedShare, aggressiveness = 1f, shakeDepth;
    public EngineShakeMode shakeMode;
    public bool windOn;

    public EngineSynth(int cylinders, float pipeLength, uint seed)
    {
        cylinderCount = cylinders;
        this.pipeLength = pipeLength;
        noise = new Noise(seed);
        // The shake draws from its own stream, so switching it changes nothing else in the sound.
        shakeNoise = new Noise(seed ^ 0x5BD1E995u);
    }

    /// <summary>Starts a gear change's cut and blip.</summary>
    public void Shift() => shift.Start();

    public void Generate(Span<float> stereo, int rate)
    {
        if (rate != sampleRate) Prepare(rate);
        float dt = 1f / sampleRate;
        for (int f = 0; f + 1 < stereo.Length; f += 2)
        {
            if (--untilControl <= 0) Control();
            float v = Sample(dt);
            stereo[f] = v;
            stereo[f + 1] = v;
        }
    }

    void Prepare(int rate)
    {
        sampleRate = rate;
        pulses = new FiringPulses(cylinderCount, noise);
        exhaust = new ExhaustPipe(pipeLength, rate);
        intake = new IntakeNoise(noise);
        wind = new WindNoise(noise);
        shake = new EngineShake(shakeNoise);
        shake.Tune(rate);
        rpmGlide.SetTime(0.012f, rate);
        loadGlide.SetTime(0.03f, rate);
        volumeGlide.SetTime(0.01f, rate);
        speedGlide.SetTime(0.05f, rate);
        dcBlock.SetCutoff(20f, rate);
        rpmGlide.value = Math.Max(0f, rpm);
        loadGlide.value = Math.Clamp(load, 0f, 1f);
        volumeGlide.value = Math.Clamp(volume, 0f, 1f);
        untilControl = 0;
    }

    /// <summary>Filter settings that follow the controls, once per block of samples (they cost a tangent each).</summary>
    void Control()
    {
        untilControl = ControlBlock;
        float r = rpmGlide.value, l = Math.Min(heardLoad, 1f);
        float a = Math.Clamp(aggressiveness, 0f, 2f);
        float brightness = (900f + 0.45f * r) * (0.55f + 0.8f * l) * (0.7f + 0.3f * a);
        exhaust!.SetTone(Math.Min(brightness, 9000f), sampleRate);
        intake!.Tune(r, sampleRate);
        wind!.Tune(speedGlide.value, sampleRate);
    }

    float Sample(float dt)
    {
        float r = rpmGlide.LowPass(Math.Max(0f, rpm));
        float blip = shift.Next(dt);
        // Near idle the engine works to keep itself turning even with the pedal up; fuel is cut only above 1600 rpm.
        float holdIdle = 0.18f * Math.Clamp((1600f - r) / 700f, 0f, 1f);
        float l = Math.Clamp(Math.Max(loadGlide.LowPass(Math.Clamp(load, 0f, 1f)), holdIdle) * blip, 0f, 1.5f);
        heardLoad = l;
        float a = Math.Clamp(aggressiveness, 0f, 2f);
        float rpmShare = Math.Min(r / 7000f, 1.3f);

        // Off-load the pulses are weak, slower to rise and less even; on load they are sharp and strong.
        float width = (0.0011f - 0.0005f * Math.Min(l, 1f)) / (0.85f + 0.15f * a) / (1f + 0.5f * rpmShare);
        float roughness = (0.1f + 0.22f * (1f - Math.Min(l, 1f))) * (0.8f + 0.2f * a);
        float pulse = pulses!.Next(r / 120f, dt, roughness, width, out float burst, out float click);
        float strength = (0.12f + 0.88f * l) * (0.6f + 0.4f * a);
        float engine = exhaust!.Process(pulse * strength) * 0.5f;

        float breath = 0.5f - 0.5f * MathF.Cos(MathF.Tau * pulses.cyclePhase * pulses.cylinders);
        engine += intake!.Next(rpmShare, Math.Min(l, 1f), breath, burst * a, click);
        engine *= shake!.Next(shakeMode, shakeDepth, r, dt) * (r > 1f ? Math.Min(1f, r / 300f) : 0f);

        float speed = speedGlide.LowPass(Math.Max(0f, speedShare));
        if (windOn) engine += 0.35f * wind!.Next(speed);

        float shaped = Shaping.SoftClip(engine) * Headroom;
        float clean = dcBlock.HighPass(shaped);
        return clean * volumeGlide.LowPass(Math.Clamp(volume, 0f, 1f));
    }
}
