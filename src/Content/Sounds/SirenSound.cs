using CityDrive.Engine.Audio;
using CityDrive.Packages.Synthesis;

namespace CityDrive.Content.Sounds;

/// <summary>
/// A police siren's wail made in code: a tone rich in odd harmonics sweeping 650–1550 Hz, rising over two thirds of
/// each 4 s cycle and falling over the rest (15 cycles a minute, inside the 10–30 of a wail), through the horn's
/// resonance and a soft limiter. The clip holds two cycles and loops without a seam: the tone's phase comes back to
/// where it started, and the filters' state is carried over by rendering the loop twice and keeping the second.
/// </summary>
public static class SirenSound
{
    public const string AssetName = "Police Siren";
    public const int SampleRate = 22050;
    public const float Low = 650f, High = 1550f, CycleSeconds = 4f;
    const int Cycles = 2;

    public static AudioClip Create()
    {
        int length = (int)(CycleSeconds * Cycles * SampleRate);
        // Frequencies scaled by a hair so that the loop holds a whole number of tone cycles.
        double cycles = 0;
        for (int i = 0; i < length; i++) cycles += Frequency(i) / SampleRate;
        double scale = Math.Round(cycles) / cycles;

        var horn = new StateVariableFilter();
        horn.Set(1300f, 0.9f, SampleRate);
        var dc = new OnePole();
        dc.SetCutoff(30f, SampleRate);
        var samples = new float[length];
        double phase = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < length; i++)
            {
                double f = Frequency(i) * scale;
                phase += f / SampleRate;
                phase -= Math.Floor(phase);
                float tone = OddHarmonics(phase, (float)f);
                float shaped = 0.55f * tone + 0.9f * horn.BandPass(tone);
                samples[i] = 0.6f * Shaping.SoftClip(dc.HighPass(shaped));
            }
        AudioClip clip = AudioClip.Create(AssetName, length, 1, SampleRate);
        clip.SetData(samples, 0);
        return clip;
    }

    /// <summary>The wail's pitch at a sample: a smooth rise over two thirds of the cycle, a quicker fall.</summary>
    public static double Frequency(int sample)
    {
        double t = sample / (double)SampleRate % CycleSeconds / CycleSeconds;
        double up = t < 2.0 / 3.0 ? t * 1.5 : 1.0 - (t - 2.0 / 3.0) * 3.0;
        double eased = 0.5 - 0.5 * Math.Cos(Math.PI * up);
        return Low + (High - Low) * eased;
    }

    /// <summary>A band-limited square-ish tone: odd harmonics at 1/k, those above 0.45 of the sample rate left out.</summary>
    static float OddHarmonics(double phase, float f)
    {
        float sum = 0f;
        for (int k = 1; k <= 9 && k * f < SampleRate * 0.45f; k += 2)
            sum += MathF.Sin((float)(2 * Math.PI * k * phase)) / k;
        return sum;
    }
}
