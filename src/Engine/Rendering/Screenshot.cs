namespace CityDrive.Engine.Rendering;

/// <summary>
/// One screenshot asked of the backend: where it goes, and once the frame is drawn and the file written (or not),
/// how it went. The backend ends it; the game reads <see cref="done"/> from the next frame on.
/// </summary>
public sealed class Screenshot(string path, int quality, bool replace)
{
    /// <summary>The file's full path.</summary>
    public string path { get; } = path;

    /// <summary>JPEG quality, 1..100.</summary>
    public int quality { get; } = quality;

    /// <summary>Whether a file already there under the name is replaced; when not, the screenshot is not saved.</summary>
    public bool replace { get; } = replace;

    /// <summary>True once the backend has written the file or given up on it.</summary>
    public bool done { get; private set; }

    /// <summary>Why the file was not written, in words for the player; null when it was, or while not done.</summary>
    public string? problem { get; private set; }

    /// <summary>Ends the screenshot: <paramref name="why"/> is null when the file is written, else why it is not.</summary>
    public void End(string? why)
    {
        problem = why;
        done = true;
    }
}
