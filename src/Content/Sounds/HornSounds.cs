using CityDrive.Engine.Audio;

namespace CityDrive.Content.Sounds;

/// <summary>
/// Car horns made in code. A car horn is a pair of electromagnetic horns a third or so apart: each one's diaphragm
/// buzzes (a tone rich in harmonics) and its trumpet resonates in the low kilohertz. Each clip sums the two buzzing
/// tones, passes them through that resonance and shapes them with a fast attack and a short release.
/// </summary>
public static class HornSounds
{
    public const int SampleRate = 22050;

    /// <summary>Name, low and high tone (Hz), trumpet resonance (Hz), and the honks as (start, length) in seconds.</summary>
    static readonly (string name, float low, float high, float resonance, (float start, float length)[] honks)[] Horns =
    [
        ("Horn Sedan", 415f, 494f, 2200f, [(0f, 0.55f)]),
        ("Horn Compact", 500f, 630f, 2800f, [(0f, 0.4f)]),
        ("Horn Van", 340f, 405f, 1700f, [(0f, 0.75f)]),
        ("Horn Double Tap", 440f, 554f, 2400f, [(0f, 0.16f), (0.24f, 0.2f)]),
    ];

    public static IReadOnlyList<string> names => Horns.Select(h => h.name).ToArray();

    /// <summary>Every horn as a mono clip.</summary>
    public static AudioClip[] Create() => Horns.Select(h => Make(h.name, h.low, h.high, h.resonance, h.honks)).ToArray();

    static AudioClip Make(string name, float low, float high, float resonance, (float start, float length)[] honks)
    {
        float total = honks.Max(h => h.start + h.length) + 0.05f;
        var samples = new float[(int)(total * SampleRate)];
        foreach (var (start, length) in honks) Honk(samples, start, length, low, high);
        Resonate(samples, resonance);
        Normalise(samples, 0.8f);
        AudioClip clip = AudioClip.Create(name, samples.Length, 1, SampleRate);
        clip.SetData(samples, 0);
        return clip;
    }

    /// <summary>Adds one honk: both tones, each settling from slightly sharp as the diaphragm gets going.</summary>
    static void Honk(float[] into, float start, float length, float low, float high)
    {
        const float Attack = 0.012f, Release = 0.05f;
        int first = (int)(start * SampleRate), count = (int)((length + Release) * SampleRate);
        double phaseLow = 0, phaseHigh = 0.3;
        for (int i = 0; i < count && first + i < into.Length; i++)
        {
            float t = (float)i / SampleRate;
            float settle = 1f + 0.03f * MathF.Exp(-t / 0.03f);
            phaseLow += low * settle / SampleRate;
            phaseHigh += high * settle / SampleRate;
            float envelope = t < Attack ? t / Attack : t < length ? 1f : MathF.Max(0f, 1f - (t - length) / Release);
            into[first + i] += envelope * (Buzz(phaseLow, low) + 0.9f * Buzz(phaseHigh, high));
        }
    }

    /// <summary>A band-limited buzz: harmonics up to the Nyquist frequency, falling off gently, odd ones stronger.</summary>
    static float Buzz(double phase, float frequency)
    {
        float sum = 0f;
        int harmonics = (int)(SampleRate * 0.45f / frequency);
        for (int k = 1; k <= harmonics; k++)
            sum += MathF.Sin((float)(2 * Math.PI * k * (phase - Math.Floor(phase)))) / MathF.Pow(k, 0.9f) * (k % 2 == 1 ? 1f : 0.55f);
        return sum;
    }

    /// <summary>The trumpet: a resonant band-pass mixed over a little of the dry buzz.</summary>
    static void Resonate(float[] samples, float frequency)
    {
        const float Q = 2.5f, Dry = 0.35f;
        double w = 2 * Math.PI * frequency / SampleRate, alpha = Math.Sin(w) / (2 * Q);
        double b0 = alpha, b2 = -alpha, a0 = 1 + alpha, a1 = -2 * Math.Cos(w), a2 = 1 - alpha;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double x = samples[i];
            double y = (b0 * x + b2 * x2 - a1 * y1 - a2 * y2) / a0;
            (x2, x1, y2, y1) = (x1, x, y1, y);
            samples[i] = (float)(y * 2.5 + x * Dry);
        }
    }

    static void Normalise(float[] samples, float peak)
    {
        float max = samples.Max(MathF.Abs);
        if (max <= 0f) return;
        for (int i = 0; i < samples.Length; i++) samples[i] *= peak / max;
    }
}
