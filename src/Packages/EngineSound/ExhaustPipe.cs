using CityDrive.Packages.Synthesis;

namespace CityDrive.Packages.EngineSound;

/// <summary>
/// What the pulses pass through on their way out: a pipe whose open end reflects them back inverted (resonances
/// at odd multiples of c / 4L), the muffler's body and the tail pipe as two fixed resonances, and a tone low-pass
/// that opens with load. The resonances stay put while the firing harmonics sweep past them, so the timbre
/// changes with rpm as a real exhaust's does.
/// </summary>
sealed class ExhaustPipe
{
    const float SoundSpeed = 480f; // m/s in hot exhaust gas
    const float OpenEndReflection = -0.42f;

    readonly DelayLine pipe;
    readonly float pipeDelay;
    OnePole wallLoss;
    StateVariableFilter mufflerBody, tailPipe, tone;

    public ExhaustPipe(float pipeLength, int sampleRate)
    {
        pipeDelay = Math.Clamp(2f * pipeLength / SoundSpeed, 0.001f, 0.05f) * sampleRate;
        pipe = new DelayLine((int)pipeDelay + 2);
        wallLoss.SetCutoff(1800f, sampleRate);
        mufflerBody.Set(105f, 1.3f, sampleRate);
        tailPipe.Set(330f, 3f, sampleRate);
        tone.Set(3000f, 0.7f, sampleRate);
    }

    /// <summary>Sets the brightness: the corner of the tone low-pass in hertz.</summary>
    public void SetTone(float hertz, int sampleRate) => tone.Set(hertz, 0.75f, sampleRate);

    public float Process(float input)
    {
        float y = input + OpenEndReflection * wallLoss.LowPass(pipe.Read(pipeDelay));
        pipe.Write(y);
        float shaped = 0.55f * y + 1.3f * mufflerBody.BandPass(y) + 0.45f * tailPipe.BandPass(y);
        return tone.LowPass(shaped);
    }
}
