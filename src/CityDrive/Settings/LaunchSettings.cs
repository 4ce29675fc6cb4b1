using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Platform;

namespace CityDrive.Settings;

/// <summary>What the command line chose for this run, and the player's choices kept between runs.</summary>
public sealed record LaunchSettings : ILaunchSettings
{
    public string serverAddress { get; init; } = "127.0.0.1";
    public int serverPort { get; init; } = 7777;
    public bool online { get; init; }

    /// <summary>The web page the connectivity check fetches.</summary>
    public string probeUrl { get; init; } = "https://www.example.com/";

    public string screenshotFolder { get; init; } = ScreenshotFiles.defaultFolder;

    /// <summary>The candidate car the car chooser starts with, by object name; null leaves the scene's choice.</summary>
    public string? carName { get; init; }

    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    public bool fullScreen { get; init; }
    public bool headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? frames { get; init; }

    /// <summary>The scene to open: a build index or a name.</summary>
    public string scene { get; init; } = "0";

    /// <summary>Save a screenshot of the last frame of a --frames run to this file.</summary>
    public string? captureFile { get; init; }

    /// <summary>Size of the 3D image against the window at start, 0.25..2; null leaves it to the scene.</summary>
    public float? renderScale { get; init; }

    /// <summary>Frames per second to aim at; null leaves it to the scene.</summary>
    public int? targetFrameRate { get; init; }

    /// <summary>The least level of the log lines shown.</summary>
    public LogLevel logLevel { get; init; } = LogLevel.Info;

    /// <summary>Open no sound device.</summary>
    public bool mute { get; init; }

    /// <summary>The bot drives the player's car in whatever scene opens: its roads, or laps where it has none (automation).</summary>
    public bool autopilot { get; init; }

    /// <summary>A bot drives the player's car through the city, in the window with the chase camera.</summary>
    public bool demo { get; init; }

    /// <summary>A bot player: headless and online, the city without its traffic, the car driven by a bot.</summary>
    public bool bot { get; init; }

    /// <summary>
    /// What the run really does: a bot runs headless and online; a bot or the demo opens the city; offline the demo
    /// and the autopilot drive the own car (the bot drives own cars, online play starts with one).
    /// </summary>
    public LaunchSettings Resolved() => bot || demo
        ? this with
        {
            headless = headless || bot, online = online || bot, scene = scene == "0" ? Scenes.cityIndex : scene,
            carName = carName ?? (online || bot ? null : Scenes.ownCarName),
        }
        : autopilot && !online ? this with { carName = carName ?? Scenes.ownCarName } : this;

    /// <summary>The settings file's choices, which the executable opens; the command line's values win over them.</summary>
    public IPlayerChoices? choices { get; init; }

    /// <summary>Write the cars' positions to this CSV file ten times a second.</summary>
    public string? traceFile { get; init; }
}
