using CityDrive.Packages.Synthesis;

namespace CityDrive.Packages.EngineSound;

/// <summary>
/// Air and mechanics: the intake's roar (noise in a band that rises with rpm, breathing with each intake stroke)
/// that grows with load, the whistle of air past a closed throttle when coasting at high revs, the combustion
/// rasp riding on each firing and the valve train's tick.
/// </summary>
sealed class IntakeNoise(Noise noise)
{
    StateVariableFilter roar, whistle, rasp, tick;

    public void Tune(float rpm, int sampleRate)
    {
        roar.Set(220f + 0.11f * rpm, 1.1f, sampleRate);
        whistle.Set(1700f + 0.12f * rpm, 7f, sampleRate);
        rasp.Set(1400f + 0.15f * rpm, 0.9f, sampleRate);
        tick.Set(4200f, 2.5f, sampleRate);
    }

    /// <summary>
    /// One sample; <paramref name="breath"/> 0..1 follows the intake strokes, <paramref name="burst"/> the firings'
    /// noise envelope and <paramref name="click"/> a much shorter one for the valves.
    /// </summary>
    public float Next(float rpmShare, float load, float breath, float burst, float click)
    {
        float white = noise.Next();
        float roarLevel = load * rpmShare * rpmShare * (0.35f + 0.65f * breath);
        float whistleLevel = (1f - load) * rpmShare * 0.5f;
        float raspLevel = (0.12f + 0.55f * load) * burst;
        return 0.55f * roarLevel * roar.BandPass(white)
             + 0.05f * whistleLevel * whistle.BandPass(white)
             + 0.35f * raspLevel * rasp.BandPass(white)
             + 0.06f * click * tick.BandPass(white);
    }
}
