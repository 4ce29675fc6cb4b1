using CityDrive.Engine.Audio;
using CityDrive.Packages.Synthesis;

namespace CityDrive.Packages.EngineSound;

/// <summary>
/// A tyre's squeal: noise rung through three narrow bands (a fundamental near 1 kHz and two inharmonic partials)
/// plus a wavering tone on the fundamental, its pitch rising a little with how hard the tyres slide. Called by the
/// mixer on the main thread.
/// </summary>
sealed class TyreSquealSynth(uint seed) : IAudioGenerator
{
    const int ControlBlock = 64;

    readonly Noise noise = new(seed);
    StateVariableFilter low, middle, high;
    OnePole intensityGlide, wander;
    double tonePhase, vibratoPhase;
    int untilControl;

    // What the owner sets between mixes.
    public float intensity, volume = 1f;

    public void Generate(Span<float> stereo, int sampleRate)
    {
        intensityGlide.SetTime(0.04f, sampleRate);
        wander.SetCutoff(3f, sampleRate);
        float dt = 1f / sampleRate;
        for (int f = 0; f + 1 < stereo.Length; f += 2)
        {
            float amount = intensityGlide.LowPass(Math.Clamp(intensity, 0f, 1f));
            float drift = 1f + 60f * wander.LowPass(noise.Next());
            vibratoPhase += 6.5 * dt;
            float pitch = (950f + 500f * amount) * drift * (1f + 0.02f * MathF.Sin(MathF.Tau * (float)vibratoPhase));
            if (--untilControl <= 0)
            {
                untilControl = ControlBlock;
                low.Set(pitch, 14f, sampleRate);
                middle.Set(pitch * 1.52f, 12f, sampleRate);
                high.Set(pitch * 2.1f, 10f, sampleRate);
            }
            tonePhase += pitch * dt;
            if (tonePhase > 1.0) tonePhase -= Math.Floor(tonePhase);
            float white = noise.Next();
            float v = 0.5f * MathF.Sin(MathF.Tau * (float)tonePhase)
                    + 1.6f * low.BandPass(white) + 1.0f * middle.BandPass(white) + 0.6f * high.BandPass(white);
            v *= amount * MathF.Sqrt(amount) * 0.3f * Math.Clamp(volume, 0f, 1f);
            stereo[f] = v;
            stereo[f + 1] = v;
        }
    }
}
