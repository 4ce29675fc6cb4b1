namespace CityDrive.Engine.Audio;

/// <summary>
/// PCM sound data as interleaved 32-bit float samples in -1..1. Clips are made in code
/// (<see cref="Create"/> then <see cref="SetData"/>) or loaded from a WAV file (<see cref="WavFile"/>).
/// </summary>
public sealed class AudioClip
{
    float[] data;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; set; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Interleaved channels per frame (1 mono, 2 stereo).</summary>
    public int channels { get; }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int samples => data.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The interleaved samples; the mixer reads them in place.</summary>
    internal float[] interleaved => data;

    /// <summary>A silent clip of the given length, ready for <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, "A clip cannot have a negative length.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip's frequency must lie between 1000 and 384000 Hz.");
        return new AudioClip(name, new float[checked(lengthSamples * channels)], channels, frequency);
    }

    /// <summary>Copies interleaved samples into the clip from frame <paramref name="offsetSamples"/> on; false if they do not fit.</summary>
    public bool SetData(ReadOnlySpan<float> samples, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start + samples.Length > data.Length) return false;
        samples.CopyTo(data.AsSpan((int)start));
        return true;
    }

    /// <summary>Copies interleaved samples out of the clip from frame <paramref name="offsetSamples"/> on; false if they do not fit.</summary>
    public bool GetData(Span<float> samples, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start + samples.Length > data.Length) return false;
        data.AsSpan((int)start, samples.Length).CopyTo(samples);
        return true;
    }

    public override string ToString() => $"{name} ({samples} frames, {channels} ch, {frequency} Hz)";
}
