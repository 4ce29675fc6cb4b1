namespace CityDrive.Packages.Synthesis;

/// <summary>
/// A trapezoidal state-variable filter (12 dB per octave): stays stable and click-free while its frequency moves,
/// which resonances that follow rpm or slip need. Use one mode per instance. A mutable struct: keep it in a field.
/// </summary>
public struct StateVariableFilter
{
    float a1, a2, a3, k, ic1, ic2;

    /// <summary>Sets the centre (or corner) frequency and the resonance Q (0.5 is flat, higher rings).</summary>
    public void Set(float hertz, float q, float sampleRate)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(hertz, 1f, sampleRate * 0.49f) / sampleRate);
        k = 1f / MathF.Max(0.05f, q);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Band-pass with unit gain at the centre.</summary>
    public float BandPass(float input)
    {
        Step(input, out float band, out _);
        return band * k;
    }

    public float LowPass(float input)
    {
        Step(input, out _, out float low);
        return low;
    }

    /// <summary>What the low-pass and band-pass leave out.</summary>
    public float HighPass(float input)
    {
        Step(input, out float band, out float low);
        return input - k * band - low;
    }

    void Step(float input, out float band, out float low)
    {
        float v3 = input - ic2;
        band = a1 * ic1 + a2 * v3;
        low = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * band - ic1;
        ic2 = 2f * low - ic2;
    }
}
