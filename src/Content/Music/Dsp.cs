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
