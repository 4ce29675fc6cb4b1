using CityDrive.Packages.Synthesis;

namespace CityDrive.Packages.EngineSound;

/// <summary>
/// The engine's combustion events: one pressure pulse per cylinder firing, placed by the crank's phase to a
/// fraction of a sample. Cylinders fire evenly over the 720° cycle but not perfectly alike (a slightly uneven
/// spacing and strength per cylinder gives the half orders of a real engine's rumble), and every firing differs a
/// little from the last (cycle-to-cycle variation), which keeps the note from sounding like a buzzer.
/// </summary>
sealed class FiringPulses
{
    const int MaxVoices = 24;
    const float ClickRate = 1f / 0.00025f;

    readonly float[] fireAt, cylinderGain;
    readonly float[] age = new float[MaxVoices], strength = new float[MaxVoices];
    readonly Noise noise;
    int voices;
    double phase;

    public FiringPulses(int cylinders, Noise noise)
    {
        this.noise = noise;
        cylinders = Math.Clamp(cylinders, 1, 12);
        fireAt = new float[cylinders];
        cylinderGain = new float[cylinders];
        for (int k = 0; k < cylinders; k++)
        {
            // Within 0..1 of the cycle: the first cylinder's slightly early firing wraps to the cycle's end.
            float at = (k + 0.03f * noise.Next()) / cylinders;
            fireAt[k] = at < 0f ? at + 1f : at;
            cylinderGain[k] = 1f - 0.16f * noise.NextUnit();
        }
    }

    public int cylinders => fireAt.Length;

    /// <summary>Where the crank is in its 720° cycle, 0..1.</summary>
    public float cyclePhase => (float)phase;

    /// <summary>
    /// Advances one sample at <paramref name="cyclesPerSecond"/> (rpm / 120) and returns the sum of the pulses
    /// sounding, each a smooth bump of width <paramref name="width"/> seconds; <paramref name="burst"/> gets the
    /// decaying envelope of the combustion noise that rides on each firing, <paramref name="click"/> the valves'
    /// sharper one.
    /// </summary>
    public float Next(float cyclesPerSecond, float dt, float roughness, float width, out float burst, out float click)
    {
        float step = cyclesPerSecond * dt;
        if (step > 0f)
        {
            double before = phase;
            phase += step;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            for (int k = 0; k < fireAt.Length; k++)
            {
                double ahead = fireAt[k] - before;
                ahead -= Math.Floor(ahead);
                if (ahead < step) Fire(k, (float)((step - ahead) / step) * dt, roughness);
            }
        }

        float pulse = 0f;
        burst = 0f;
        click = 0f;
        float inverseWidth = 1f / width;
        float burstRate = 1f / (1.6f * width + 0.0006f);
        for (int v = voices - 1; v >= 0; v--)
        {
            float x = age[v] * inverseWidth;
            pulse += strength[v] * x * MathF.Exp(1f - x);
            burst += strength[v] * MathF.Exp(-age[v] * burstRate);
            click += MathF.Exp(-age[v] * ClickRate);
            age[v] += dt;
            if (x > 12f) Retire(v);
        }
        return pulse;
    }

    void Fire(int cylinder, float startedAgo, float roughness)
    {
        float s = cylinderGain[cylinder] * (1f + roughness * noise.Next());
        // Now and then a weak burn: a lean or late firing that thins the note like a real engine's.
        if (noise.NextUnit() < roughness * 0.35f) s *= 0.35f;
        if (voices == MaxVoices) Retire(0);
        age[voices] = startedAgo;
        strength[voices] = s;
        voices++;
    }

    void Retire(int v)
    {
        voices--;
        age[v] = age[voices];
        strength[v] = strength[voices];
    }
}
