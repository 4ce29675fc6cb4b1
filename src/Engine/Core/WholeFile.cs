namespace CityDrive.Engine;

/// <summary>Files written whole or not at all, so that a failed write or a crash never leaves a cut-off file under the name.</summary>
public static class WholeFile
{
    /// <summary>
    /// Writes the file through a hidden part file in its folder (made as needed): <paramref name="write"/> fills it,
    /// it is flushed to the disk, and only then renamed to the file's name. A file already there is replaced only
    /// with <paramref name="replace"/>, else the rename fails with an <see cref="IOException"/>. On any failure the
    /// part file is removed and the exception goes on to the caller.
    /// </summary>
    public static void Write(string path, bool replace, Action<Stream> write)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        string part = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.part");
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(part, FileMode.CreateNew, FileAccess.Write))
            {
                write(file);
                file.Flush(flushToDisk: true);
            }
            File.Move(part, full, overwrite: replace);
        }
        catch
        {
            try { File.Delete(part); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // the write's own failure is the one to tell
            throw;
        }
    }
}
