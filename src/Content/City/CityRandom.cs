namespace CityDrive.Content.City;

/// <summary>
/// The city's own random numbers (SplitMix64): the same seed gives the same city on every .NET version and
/// machine, which System.Random does not promise. Each block draws from a stream seeded by its own coordinates,
/// so changing how one block is built leaves the others as they were.
/// </summary>
public sealed class CityRandom
{
    ulong state;

    public CityRandom(ulong seed) => state = seed;

    /// <summary>A stream for one place of the city: the city seed mixed with two coordinates and a purpose.</summary>
    public static CityRandom For(int seed, int a, int b, int purpose = 0) =>
        new(Mix(Mix(Mix((ulong)(uint)seed) ^ (ulong)(uint)a) ^ ((ulong)(uint)b << 20) ^ ((ulong)(uint)purpose << 40)));

    public ulong NextULong()
    {
        state += 0x9E3779B97F4A7C15UL;
        return Mix(state);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A whole number from the half-open range [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));

    public bool Chance(float p) => Value() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];

    static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
