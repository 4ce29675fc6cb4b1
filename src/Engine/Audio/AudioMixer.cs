using System.Numerics;

namespace CityDrive.Engine.Audio;

/// <summary>
/// The host's software mixer: sums every playing <see cref="AudioSource"/> (resampled by its pitch, through its
/// own reverb) into interleaved stereo float frames. The backend pulls frames on the main thread: the desktop
/// one into the ring its sound device reads, the headless one into a buffer that tests read. A limiter on the sum
/// keeps loud moments (an engine in a long reverb, many sources at once) below full scale instead of clipping them.
/// </summary>
public sealed class AudioMixer
{
    public const int defaultSampleRate = 48000;

    /// <summary>The limiter's ceiling, about −1 dBFS.</summary>
    public const float limiterCeiling = 0.89f;

    /// <summary>Seconds the limiter takes to recover most of a gain reduction.</summary>
    const float limiterRelease = 0.25f;

    readonly List<AudioSource> sources = new();
    float[] scratch = new float[2048];
    float limiterGain = 1f;
    readonly float releaseStep;

    public AudioMixer(int sampleRate = defaultSampleRate)
    {
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The mixer runs between 8 and 192 kHz.");
        this.sampleRate = sampleRate;
        releaseStep = 1f - MathF.Exp(-1f / (limiterRelease * sampleRate));
    }

    public int sampleRate { get; }

    /// <summary>Master volume 0..1 (the listener's volume).</summary>
    public float volume { get; set => field = Scalar.Clamp01(value); } = 1f;

    /// <summary>When set, everything renders as silence (the sources still advance).</summary>
    public bool paused { get; set; }

    /// <summary>Where the listener is, for sources with a spatial blend; set by <see cref="AudioListener"/>.</summary>
    public Vector3 listenerPosition { get; set; }

    /// <summary>The listener's right direction, for panning.</summary>
    public Vector3 listenerRight { get; set; } = Vector3.UnitX;

    internal void Add(AudioSource source) { if (!sources.Contains(source)) sources.Add(source); }

    internal void Remove(AudioSource source) => sources.Remove(source);

    /// <summary>Mixes the next frames into <paramref name="stereo"/> (overwritten; length even).</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        if (scratch.Length < stereo.Length) scratch = new float[stereo.Length];
        var buffer = scratch.AsSpan(0, stereo.Length);
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.isAudible) continue;
            buffer.Clear();
            if (!s.Mix(buffer, sampleRate)) continue;
            var (left, right) = s.Gains(listenerPosition, listenerRight);
            for (int f = 0; f + 1 < stereo.Length; f += 2)
            {
                stereo[f] += buffer[f] * left;
                stereo[f + 1] += buffer[f + 1] * right;
            }
        }
        float master = paused ? 0f : volume;
        for (int f = 0; f + 1 < stereo.Length; f += 2)
        {
            float left = stereo[f] * master, right = stereo[f + 1] * master;
            // Instant attack, smooth release: the gain drops at once to hold a peak at the ceiling, then recovers.
            float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            float wanted = peak > limiterCeiling && float.IsFinite(peak) ? limiterCeiling / peak : 1f;
            limiterGain = wanted < limiterGain ? wanted : limiterGain + (1f - limiterGain) * releaseStep;
            stereo[f] = Math.Clamp(left * limiterGain, -1f, 1f);
            stereo[f + 1] = Math.Clamp(right * limiterGain, -1f, 1f);
        }
    }
}
