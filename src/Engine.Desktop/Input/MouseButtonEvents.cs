using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using CityDrive.Engine.Desktop.Native;

namespace CityDrive.Engine.Desktop.Input;

/// <summary>
/// Every press and release of the left mouse button, in order, each where the pointer was: raylib keeps only the
/// button's state, which a click quicker than a frame (a touchpad's tap) leaves as it was. Takes GLFW's mouse
/// button callback in front of raylib's own, which it still calls. GLFW calls it on the main thread while raylib
/// polls the window's events.
/// </summary>
sealed unsafe class MouseButtonEvents : IDisposable
{
    const int leftButton = 0, release = 0, press = 1;

    // GLFW hands its callback no state of ours; there is one window per process.
    static readonly List<(bool down, Vector2 pixels)> events = [];
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;
    static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> setCallback;
    static nint window;

    MouseButtonEvents() { }

    /// <summary>The presses and releases since <see cref="Clear"/>, in window pixels from the top left.</summary>
    public IReadOnlyList<(bool down, Vector2 pixels)> pending => events;

    public void Clear() => events.Clear();

    /// <summary>Takes the mouse buttons of raylib's window; null, with the reason, where GLFW cannot be reached.</summary>
    public static MouseButtonEvents? TryTake(out string reason)
    {
        reason = "";
        if (window != 0)
        {
            reason = "the window's mouse buttons are taken already";
            return null;
        }
        nint library = 0;
        try
        {
            library = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
            nint[] glfw = HiddenFunctions.Find(NativeLibrary.GetExport(library, "InitWindow"), "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            // raylib makes its window's context current on the thread that opened it, the thread that calls this.
            nint current = ((delegate* unmanaged[Cdecl]<nint>)glfw[0])();
            if (current == 0)
            {
                reason = "raylib's window is not current on this thread";
                return null;
            }
            window = current;
            setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)glfw[1];
            raylibCallback = setCallback(window, &OnMouseButton);
            return new MouseButtonEvents();
        }
        catch (Exception e) when (e is PlatformNotSupportedException or EntryPointNotFoundException or InvalidDataException or IOException or UnauthorizedAccessException or DllNotFoundException)
        {
            reason = e.Message;
            return null;
        }
        finally
        {
            if (library != 0) NativeLibrary.Free(library);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(nint from, int button, int action, int mods)
    {
        // raylib's cursor callback has taken every move before this event: its position is the event's.
        if (button == leftButton && action is press or release) events.Add((action == press, Raylib.GetMousePosition()));
        if (raylibCallback != null) raylibCallback(from, button, action, mods);
    }

    /// <summary>Gives the buttons back to raylib alone; before the window closes.</summary>
    public void Dispose()
    {
        if (window == 0) return;
        setCallback(window, raylibCallback);
        window = 0;
        raylibCallback = null;
        events.Clear();
    }
}
