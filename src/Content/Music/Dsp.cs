namespace CityDrive.Content.Music;

/// <summary>The few signal blocks the instruments are made of.</summary>
static class Dsp
{
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>A sawtooth with its jump smoothed (PolyBLEP), so high notes do not alias. <paramref name="phase"/> in cycles.</summary>
    public static float Saw(double phase, double step)
    {
        double t = phase - Math.Floor(phase);
        return (float)(2 * t - 1 - Blep(t, step));
    }

    /// <summary>A pulse wave of the given duty cycle, both edges smoothed.</summary>
    public static float Pulse(double phase, double step, double duty)
    {
        double t = phase - Math.Floor(phase);
        double u = t + (1 - duty);
        u -= Math.Floor(u);
        return (float)((t < duty ? 1 : -1) + Blep(t, step) - Blep(u, step));
    }

    static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Rises over <paramref name="attack"/>, holds until <paramref name="hold"/>, then falls to zero over <paramref name="release"/>, all in seconds.</summary>
    public static float Envelope(float t, float attack, float hold, float release)
    {
        if (t < 0) return 0;
        if (t < attack) return 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack);
        if (t < hold) return 1;
        float r = (t - hold) / release;
        return r >= 1 ? 0 : 0.5f + 0.5f * MathF.Cos(MathF.PI * r);
    }
}

/// <summary>A two-pole filter (the usual audio-cookbook biquad).</summary>
struct Biquad
{
    float b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public static Biquad LowPass(float cutoff, float q, int rate) => Make(cutoff, q, rate, 0);
    public static Biquad HighPass(float cutoff, float q, int rate) => Make(cutoff, q, rate, 1);
    public static Biquad BandPass(float centre, float q, int rate) => Make(centre, q, rate, 2);

    static Biquad Make(float f, float q, int rate, int kind)
    {
        float w = 2 * MathF.PI * MathF.Min(f, rate * 0.45f) / rate, cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2 * q);
        float a0 = 1 + alpha;
        var b = new Biquad { a1 = -2 * cos / a0, a2 = (1 - alpha) / a0 };
        (b.b0, b.b1, b.b2) = kind switch
        {
            0 => ((1 - cos) / 2 / a0, (1 - cos) / a0, (1 - cos) / 2 / a0),
            1 => ((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0),
            _ => (alpha / a0, 0f, -alpha / a0),
        };
        return b;
    }

    /// <summary>Moves the low-pass cutoff, keeping the filter's state (for sweeps).</summary>
    public void Retune(float cutoff, float q, int rate)
    {
        var n = LowPass(cutoff, q, rate);
        (b0, b1, b2, a1, a2) = (n.b0, n.b1, n.b2, n.a1, n.a2);
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        (x2, x1, y2, y1) = (x1, x, y1, y);
        return y;
    }
}

/// <summary>Repeatable white noise (xorshift), so the loop is the same in every run.</summary>
struct Noise(uint seed)
{
    uint state = seed == 0 ? 1u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
