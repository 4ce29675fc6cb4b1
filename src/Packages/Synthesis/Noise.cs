namespace CityDrive.Packages.Synthesis;

/// <summary>
/// Deterministic white noise (xorshift32): a voice seeded the same renders the same samples, so tests can measure
/// it. One owner draws from it.
/// </summary>
public sealed class Noise(uint seed)
{
    uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next sample, uniform in -1..1.</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (int)state * (1f / int.MaxValue);
    }

    /// <summary>The next value, uniform in 0..1.</summary>
    public float NextUnit() => 0.5f + 0.5f * Next();
}
