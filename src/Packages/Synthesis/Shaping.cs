namespace CityDrive.Packages.Synthesis;

/// <summary>Waveshapers that keep a loud voice inside -1..1 without the harsh edge of a hard clip.</summary>
public static class Shaping
{
    /// <summary>A rational tanh: linear near 0, smoothly reaching ±1 at ±3 and held there.</summary>
    public static float SoftClip(float x)
    {
        x = Math.Clamp(x, -3f, 3f);
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }
}
