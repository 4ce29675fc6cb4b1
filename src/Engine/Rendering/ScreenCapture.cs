namespace CityDrive.Engine.Rendering;

/// <summary>Screenshots of the frame being drawn.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Saves the current frame, as it looks once drawn, to a JPEG file at <paramref name="path"/> (folders are
    /// made as needed). The backend writes it after this frame's drawing and logs where it went or why it could not.
    /// </summary>
    public static void CaptureScreenshot(GameHost host, string path, int quality = 90)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        host.backend.CaptureScreenshot(path, Math.Clamp(quality, 1, 100));
    }
}
