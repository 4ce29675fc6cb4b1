using System.Globalization;
using System.Runtime.InteropServices;
using CityDrive.Automation;
using CityDrive.Settings;
using CityDrive.Engine.Desktop;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.SceneFiles;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Launch;
using CityDrive.Packages.Ads;
using CityDrive.Packages.Http;

namespace CityDrive;

/// <summary>The executable: reads the command line, opens the window (or runs headless) and plays the chosen scene.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        if (!CommandLine.options.TryRead(args, out var asked, out int exitCode)) return exitCode;
        LaunchSettings settings = asked.Resolved();
        StreamWriter? traceFile = null;
        if (settings.traceFile is { } tracePath && !CarTrace.TryOpen(tracePath, out traceFile, out string? problem))
            return CommandLineRun.Refuse([problem]);

        IPlatformBackend backend;
        try
        {
            backend = settings.headless
                ? new HeadlessBackend()
                : new DesktopBackend(new DesktopOptions { width = settings.width, height = settings.height, fullScreen = settings.fullScreen, mute = settings.mute });
            using var host = new GameHost(backend, new GameHostOptions { logLevel = settings.logLevel });
            settings = settings with { choices = new PlayerChoicesFile(PlayerChoicesFile.defaultPath, host.log) };
            host.services.Register<ILaunchSettings>(settings);
            // The online client's traffic counts and trace lines carry real times, comparable across processes.
            host.services.Register(TimeProvider.System);
            using var web = new WebClient();
            host.services.Register<IHttpClient>(web);
            HouseAdsService.Install(host);
            if (settings.renderScale is float scale) host.rendering.quality.renderScale = scale;
            if (settings.targetFrameRate is int rate) host.rendering.quality.targetFrameRate = rate;
            ScreenshotFiles.SetFolder(host, settings.screenshotFolder);
            Scenes.Register(host);
            if (settings.autopilot || settings.bot || settings.demo) BotDriver.Install(host, removeTraffic: settings.bot);
            using CarTrace? trace = traceFile is { } file ? CarTrace.Start(host, file) : null;
            using BotStats? stats = settings.bot ? BotStats.Start(host) : null;
            Scenes.Open(host, settings.scene);
            Run(host, settings);
            return 0;
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"CityDrive could not start: {e.Message} Use --headless to run without a window.");
            return 1;
        }
        catch (SceneFileException e)
        {
            // The first scene is the installation's own file: damaged, there is nothing to show.
            Console.Error.WriteLine($"CityDrive could not start: {e.Message}. Reinstall CityDrive to repair it.");
            return 1;
        }
    }

    static void Run(GameHost host, LaunchSettings settings)
    {
        // SIGINT and SIGTERM end the run as closing the window does: the game's quit steps run (online, the goodbye).
        using var stop = new CancellationTokenSource();
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        host.Run(new RunOptions
        {
            // A limited headless run steps a steady 60 frames per second of game time; the window runs in real time,
            // and so does an unlimited headless player, which waits between frames instead of spinning a core.
            frameSeconds = settings.headless && settings.frames != null ? 1f / 60f : null,
            pacedFramesPerSecond = settings.headless && settings.frames == null ? 60 : null,
            frameLimit = settings.frames,
            beforeLastFrame = settings.captureFile is { } capture ? () => ScreenshotFiles.Save(host, capture, replace: false) : null,
            stop = stop.Token,
        });
        host.Quit();

        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }
    }
}
