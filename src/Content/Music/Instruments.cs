using CityDrive.Packages.Synthesis;

namespace CityDrive.Content.Music;

/// <summary>
/// The band: each instrument renders one note from its start frame into a stretch of the loop, ringing out
/// completely, and starts from silence, so notes never click on or off.
/// </summary>
sealed class Instruments(Stretch loop, int rate, uint seed)
{
    readonly Noise noise = new(seed);

    /// <summary>A sine that falls from about 30 semitones above 50 Hz within 45 ms, the body dying over 0.4 s.</summary>
    public void Kick(long at, float gain)
    {
        int n = (int)(0.45f * rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float f = 50f + 230f * MathF.Exp(-t / 0.045f);
            phase += f / rate;
            float amp = MathF.Exp(-t / 0.16f) * Dsp.Envelope(t, 0.002f, 0.4f, 0.05f);
            float v = MathF.Sin((float)(phase * 2 * Math.PI)) * amp * gain;
            loop.Add(at + i, v, v);
        }
    }

    /// <summary>Two drum tones (177 and 315 Hz) and a rattle of noise around 6 kHz.</summary>
    public void Snare(long at, float gain)
    {
        int n = (int)(0.25f * rate);
        var band = Filter(6000, 0.8f);
        var low = Filter(1200, 0.7f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float tone = (MathF.Sin(2 * MathF.PI * 177 * t) * 0.6f + MathF.Sin(2 * MathF.PI * 315 * t) * 0.4f) * MathF.Exp(-t / 0.05f);
            float rattle = low.HighPass(band.BandPass(noise.Next())) * 2.2f * MathF.Exp(-t / 0.07f);
            float v = (tone * 0.6f + rattle) * Dsp.Envelope(t, 0.001f, 0.2f, 0.05f) * gain;
            loop.Add(at + i, v, v);
        }
    }

    /// <summary>Noise above 8 kHz: closed (35 ms) or open (250 ms), a little to one side.</summary>
    public void HiHat(long at, float gain, bool open, float pan)
    {
        float decay = open ? 0.12f : 0.018f;
        int n = (int)((open ? 0.35f : 0.06f) * rate);
        var high = Filter(8000, 0.7f);
        var band = Filter(10000, 1.2f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float v = band.BandPass(high.HighPass(noise.Next())) * MathF.Exp(-t / decay) * Dsp.Envelope(t, 0.0005f, n / (float)rate - 0.02f, 0.02f) * gain;
            loop.Add(at + i, v * (1 - pan), v * (1 + pan));
        }
    }

    /// <summary>A sawtooth and a sine an octave below through a low-pass that closes as the note goes on.</summary>
    public void Bass(long at, int note, float seconds, float gain)
    {
        float f = Dsp.Midi(note);
        const float release = 0.03f;
        int n = (int)((seconds + release) * rate);
        var filter = Filter(900, 1.1f);
        double step = f / rate, phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            if ((i & 31) == 0) filter.Set(260 + 900 * MathF.Exp(-t / 0.08f), 1.1f, rate);
            float raw = Dsp.Saw(phase, step) * 0.7f + MathF.Sin((float)(phase * Math.PI)) * 0.8f;
            phase += step;
            float v = filter.LowPass(raw) * Dsp.Envelope(t, 0.004f, seconds, release) * gain;
            loop.Add(at + i, v, v);
        }
    }

    /// <summary>Three detuned saws per chord note, spread across the stereo field, soft attack and release.</summary>
    public void Pad(long at, int[] notes, float seconds, float gain)
    {
        const float attack = 0.25f, release = 0.4f;
        int n = (int)((seconds + release) * rate);
        foreach (int note in notes)
        {
            for (int d = -1; d <= 1; d++)
            {
                float f = Dsp.Midi(note) * MathF.Pow(2f, d * 8f / 1200f);
                double step = f / rate, phase = (note * 0.37 + d * 0.21) % 1.0;
                var filter = Filter(1400, 0.7f);
                float left = d <= 0 ? 1f : 0.35f, right = d >= 0 ? 1f : 0.35f;
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)rate;
                    float v = filter.LowPass(Dsp.Saw(phase, step)) * Dsp.Envelope(t, attack, seconds, release) * gain;
                    phase += step;
                    loop.Add(at + i, v * left, v * right);
                }
            }
        }
    }

    /// <summary>
    /// A hollow pulse lead with vibrato that sets in after the attack, and three echoes a dotted eighth apart
    /// that alternate sides.
    /// </summary>
    public void Lead(long at, int note, float seconds, float gain, long echoFrames)
    {
        const float release = 0.09f;
        float f = Dsp.Midi(note);
        int n = (int)((seconds + release) * rate);
        var filter = Filter(3200, 0.8f);
        ReadOnlySpan<(float gain, float left, float right)> taps = [(1f, 1f, 1f), (0.32f, 1f, 0.3f), (0.14f, 0.3f, 1f), (0.06f, 1f, 0.3f)];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float vibrato = 1f + 0.004f * MathF.Sin(2 * MathF.PI * 5.5f * t) * Math.Clamp((t - 0.15f) / 0.2f, 0f, 1f);
            double step = f * vibrato / rate;
            float raw = Dsp.Pulse(phase, step, 0.3) * 0.6f + MathF.Sin((float)(phase * 2 * Math.PI)) * 0.5f;
            phase += step;
            float v = filter.LowPass(raw) * Dsp.Envelope(t, 0.008f, seconds, release) * (0.8f + 0.2f * MathF.Exp(-t / 0.1f)) * gain;
            for (int k = 0; k < taps.Length; k++)
                loop.Add(at + i + k * echoFrames, v * taps[k].gain * taps[k].left, v * taps[k].gain * taps[k].right);
        }
    }

    StateVariableFilter Filter(float hertz, float q)
    {
        var f = new StateVariableFilter();
        f.Set(hertz, q, rate);
        return f;
    }
}
