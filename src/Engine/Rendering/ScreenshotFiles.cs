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
    /// frame's drawing (see <see cref="Write"/>) and logs where it went or why it could not; the returned screenshot
    /// says so too once it is done. A file already there is replaced only with <paramref name="replace"/>: the
    /// player's screenshots never replace one.
    /// </summary>
    public static Screenshot Save(GameHost host, string path, int quality = 90, bool replace = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var shot = new Screenshot(Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(GetFolder(host), path)), Math.Clamp(quality, 1, 100), replace);
        host.backend.SaveScreenshot(shot);
        return shot;
    }

    /// <summary>
    /// Writes a screenshot file whole or not at all: <paramref name="encode"/> writes into a hidden file beside it,
    /// which is flushed to the disk and only then given the file's name. An existing file is replaced only with
    /// <paramref name="replace"/>, and a write that fails (a read-only folder, a full disk) leaves nothing behind.
    /// Returns null when the file is written, else why not, in words for the player.
    /// </summary>
    public static string? Write(string path, bool replace, Action<Stream> encode)
    {
        string full = Path.GetFullPath(path);
        string name = Path.GetFileName(full);
        if (Directory.Exists(full) || (!replace && File.Exists(full))) return $"'{name}' exists already";
        try
        {
            WholeFile.Write(full, replace, encode);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            return !replace && File.Exists(full) ? $"'{name}' exists already" : Reason(e);
        }
    }

    /// <summary>The errors a player can act on, named briefly for the HUD (the log line names the file); others as the system words them.</summary>
    static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "the folder takes no files",
        // How .NET reports a write past the process's file size limit (EFBIG).
        ArgumentOutOfRangeException => "the file is too large",
        IOException { HResult: ENOSPC } => "the disk is full",
        IOException { HResult: EFBIG } => "the file is too large",
        IOException { HResult: EROFS } => "the disk is read-only",
        _ => e.Message,
    };

    // The errno values .NET gives an IOException on Linux and macOS.
    const int EFBIG = 27, ENOSPC = 28, EROFS = 30;
}
