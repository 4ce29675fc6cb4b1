namespace CityDrive.Engine.Rendering;

/// <summary>The distances from the camera at which something is drawn: from <c>min</c> on, up to <c>max</c> (0: no limit).</summary>
public static class DrawRange
{
    public static bool Includes(float min, float max, float distance) => distance >= min && (max <= 0f || distance < max);

    public static bool IsLimited(float min, float max) => min > 0f || max > 0f;
}
