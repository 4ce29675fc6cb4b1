namespace CityDrive.Packages.Synthesis;

/// <summary>
/// A one-pole low-pass (6 dB per octave), also the smoother that glides a control value to its target without
/// zipper noise. A mutable struct: keep it in a field and call it there, never on a copy.
/// </summary>
public struct OnePole
{
    float coefficient;

    /// <summary>The last output.</summary>
    public float value;

    public void SetCutoff(float hertz, float sampleRate) =>
        coefficient = 1f - MathF.Exp(-MathF.Tau * MathF.Max(0f, hertz) / sampleRate);

    /// <summary>Sets a glide that covers about 63 % of a step in <paramref name="seconds"/>.</summary>
    public void SetTime(float seconds, float sampleRate) =>
        coefficient = seconds <= 0f ? 1f : 1f - MathF.Exp(-1f / (seconds * sampleRate));

    public float LowPass(float input) => value += coefficient * (input - value);

    /// <summary>The input less its low-passed part.</summary>
    public float HighPass(float input) => input - LowPass(input);
}
