namespace CityDrive.Engine.Audio;

/// <summary>
/// A stereo Freeverb (8 parallel low-passed combs and 4 series allpasses per channel) whose comb gains are set
/// from the preset's decay time, so the tail falls by 60 dB in <see cref="ReverbSettings.decayTime"/> seconds.
/// The dry signal passes at full level; with <see cref="ReverbPreset.Off"/> nothing else is added.
/// Not thread-safe: one owner processes it.
/// </summary>
public sealed class ReverbProcessor
{
    // Freeverb's tuning at 44.1 kHz; the right channel's lines are 23 samples longer to decorrelate the sides.
    static readonly int[] combTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    static readonly int[] allpassTuning = [556, 441, 341, 225];
    const int stereoSpread = 23;
    const float inputGain = 0.015f;
    const float wetScale = 3f;

    /// <summary>Largest swing of a wobbling comb's delay, in seconds, at modulation depth 1.</summary>
    const float maxModulationSeconds = 0.003f;

    readonly int sampleRate;
    readonly Comb[] combs = new Comb[16];
    readonly Allpass[] allpasses = new Allpass[8];
    readonly float[] preDelay;
    int preDelayLength, preDelayIndex;
    float wet;

    public ReverbProcessor(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.sampleRate = sampleRate;
        float scale = sampleRate / 44100f;
        for (int side = 0; side < 2; side++)
        {
            for (int i = 0; i < 8; i++) combs[side * 8 + i] = new Comb((int)((combTuning[i] + side * stereoSpread) * scale));
            for (int i = 0; i < 4; i++) allpasses[side * 4 + i] = new Allpass((int)((allpassTuning[i] + side * stereoSpread) * scale));
        }
        preDelay = new float[(int)(sampleRate * 0.5f) * 2];
        preset = ReverbPreset.Off;
    }

    /// <summary>The active preset. Changing it keeps the tail that is already in the delay lines.</summary>
    public ReverbPreset preset
    {
        get;
        set
        {
            field = value;
            if (value != ReverbPreset.Off && value != ReverbPreset.User) Apply(ReverbSettings.Of(value));
            else if (value == ReverbPreset.User) Apply(userSettings);
        }
    }

    /// <summary>The room used by <see cref="ReverbPreset.User"/>; starts as Generic.</summary>
    public ReverbSettings userSettings
    {
        get;
        set { field = value; if (preset == ReverbPreset.User) Apply(value); }
    } = ReverbSettings.Of(ReverbPreset.Generic);

    void Apply(ReverbSettings s)
    {
        float decay = MathF.Max(0.05f, s.decayTime);
        // Highs that die faster than the lows (ratio below 1) and a dull room (low gainHF) both mean more damping.
        float damp = Scalar.Clamp(0.6f * (1f - Scalar.Clamp01(s.decayHFRatio)) + 0.3f * (1f - Scalar.Clamp01(s.gainHF)), 0f, 0.9f);
        foreach (var comb in combs)
        {
            comb.feedback = MathF.Pow(10f, -3f * comb.length / (sampleRate * decay));
            comb.damp = damp;
        }
        wet = wetScale * ReverbSettings.presetGain * s.lateReverbGain;
        // One comb per side wobbles, a quarter cycle apart, so the tail drifts in pitch without a common beat.
        float swing = Scalar.Clamp01(s.modulationDepth) * maxModulationSeconds * sampleRate;
        float rate = s.modulationTime > 0 ? MathF.Tau / (s.modulationTime * sampleRate) : 0;
        combs[0].Wobble(swing, rate, 0);
        combs[11].Wobble(swing, rate, MathF.PI / 2);
        preDelayLength = Math.Clamp((int)((s.reflectionsDelay + s.lateReverbDelay) * sampleRate), 1, preDelay.Length / 2);
        preDelayIndex %= preDelayLength;
    }

    /// <summary>Adds the reverb to interleaved stereo samples in place.</summary>
    public void Process(Span<float> stereo)
    {
        if (preset == ReverbPreset.Off) return;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float dryL = stereo[i], dryR = stereo[i + 1];
            int slot = preDelayIndex * 2;
            float input = (preDelay[slot] + preDelay[slot + 1]) * inputGain;
            preDelay[slot] = dryL;
            preDelay[slot + 1] = dryR;
            if (++preDelayIndex >= preDelayLength) preDelayIndex = 0;

            float outL = 0, outR = 0;
            for (int c = 0; c < 8; c++)
            {
                outL += combs[c].Process(input);
                outR += combs[8 + c].Process(input);
            }
            for (int a = 0; a < 4; a++)
            {
                outL = allpasses[a].Process(outL);
                outR = allpasses[4 + a].Process(outR);
            }
            stereo[i] = dryL + outL * wet;
            stereo[i + 1] = dryR + outR * wet;
        }
    }

    /// <summary>Empties the delay lines (a fresh room).</summary>
    public void Clear()
    {
        foreach (var c in combs) c.Clear();
        foreach (var a in allpasses) a.Clear();
        Array.Clear(preDelay);
    }

    sealed class Comb(int length)
    {
        readonly float[] buffer = new float[length];
        int index;
        float store, swing, phase, step;
        public readonly int length = length;
        public float feedback, damp;

        /// <summary>Makes the delay swing by up to <paramref name="samples"/> (shorter), <paramref name="radiansPerSample"/> fast.</summary>
        public void Wobble(float samples, float radiansPerSample, float startPhase)
        {
            if (swing == 0) phase = startPhase;
            swing = Math.Min(samples, buffer.Length / 4);
            step = radiansPerSample;
        }

        public float Process(float input)
        {
            float output = buffer[index];
            if (swing > 0)
            {
                // Reading k samples ahead of the write position gives a delay k samples shorter.
                phase += step;
                if (phase > MathF.Tau) phase -= MathF.Tau;
                float k = swing * 0.5f * (1f + MathF.Sin(phase));
                int k0 = (int)k;
                float t = k - k0;
                int a = (index + k0) % buffer.Length, b = (a + 1) % buffer.Length;
                output = buffer[a] + (buffer[b] - buffer[a]) * t;
            }
            store = output * (1f - damp) + store * damp;
            buffer[index] = input + store * feedback;
            if (++index >= buffer.Length) index = 0;
            return output;
        }

        public void Clear() { Array.Clear(buffer); store = 0; }
    }

    sealed class Allpass(int length)
    {
        readonly float[] buffer = new float[length];
        int index;

        public float Process(float input)
        {
            float buffered = buffer[index];
            buffer[index] = input + buffered * 0.5f;
            if (++index >= buffer.Length) index = 0;
            return buffered - input;
        }

        public void Clear() => Array.Clear(buffer);
    }
}
