namespace CityDrive.Engine;

/// <summary>Size of the drawing surface in pixels, kept current by the backend.</summary>
public sealed class Screen
{
    public int width { get; internal set; } = 1280;
    public int height { get; internal set; } = 720;

    /// <summary>Lets a backend report the size of its surface after a resize.</summary>
    public void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
