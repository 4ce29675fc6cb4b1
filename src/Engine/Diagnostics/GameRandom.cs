namespace CityDrive.Engine;

/// <summary>The host's random source; seed it for repeatable runs.</summary>
public sealed class GameRandom(int? seed = null)
{
    readonly Random random = seed is int s ? new Random(s) : new Random();

    /// <summary>A whole number from the half-open range [minInclusive, maxExclusive); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public float value => (float)random.NextDouble();
}
