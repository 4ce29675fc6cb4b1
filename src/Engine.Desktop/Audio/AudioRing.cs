namespace CityDrive.Engine.Desktop.Audio;

/// <summary>
/// A single-producer, single-consumer ring of interleaved stereo floats: the main thread writes mixed frames,
/// the sound device's thread reads them. No locks and no allocation after construction; each side only moves its
/// own index, published with a volatile write.
/// </summary>
sealed class AudioRing(int capacityFrames)
{
    readonly float[] samples = new float[capacityFrames * 2];
    long writeFrames, readFrames;

    public int capacity => samples.Length / 2;

    /// <summary>Frames written and not yet read.</summary>
    public int buffered => (int)(Volatile.Read(ref writeFrames) - Volatile.Read(ref readFrames));

    /// <summary>Main thread: appends as many frames as fit; returns how many did.</summary>
    public int Write(ReadOnlySpan<float> stereo)
    {
        int frames = Math.Min(stereo.Length / 2, capacity - buffered);
        long at = writeFrames;
        for (int f = 0; f < frames; f++)
        {
            int slot = (int)((at + f) % capacity) * 2;
            samples[slot] = stereo[f * 2];
            samples[slot + 1] = stereo[f * 2 + 1];
        }
        Volatile.Write(ref writeFrames, at + frames);
        return frames;
    }

    /// <summary>Device thread: fills the buffer, with silence past what was written; returns the frames read.</summary>
    public int Read(Span<float> stereo)
    {
        int wanted = stereo.Length / 2;
        long at = readFrames;
        int frames = (int)Math.Min(wanted, Volatile.Read(ref writeFrames) - at);
        for (int f = 0; f < frames; f++)
        {
            int slot = (int)((at + f) % capacity) * 2;
            stereo[f * 2] = samples[slot];
            stereo[f * 2 + 1] = samples[slot + 1];
        }
        stereo[(frames * 2)..].Clear();
        Volatile.Write(ref readFrames, at + frames);
        return frames;
    }
}
