using CityDrive.Packages.Synthesis;

namespace CityDrive.Packages.EngineSound;

/// <summary>
/// Air rushing past the car: low-passed noise whose level rises with the cube of speed (about 18 dB per doubling,
/// as turbulent noise does) and whose colour brightens as the car goes faster.
/// </summary>
sealed class WindNoise(Noise noise)
{
    OnePole colour, body;

    public void Tune(float speedShare, int sampleRate)
    {
        colour.SetCutoff(180f + 1400f * Math.Min(speedShare, 1.5f), sampleRate);
        body.SetCutoff(90f + 500f * Math.Min(speedShare, 1.5f), sampleRate);
    }

    public float Next(float speedShare)
    {
        float s = Math.Min(speedShare, 1.5f);
        float level = s * s * s;
        float white = noise.Next();
        return level * (0.5f * colour.LowPass(white) + 0.9f * body.LowPass(white));
    }
}
