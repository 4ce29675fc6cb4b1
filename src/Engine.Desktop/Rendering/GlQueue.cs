using System.Runtime.InteropServices;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// Hands the GL commands given so far to the driver (glFlush, which raylib does not expose). A software rasteriser
/// (llvmpipe) starts shading a frame's triangles only once they are flushed: handing them over in parts lets its
/// threads shade the first batches while the game's thread still sends the rest. Where no GL library is found it
/// does nothing.
/// </summary>
static unsafe class GlQueue
{
    static readonly delegate* unmanaged<void> flush = Find();

    public static void Flush()
    {
        if (flush != null) flush();
    }

    static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
            if (NativeLibrary.TryLoad(name, out nint library) && NativeLibrary.TryGetExport(library, "glFlush", out nint address))
                return (delegate* unmanaged<void>)address;
        return null;
    }
}
