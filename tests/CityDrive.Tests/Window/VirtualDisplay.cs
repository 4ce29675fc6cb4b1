using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CityDrive.Tests.Window;

/// <summary>
/// A display of the test's own (Xvfb) that a player's hands can act on: keys and mouse presses through xdotool's
/// XTEST, and closing a window as a window manager's close button does (WM_DELETE_WINDOW).
/// </summary>
sealed class VirtualDisplay : IDisposable
{
    readonly Process server;

    public string name { get; }

    public static bool available => Display.FindOnPath("Xvfb") != null && Display.FindOnPath("xdotool") != null;

    public VirtualDisplay()
    {
        // -displayfd: the server picks a free display number and writes it to its output once it accepts clients.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        string? number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb did not start.");
        name = ":" + number.Trim();
    }

    /// <summary>
    /// Starts a process on this display. Mesa's software renderer draws with one thread: by default it takes every
    /// core, which starves the other tests that run beside this one.
    /// </summary>
    public ProcessStartInfo On(ProcessStartInfo start)
    {
        start.Environment["DISPLAY"] = name;
        start.Environment["LP_NUM_THREADS"] = "1";
        start.Environment.Remove("WAYLAND_DISPLAY");
        return start;
    }

    /// <summary>
    /// Waits for a window with the title and puts the pointer over it, which gives it the keyboard; then gives the
    /// game a few seconds for its first frames (the software renderer of a virtual display is slow to start).
    /// </summary>
    public string WaitForWindow(string title, Point at)
    {
        string id = XdoTool("search", "--sync", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        MovePointer(at);
        Thread.Sleep(4000);
        return id;
    }

    public void MovePointer(Point at) => XdoTool("mousemove", at.x.ToString(), at.y.ToString());

    /// <summary>
    /// A key pressed and let go as a hand does. The game polls once a frame, and the software renderer of a virtual
    /// display under load may take most of a second for one: the key is held, and then left up, longer than that.
    /// </summary>
    public void Press(string key)
    {
        XdoTool("keydown", key);
        Thread.Sleep(1000);
        XdoTool("keyup", key);
        Thread.Sleep(1000);
    }

    /// <summary>A left click at a point of the screen, held as long as a key press.</summary>
    public void Click(Point at)
    {
        MovePointer(at);
        Thread.Sleep(1000);
        XdoTool("mousedown", "1");
        Thread.Sleep(1000);
        XdoTool("mouseup", "1");
        Thread.Sleep(1000);
    }

    /// <summary>A key tapped as xdotool types it: pressed and let go again within milliseconds, inside one frame.</summary>
    public void Tap(string key) => XdoTool("key", key);

    /// <summary>
    /// A left click as a touchpad's tap gives it: pressed and let go again at once, inside one frame. The pointer is
    /// moved there a moment before, as a hand does.
    /// </summary>
    public void QuickClick(Point at)
    {
        MovePointer(at);
        Thread.Sleep(500);
        XdoTool("click", "1");
    }

    /// <summary>Asks the window to close, as the close button of its frame does.</summary>
    public void CloseWindow(string windowId)
    {
        IntPtr display = XOpenDisplay(name);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"Cannot open display {name}.");
        try
        {
            var window = (nint)ulong.Parse(windowId);
            nint protocols = XInternAtom(display, "WM_PROTOCOLS", false), delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            var message = new ClientMessage { type = ClientMessageType, window = window, messageType = protocols, format = 32, data0 = delete };
            if (XSendEvent(display, window, false, 0, ref message) == 0) throw new InvalidOperationException("The close message was not sent.");
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }

    string XdoTool(params string[] args)
    {
        var start = On(new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false });
        foreach (string a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish."); }
        return output;
    }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    public readonly record struct Point(int x, int y);

    const int ClientMessageType = 33;

    /// <summary>XClientMessageEvent as libX11 lays it out on 64-bit systems, padded to the size of an XEvent.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    struct ClientMessage
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(32)] public nint window;
        [FieldOffset(40)] public nint messageType;
        [FieldOffset(48)] public int format;
        [FieldOffset(56)] public nint data0;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern nint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr display, nint window, bool propagate, long mask, ref ClientMessage e);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
}
