using CityDrive.Engine.Audio;
using CityDrive.Packages.Synthesis;

namespace CityDrive.Packages.EngineSound;

/// <summary>
/// Exhaust pops: while an episode runs, each firing slot of the engine may light a little unburnt fuel in the hot
/// pipe. The chance starts high and shrinks after every pop, so the pops come in a burst and thin out. A pop is a
/// sharp crack of noise that rings the pipe's low body. Called by the mixer on the main thread.
/// </summary>
sealed class CrackleSynth(uint seed) : IAudioGenerator
{
    const int MaxPops = 8;
    const float FirstChance = 0.55f, ChanceAfterPop = 0.88f, LastChance = 0.04f;

    readonly Noise noise = new(seed);
    readonly float[] age = new float[MaxPops], amplitude = new float[MaxPops], decay = new float[MaxPops];
    int pops;
    int sampleRate;
    double phase;
    float chance;
    bool wasCrackling;
    StateVariableFilter body, crack;
    OnePole volumeGlide, edge;

    // What the owner sets between mixes.
    public bool crackling;
    public float rpm, volume = 1f, pitch = 1f;
    public int firingsPerCycle = 4;

    /// <summary>Pops made since the voice was made; tests count them.</summary>
    public int popCount { get; private set; }

    public void Generate(Span<float> stereo, int rate)
    {
        if (rate != sampleRate) Prepare(rate);
        float p = Math.Clamp(pitch, 0.25f, 4f);
        body.Set(150f * p, 2.2f, rate);
        crack.Set(1100f * p, 1.3f, rate);
        if (crackling && !wasCrackling) chance = FirstChance;
        wasCrackling = crackling;
        float dt = 1f / rate;
        float step = Math.Max(0f, rpm) / 120f * firingsPerCycle * dt;
        for (int f = 0; f + 1 < stereo.Length; f += 2)
        {
            phase += step;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                if (crackling && chance > LastChance && noise.NextUnit() < chance) Pop();
            }
            float excitation = 0f;
            for (int i = pops - 1; i >= 0; i--)
            {
                excitation += amplitude[i] * noise.Next() * MathF.Exp(-age[i] * decay[i]);
                age[i] += dt;
                if (age[i] * decay[i] > 9f) Retire(i);
            }
            float bright = excitation - edge.LowPass(excitation);
            float v = 0.5f * bright + 2.2f * body.BandPass(excitation) + 0.9f * crack.BandPass(excitation);
            v = Shaping.SoftClip(v) * 0.8f * volumeGlide.LowPass(Math.Clamp(volume, 0f, 1f));
            stereo[f] = v;
            stereo[f + 1] = v;
        }
    }

    void Prepare(int rate)
    {
        sampleRate = rate;
        volumeGlide.SetTime(0.01f, rate);
        volumeGlide.value = Math.Clamp(volume, 0f, 1f);
        edge.SetCutoff(1500f, rate);
    }

    void Pop()
    {
        chance *= ChanceAfterPop;
        popCount++;
        if (pops == MaxPops) Retire(0);
        age[pops] = 0f;
        amplitude[pops] = 0.45f + 0.55f * noise.NextUnit();
        decay[pops] = 1f / (0.0004f + 0.0009f * noise.NextUnit());
        pops++;
    }

    void Retire(int i)
    {
        pops--;
        age[i] = age[pops];
        amplitude[i] = amplitude[pops];
        decay[i] = decay[pops];
    }
}
