using CityDrive.Game.Platform;
using CityDrive.Packages.Synthesis;

namespace CityDrive.Packages.EngineSound;

/// <summary>
/// The tremble of an engine rocking on its mounts: a wobble of the volume at a rate that wanders between 2 and 6 Hz,
/// deepest at idle and gone by 3500 rpm. In the random mode it comes and goes in spells of one to four seconds.
/// </summary>
sealed class EngineShake(Noise noise)
{
    OnePole wander, spell;
    float spellLeft, spellOn, phase;

    public void Tune(int sampleRate)
    {
        wander.SetCutoff(0.5f, sampleRate);
        spell.SetTime(0.25f, sampleRate);
    }

    /// <summary>The volume factor for this sample, 1 − depth at the deepest.</summary>
    public float Next(EngineShakeMode mode, float depth, float rpm, float dt)
    {
        if (mode == EngineShakeMode.Off || depth <= 0f) return 1f;
        if (mode == EngineShakeMode.Random)
        {
            spellLeft -= dt;
            if (spellLeft <= 0f)
            {
                spellLeft = 1f + 3f * noise.NextUnit();
                spellOn = noise.NextUnit() < 0.5f ? 1f : 0f;
            }
        }
        else spellOn = 1f;
        float gate = spell.LowPass(spellOn);
        // Noise low-passed at 0.5 Hz strays only a few hundredths from 0: scaled, it moves the rate by about ±2 Hz.
        float hertz = Math.Clamp(4f + 300f * wander.LowPass(noise.Next()), 2f, 6f);
        phase += MathF.Tau * hertz * dt;
        if (phase > MathF.Tau) phase -= MathF.Tau;
        float swing = 0.5f + 0.5f * MathF.Sin(phase);
        float idle = Math.Clamp(1f - (rpm - 900f) / 2600f, 0f, 1f);
        return 1f - Math.Clamp(depth, 0f, 1f) * idle * gate * swing;
    }
}
