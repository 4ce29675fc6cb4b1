namespace CityDrive.Packages.EngineSound;

/// <summary>
/// A seamless loop of the engine voice at one rpm and load, for sources that play a clip at a changing pitch (the
/// own car's engine, pitched from its rev gauge). The end is cross-faded into the start, so the loop has no seam to hear.
/// </summary>
public static class EngineLoop
{
    const float WarmUpSeconds = 0.5f, FadeSeconds = 0.15f;

    /// <summary>Mono samples of <paramref name="seconds"/> length; the same arguments give the same loop.</summary>
    public static float[] Render(float rpm, float load, float seconds, int sampleRate, uint seed = 1)
    {
        var synth = new EngineSynth(4, 2.4f, seed) { rpm = rpm, load = load, volume = 1f };
        int length = (int)(seconds * sampleRate), fade = (int)(FadeSeconds * sampleRate);
        var stereo = new float[(int)(WarmUpSeconds * sampleRate) * 2];
        synth.Generate(stereo, sampleRate);
        stereo = new float[(length + fade) * 2];
        synth.Generate(stereo, sampleRate);
        var loop = new float[length];
        for (int i = 0; i < length; i++) loop[i] = stereo[i * 2];
        // The head fades in while the tail that followed the loop's end fades out over it.
        for (int i = 0; i < fade; i++)
        {
            float t = (i + 0.5f) / fade;
            float headGain = MathF.Sqrt(t), tailGain = MathF.Sqrt(1f - t);
            loop[i] = loop[i] * headGain + stereo[(length + i) * 2] * tailGain;
        }
        return loop;
    }
}
