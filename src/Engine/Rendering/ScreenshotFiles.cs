namespace CityDrive.Engine.Rendering;

/// <summary>Screenshots of the frame being drawn, into the host's screenshot folder.</summary>
public static class ScreenshotFiles
{
    sealed class Folder(string path) { public string path = path; }

    /// <summary>
    /// Where relative screenshot names land unless the executable chooses: "CityDrive" in the user's pictures folder
    /// (or local application data where there is none), never the working directory, which may be a source tree.
    /// </summary>
    public static string defaultFolder { get; } = Path.Combine(
        new[] { Environment.SpecialFolder.MyPictures, Environment.SpecialFolder.LocalApplicationData }
            .Select(Environment.GetFolderPath).FirstOrDefault(p => p != "") ?? Path.GetTempPath(),
        "CityDrive");

    /// <summary>Where relative screenshot names land: an absolute path.</summary>
    public static string GetFolder(GameHost host) => host.services.Find<Folder>()?.path ?? defaultFolder;

    /// <summary>Sets the screenshot folder; a relative one is taken from the working directory now.</summary>
    public static void SetFolder(GameHost host, string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        string path = Path.GetFullPath(folder);
        if (host.services.Find<Folder>() is { } f) f.path = path;
        else host.services.Register(new Folder(path));
    }

    /// <summary>
    /// Saves the current frame, as it looks once drawn, to a JPEG file: a relative <paramref name="path"/> (such as
    /// "Slikica 0.jpg") goes into the screenshot folder, which is made as needed. The backend writes it after this
    /// frame's drawing and logs where it went or why it could not.
    /// </summary>
    public static void Save(GameHost host, string path, int quality = 90)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        host.backend.SaveScreenshot(Path.IsPathRooted(path) ? path : Path.Combine(GetFolder(host), path), Math.Clamp(quality, 1, 100));
    }
}
