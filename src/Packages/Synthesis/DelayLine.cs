namespace CityDrive.Packages.Synthesis;

/// <summary>A delay of up to a fixed length, read at fractional delays: pipes, combs and echoes. One owner.</summary>
public sealed class DelayLine(int maxSamples)
{
    readonly float[] buffer = new float[Math.Max(2, maxSamples + 2)];
    int write;

    public void Write(float sample)
    {
        buffer[write] = sample;
        if (++write >= buffer.Length) write = 0;
    }

    /// <summary>The sample written <paramref name="delay"/> samples ago (at least 1), linearly interpolated.</summary>
    public float Read(float delay)
    {
        delay = Math.Clamp(delay, 1f, buffer.Length - 2);
        float at = write - delay;
        if (at < 0) at += buffer.Length;
        int i0 = (int)at;
        int i1 = i0 + 1 == buffer.Length ? 0 : i0 + 1;
        float t = at - i0;
        return buffer[i0] + (buffer[i1] - buffer[i0]) * t;
    }
}
