using System.Diagnostics;

namespace CityDrive.Testing;

/// <summary>
/// A real folder nothing can be written into: its mode says read-only, and where the tests run as root, who writes
/// through modes, it is made immutable as well (chattr +i). Disposing makes it writable again and deletes it.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    bool immutable;

    public ReadOnlyFolder(string? parent = null)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("A read-only folder is made with Unix modes.");
        path = Path.Combine(parent ?? Path.GetTempPath(), "citydrive-readonly-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (TakesAFile())
        {
            immutable = Chattr("+i");
            if (TakesAFile()) throw new InvalidOperationException($"Could not make {path} read-only (chattr +i is not supported here).");
        }
    }

    public string path { get; }

    bool TakesAFile()
    {
        string probe = Path.Combine(path, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    bool Chattr(string flag)
    {
        var start = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(flag);
        start.ArgumentList.Add(path);
        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no chattr on this system
        }
    }

    public void Dispose()
    {
        if (immutable) Chattr("-i");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(path, recursive: true);
    }
}
