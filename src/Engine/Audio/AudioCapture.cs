namespace CityDrive.Engine.Audio;

/// <summary>
/// Keeps the latest stereo frames a mixer rendered, up to a fixed length, so that tests can listen to what a
/// headless run played.
/// </summary>
public sealed class AudioCapture(int sampleRate, float seconds = 60f)
{
    readonly float[] ring = new float[Math.Max(2, (int)(sampleRate * seconds) * 2)];
    long written;

    public int sampleRate { get; } = sampleRate;

    /// <summary>Frames held (at most the capacity).</summary>
    public int frames => (int)(Math.Min(written, ring.Length) / 2);

    /// <summary>Appends interleaved stereo samples.</summary>
    public void Append(ReadOnlySpan<float> stereo)
    {
        foreach (float v in stereo)
        {
            ring[written % ring.Length] = v;
            written++;
        }
    }

    /// <summary>The held frames, oldest first, as interleaved stereo samples.</summary>
    public float[] ToArray()
    {
        int n = frames * 2;
        var result = new float[n];
        long start = written - n;
        for (int i = 0; i < n; i++) result[i] = ring[(start + i) % ring.Length];
        return result;
    }

    public void Clear() => written = 0;
}
