using System.Numerics;

namespace CityDrive.Engine.Audio;

/// <summary>
/// Plays a clip (or the samples of a procedural <see cref="generator"/>) through the host's mixer, with
/// volume, pitch, looping, pause that resumes at the same sample, an optional distance fade towards the
/// <see cref="AudioListener"/> and its own reverb preset. Main thread.
/// </summary>
public sealed class AudioSource : Behaviour
{
    enum State { Stopped, Playing, Paused }

    readonly List<(AudioClip clip, double cursor, float volume)> oneShots = new();
    State state;
    double cursor;
    int tailFrames;
    ReverbProcessor? reverb;
    AudioMixer? mixer;

    public AudioClip? clip;

    /// <summary>Writes the samples instead of a clip while the source plays.</summary>
    [NotSaved]
    public IAudioGenerator? generator;

    /// <summary>0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed of the clip, 0..3 (2 plays an octave up and twice as fast).</summary>
    public float pitch = 1f;

    public bool loop;
    public bool mute;

    /// <summary>Starts playing when the source is enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>0 = heard the same everywhere, 1 = fades with distance and pans by direction.</summary>
    public float spatialBlend;

    /// <summary>Distance within which a spatial source plays at full volume.</summary>
    public float minDistance = 1f;

    /// <summary>Distance beyond which a spatial source grows no quieter.</summary>
    public float maxDistance = 500f;

    /// <summary>The room this source sounds in; a value outside the list counts as Off.</summary>
    public ReverbPreset reverbPreset;

    public bool isPlaying => state == State.Playing;

    /// <summary>Playback position in clip frames.</summary>
    public int timeSamples
    {
        get => (int)cursor;
        set => cursor = clip == null ? 0 : Math.Clamp(value, 0, Math.Max(0, clip.samples - 1));
    }

    /// <summary>Playback position in seconds.</summary>
    public float playbackTime
    {
        get => clip == null ? 0f : (float)(cursor / clip.frequency);
        set => timeSamples = clip == null ? 0 : (int)(value * clip.frequency);
    }

    /// <summary>Plays from the start.</summary>
    public void Play()
    {
        cursor = 0;
        state = State.Playing;
        Register();
    }

    public void Stop()
    {
        if (state != State.Stopped) StartTail();
        state = State.Stopped;
        cursor = 0;
        oneShots.Clear();
    }

    /// <summary>Holds the position; <see cref="UnPause"/> resumes from the same sample.</summary>
    public void Pause()
    {
        if (state != State.Playing) return;
        state = State.Paused;
        StartTail();
    }

    public void UnPause()
    {
        if (state != State.Paused) return;
        state = State.Playing;
        Register();
    }

    /// <summary>Plays a clip once on top of whatever this source plays, at a volume scale.</summary>
    public void PlayOnce(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        oneShots.Add((oneShot, 0, Scalar.Clamp01(volumeScale)));
        Register();
    }

    protected internal override void OnEnable()
    {
        Register();
        if (playOnAwake && (clip != null || generator != null)) Play();
    }

    protected internal override void OnDisable()
    {
        state = State.Stopped;
        cursor = 0;
        oneShots.Clear();
        tailFrames = 0;
        mixer?.Remove(this);
    }

    protected internal override void OnDestroy() => mixer?.Remove(this);

    void Register()
    {
        if (!isRunning) return;
        mixer ??= host.audio;
        mixer.Add(this);
    }

    void StartTail()
    {
        var preset = activePreset;
        if (preset == ReverbPreset.Off) return;
        var s = preset == ReverbPreset.User && reverb != null ? reverb.userSettings : ReverbSettings.Of(preset);
        tailFrames = (int)((s.decayTime * 1.5f + s.reflectionsDelay + s.lateReverbDelay) * (mixer?.sampleRate ?? AudioMixer.defaultSampleRate));
    }

    internal bool isAudible => state == State.Playing || oneShots.Count > 0 || tailFrames > 0;

    ReverbPreset activePreset => Enum.IsDefined(reverbPreset) ? reverbPreset : ReverbPreset.Off;

    /// <summary>
    /// Writes this source's stereo frames (volume applied, before panning) into a zeroed buffer; false when it wrote
    /// nothing. A source at zero volume only moves its cursors on, and its reverb rings out what went in before and
    /// then stops: a muted siren looping all game long costs nothing to mix.
    /// </summary>
    internal bool Mix(Span<float> stereo, int outRate)
    {
        int frames = stereo.Length / 2;
        float gain = mute ? 0f : Scalar.Clamp01(volume);
        bool silent = !(gain > 0f);
        Span<float> into = silent ? Span<float>.Empty : stereo;
        float speed = float.IsFinite(pitch) ? Scalar.Clamp(pitch, 0f, 3f) : 1f;
        if (state == State.Playing)
        {
            if (generator != null)
            {
                if (!silent) Guarded(stereo, outRate, gain);
            }
            else if (clip == null || !Sample(clip, ref cursor, into, outRate, speed, loop, gain, frames))
            {
                state = State.Stopped;
                cursor = 0;
                StartTail();
            }
        }

        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var (c, at, v) = oneShots[i];
            if (Sample(c, ref at, into, outRate, speed, false, v * gain, frames)) oneShots[i] = (c, at, v);
            else { oneShots.RemoveAt(i); StartTail(); }
        }

        var preset = activePreset;
        if (preset == ReverbPreset.Off) { tailFrames = 0; return !silent; }
        if (silent && !wasSilent) StartTail();
        wasSilent = silent;
        if (silent && tailFrames <= 0) return false;
        reverb ??= new ReverbProcessor(outRate);
        if (reverb.preset != preset) reverb.preset = preset;
        reverb.Process(stereo);
        if ((silent || state != State.Playing) && oneShots.Count == 0) tailFrames = Math.Max(0, tailFrames - frames);
        return true;
    }

    bool wasSilent;

    void Guarded(Span<float> stereo, int outRate, float gain)
    {
        try
        {
            generator!.Generate(stereo, outRate);
            if (gain < 1f) foreach (ref float v in stereo) v *= gain;
        }
        catch (Exception e)
        {
            stereo.Clear();
            host.log.Exception(e, $"audio generator of '{name}'");
            generator = null;
            state = State.Stopped;
        }
    }

    /// <summary>
    /// Adds frames of <paramref name="c"/> from <paramref name="at"/> with linear interpolation; false once a
    /// clip without loop has run out. With an empty output it only advances the cursor by <paramref name="frames"/>.
    /// </summary>
    static bool Sample(AudioClip c, ref double at, Span<float> stereo, int outRate, float pitch, bool loop, float gain, int frames)
    {
        int n = c.samples;
        if (n == 0) return false;
        double step = pitch * c.frequency / outRate;
        if (stereo.IsEmpty)
        {
            at += step * frames;
            if (at < n) return true;
            if (!loop) return false;
            at %= n;
            return true;
        }
        float[] data = c.interleaved;
        int ch = c.channels;
        for (int f = 0; f < frames; f++)
        {
            if (at >= n)
            {
                if (!loop) return false;
                at -= n * Math.Floor(at / n);
            }
            int i0 = (int)at;
            int i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : i0;
            float t = (float)(at - i0);
            float l = data[i0 * ch] + (data[i1 * ch] - data[i0 * ch]) * t;
            float r = ch == 2 ? data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t : l;
            stereo[f * 2] += l * gain;
            stereo[f * 2 + 1] += r * gain;
            at += step;
        }
        if (at >= n && !loop) return false;
        return true;
    }

    /// <summary>Left and right gains from the distance fade and equal-power pan towards the listener.</summary>
    internal (float left, float right) Gains(Vector3 listener, Vector3 listenerRight)
    {
        float blend = Scalar.Clamp01(spatialBlend);
        if (blend <= 0f) return (1f, 1f);
        Vector3 offset = transform.position - listener;
        float distance = offset.Length();
        float near = MathF.Max(0.01f, minDistance);
        float fade = near / Math.Clamp(distance, near, MathF.Max(near, maxDistance));
        float pan = distance > 1e-4f ? Math.Clamp(Vector3.Dot(offset / distance, listenerRight), -1f, 1f) : 0f;
        float angle = (pan + 1f) * MathF.PI / 4f;
        float spatialLeft = fade * MathF.Cos(angle) * MathF.Sqrt(2f), spatialRight = fade * MathF.Sin(angle) * MathF.Sqrt(2f);
        return (Scalar.LerpUnclamped(1f, spatialLeft, blend), Scalar.LerpUnclamped(1f, spatialRight, blend));
    }
}
