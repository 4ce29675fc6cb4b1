namespace CityDrive.Game;

/// <summary>
/// The frame-rate average the frame-rate manager and read-out share: each frame moves the smoothed frame time a
/// tenth of the way to the last frame's real duration. It starts at 0, so the first read-outs are far too high
/// and settle within a few dozen frames.
/// </summary>
public static class FrameRateSmoothing
{
    public static float Next(float smoothed, float frameSeconds) => smoothed + (frameSeconds - smoothed) * 0.1f;

    /// <summary>Frames per second of a smoothed frame time; 0 before any frame.</summary>
    public static float Rate(float smoothed) => smoothed > 0f ? 1f / smoothed : 0f;
}
