namespace CityDrive.Engine.Rendering;

/// <summary>Screenshots of the frame being drawn, into the host's screenshot folder.</summary>
public static class ScreenCapture
{
    sealed class Folder(string path) { public string path = path; }

    /// <summary>Where relative screenshot paths land; the executable sets it from its settings (default "Screenshots").</summary>
    public static string GetFolder(GameHost host) => host.services.TryGet<Folder>(out var f) ? f.path : "Screenshots";

    public static void SetFolder(GameHost host, string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        if (host.services.TryGet<Folder>(out var f)) f.path = folder;
        else host.services.Register(new Folder(folder));
    }

    /// <summary>
    /// Saves the current frame, as it looks once drawn, to a JPEG file: a relative <paramref name="path"/> (such as
    /// "Slikica 0.jpg") goes into the screenshot folder, which is made as needed. The backend writes it after this
    /// frame's drawing and logs where it went or why it could not.
    /// </summary>
    public static void CaptureScreenshot(GameHost host, string path, int quality = 90)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        host.backend.CaptureScreenshot(Path.IsPathRooted(path) ? path : Path.Combine(GetFolder(host), path), Math.Clamp(quality, 1, 100));
    }
}
