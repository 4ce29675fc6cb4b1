using System.Numerics;
using Raylib_cs;
using CityDrive.Engine.Desktop.Audio;
using CityDrive.Engine.Desktop.Input;
using CityDrive.Engine.Desktop.Rendering;
using CityDrive.Engine.Desktop.Screenshots;
using CityDrive.Engine.Desktop.UI;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Desktop;

/// <summary>
/// The desktop platform over raylib: a resizable window (F11 or Alt+Enter for full screen), the 3D scene through
/// one lit shader, the UI on top, sound through the default device, keyboard, mouse and gamepad input, JPEG
/// screenshots. Opens the window when a host attaches; everything runs on the host's main thread.
/// </summary>
public sealed class DesktopBackend(DesktopOptions? options = null) : IPlatformBackend
{
    readonly DesktopOptions options = options ?? new DesktopOptions();
    readonly DesktopInput input = new();
    readonly List<Screenshot> screenshots = [];
    GameHost? host;
    SceneRenderer? scene;
    UiRenderer? ui;
    FontCache? fonts;
    GpuTextures? uiTextures;
    RaylibAudioOutput? audio;
    int appliedVSync = -1, appliedFrameRate = int.MinValue;
    bool drawing;
    // The scene whose 3D picture was drawn last, waiting to be shown.
    Scene? drawnScene;

    public bool quitRequested { get; private set; }

    /// <summary>Draw calls of the 3D scene in the last frame.</summary>
    public int drawCalls => scene?.drawCalls ?? 0;

    /// <summary>Triangles of the 3D scene in the last frame.</summary>
    public int triangles => scene?.triangles ?? 0;

    /// <summary>Merged meshes that hold the static geometry.</summary>
    public int staticBatchCount => scene?.staticBatchCount ?? 0;

    /// <summary>Regions of the static geometry merged so far, the first merge of a scene's included.</summary>
    public long regionsMerged => scene?.regionsMerged ?? 0;

    public void Attach(GameHost host)
    {
        if (this.host != null) throw new InvalidOperationException("A desktop backend serves one host.");
        // Without a display raylib's window set-up crashes the process instead of failing: refuse before it.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new DisplayUnavailableException("There is no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set).");
        this.host = host;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.msaa) flags |= ConfigFlags.Msaa4xHint;
        // The window opens hidden and small, and takes its size once the display's is known: a window larger than
        // the display (and its framebuffer, times the render scale) is never made.
        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, options.title);
        if (!Raylib.IsWindowReady()) throw new DisplayUnavailableException("The window could not be opened (is there a display?).");
        OpenAtSize(host.log);
        // Escape belongs to the game, not to raylib's built-in close key.
        Raylib.SetExitKey(KeyboardKey.Null);
        input.Open(host.log);
        if (options.fullScreen) Raylib.ToggleBorderlessWindowed();
        host.screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        scene = new SceneRenderer();
        uiTextures = new GpuTextures();
        fonts = new FontCache(host.log);
        ui = new UiRenderer(uiTextures, fonts);
        if (!options.mute) audio = new RaylibAudioOutput(host.log, host.audio.sampleRate);
        else host.log.Info("Sound is off (muted by option).");
    }

    void OpenAtSize(Log log)
    {
        int width = Math.Max(64, options.width), height = Math.Max(64, options.height);
        int monitor = Raylib.GetCurrentMonitor();
        int displayWidth = Raylib.GetMonitorWidth(monitor), displayHeight = Raylib.GetMonitorHeight(monitor);
        if (displayWidth > 0 && displayHeight > 0 && (width > displayWidth || height > displayHeight))
        {
            log.Warning($"The window asked for, {width}x{height}, is larger than the display ({displayWidth}x{displayHeight}); it opens at the display's size.");
            (width, height) = (Math.Min(width, displayWidth), Math.Min(height, displayHeight));
        }
        Raylib.SetWindowSize(width, height);
        if (displayWidth > 0 && displayHeight > 0)
        {
            Vector2 corner = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)corner.X + (displayWidth - width) / 2, (int)corner.Y + (displayHeight - height) / 2);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    public void PollInput(InputFrame frame)
    {
        if (host == null) return;
        input.Poll(frame);
        if (input.fullScreenAsked) Raylib.ToggleBorderlessWindowed();
        host.screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (Raylib.WindowShouldClose()) quitRequested = true;
    }

    public void SaveScreenshot(Screenshot shot) => screenshots.Add(shot);

    /// <summary>
    /// Finishes the frame drawn last time (post-processing, UI, screenshots, showing it), then draws this frame's
    /// 3D scene and leaves it to the rasteriser: on a software renderer its threads then shade the picture while
    /// the next frame's update runs, instead of the update waiting for them and they for it. The picture shows a
    /// frame later than it would otherwise, and the UI on it is the next frame's. The first frame of a new scene is
    /// drawn anew: the one left waiting is the old scene's.
    /// </summary>
    public void Render(GameHost host)
    {
        if (scene == null || ui == null) return;
        if (drawing)
        {
            // Under the new scene's UI the old scene's picture (the loading screen's dark one) would flash.
            if (drawnScene != host.scenes.activeScene) scene.DrawWorld(host, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            FinishFrame(host);
        }
        drawnScene = host.scenes.activeScene;
        ApplyQuality(host.rendering.quality);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        host.screen.SetSize(w, h);
        Raylib.BeginDrawing();
        drawing = true;
        scene.DrawWorld(host, w, h);
    }

    void FinishFrame(GameHost host)
    {
        drawing = false;
        try
        {
            scene!.Present();
            ui!.Draw(host);
            WriteScreenshots(host);
        }
        finally
        {
            Raylib.EndDrawing();
            audio?.Pump(host.audio);
        }
    }

    void WriteScreenshots(GameHost host)
    {
        foreach (Screenshot shot in screenshots)
        {
            string? problem = FrameScreenshot.Write(shot);
            if (problem == null) host.log.Info($"Screenshot saved to {shot.path}");
            else host.log.Error($"Screenshot '{shot.path}' not saved: {problem}");
            shot.End(problem);
        }
        screenshots.Clear();
    }

    void ApplyQuality(GraphicsQuality q)
    {
        if (q.verticalSyncInterval != appliedVSync)
        {
            if (q.verticalSyncInterval > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = q.verticalSyncInterval;
        }
        if (q.targetFrameRate != appliedFrameRate)
        {
            Raylib.SetTargetFPS(q.targetFrameRate > 0 ? q.targetFrameRate : 0);
            appliedFrameRate = q.targetFrameRate;
        }
    }

    public void Dispose()
    {
        if (host == null) return;
        // The last frame is shown and its screenshots written before anything it draws with goes.
        if (drawing)
        {
            try { FinishFrame(host); }
            catch (Exception e) { host.log.Exception(e, "Drawing the last frame"); }
        }
        audio?.Dispose();
        fonts?.Dispose();
        uiTextures?.Dispose();
        scene?.Dispose();
        input.Dispose();
        Raylib.CloseWindow();
        host = null;
    }
}
