using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CityDrive.Engine.Desktop.Audio;

/// <summary>
/// Linux's sound library prints some thirty-five lines on stderr when it finds no sound card; the game says that
/// once in its own log instead. This drops the library's messages, where the library is present.
/// </summary>
static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out IntPtr library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
    }

    // The library's handler is variadic; the fixed arguments come first, and none is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
