/*
 * Turns the argument list into a LaunchSettings record before Main opens a window or creates a
 * host. The option table is built once, when the class is first used, from the log level names,
 * the scene and car lists in Scenes, and two local parsers for free text. Main reads through the
 * options property and Parse goes through the same table, so both accept the same input. Nothing
 * here works out what one option implies for another: Main calls Resolved on the result, which
 * makes a bot headless and online, for example.
 */
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Launch;

namespace CityDrive.Settings;

/// <summary>
/// The game's command line. A new option is one more <c>Add</c> line here and a property of <see cref="LaunchSettings"/>,
/// whose initial value is the default --help shows.
/// </summary>
public static class CommandLine
{
    // Before the options, which list them.
    static readonly string[] levels = Enum.GetValues<LogLevel>().Select(Name).ToArray();

    /// <summary>The options, read into <see cref="LaunchSettings"/>.</summary>
    public static SettingsCommandLine<LaunchSettings> options { get; } = Create();

    /// <summary>Reads the options: settings, or messages naming each refused option, or that only help was asked for.</summary>
    public static CommandLineReading<LaunchSettings> Parse(IReadOnlyList<string> args) => options.Read(args);

    /// <summary>
    /// Settings are immutable, so every setter returns a changed copy. Options with a getter have a
    /// default value to report; those without are switches or nullable settings, where null means
    /// not chosen and any default is told in the help text. The log level goes through Name on the
    /// way out and a case-blind Enum.Parse on the way in, so Info shows as "info" and "info" reads
    /// back as Info. The Check rules look at several settings together and return a message to
    /// refuse the combination, or null to accept it; they see the values as typed, before Resolved
    /// changes them.
    /// </summary>
    static SettingsCommandLine<LaunchSettings> Create() =>
        new SettingsCommandLine<LaunchSettings>("CityDrive: an open-city driving game.",
                "Tilt steering on the desktop: hold Q or E, or use a gamepad's right stick.")
            .Add(OptionKinds.Parsed<string>("--server", "ADDRESS", "game server address: IPv4 or a host name", ServerAddress.expected, ServerName),
                s => s.serverAddress, (s, v) => s with { serverAddress = v })
            .Add(OptionKinds.WholeNumber("--port", "N", "game server port, TCP and UDP", 1, 65535),
                s => s.serverPort, (s, v) => s with { serverPort = v })
            .Add(OptionKinds.Switch("--online", "play online on the game server"),
                (s, v) => s with { online = v })
            .Add(OptionKinds.Parsed<string>("--probe-url", "URL", "web page fetched to check the connection", "an http or https address", WebAddress),
                s => s.probeUrl, (s, v) => s with { probeUrl = v })
            .Add(OptionKinds.Folder("--screenshots", "FOLDER", "folder that relative screenshot names land in"),
                s => s.screenshotFolder, (s, v) => s with { screenshotFolder = v })
            .Add(OptionKinds.OneOf("--car", "NAME", "the car the city starts with (default: the scene's first car)", Scenes.carNames),
                (s, v) => s with { carName = v })
            .Add(OptionKinds.WholeNumber("--width", "N", "window width in pixels", 64, 16384),
                s => s.width, (s, v) => s with { width = v })
            .Add(OptionKinds.WholeNumber("--height", "N", "window height in pixels", 64, 16384),
                s => s.height, (s, v) => s with { height = v })
            .Add(OptionKinds.Switch("--fullscreen", "open full screen (F11 or Alt+Enter switch at any time)"),
                (s, v) => s with { fullScreen = v })
            .Add(OptionKinds.Number("--render-scale", "X", "size of the 3D image against the window (default: 1, or 0.9 in the city, lowered on a slow machine)", 0.25f, 2f),
                (s, v) => s with { renderScale = v })
            .Add(OptionKinds.WholeNumber("--fps", "N", "frames per second to aim at (default: as fast as it goes, 60 in the city)", 10, 1000),
                (s, v) => s with { targetFrameRate = v })
            .Add(OptionKinds.Switch("--headless", "run without a window or sound (automation)"),
                (s, v) => s with { headless = v })
            .Add(OptionKinds.WholeNumber("--frames", "N", "stop after N frames", 1, int.MaxValue),
                (s, v) => s with { frames = v })
            .Add(OptionKinds.OneOf("--scene", "SCENE", Scenes.described, Scenes.names),
                s => s.scene, (s, v) => s with { scene = v })
            .Add(OptionKinds.NewFile("--capture", "FILE", "with --frames: save the last frame as a JPEG (or .png) file"),
                (s, v) => s with { captureFile = v })
            .Add(OptionKinds.Switch("--mute", "open no sound device"),
                (s, v) => s with { mute = v })
            .Add(OptionKinds.OneOf("--log-level", "LEVEL", "the least level of the log lines shown", levels),
                s => Name(s.logLevel), (s, v) => s with { logLevel = Enum.Parse<LogLevel>(v, ignoreCase: true) })
            .Add(OptionKinds.Switch("--autopilot", "the player's car drives by itself: the scene's roads, or laps on open ground (automation)"),
                (s, v) => s with { autopilot = v })
            .Add(OptionKinds.Switch("--demo", "a bot drives the player's car through the city (watching and filming)"),
                (s, v) => s with { demo = v })
            .Add(OptionKinds.Switch("--bot", "join the game server headless and drive the city as a bot, without local traffic"),
                (s, v) => s with { bot = v })
            .Add(OptionKinds.FileToWrite("--trace", "FILE", "write the cars' positions ten times a second to a CSV file (automation)"),
                (s, v) => s with { traceFile = v })
            .Check(s => s.captureFile != null && s.frames == null
                ? "--capture needs --frames: it saves the last frame of a run of known length."
                : null)
            .Check(s => s.bot && s.demo ? "--bot and --demo exclude each other: a bot runs without a window, the demo is watched in one." : null);

    /// <summary>
    /// The result tells whether the text is accepted, and the out value is what the --server setter
    /// stores.
    /// </summary>
    static bool ServerName(string text, out string address)
    {
        // Blanks around the name are cut from the stored value only; the check below gets the text
        // as typed.
        address = text.Trim();
        return ServerAddress.IsWellFormed(text);
    }

    static string Name(LogLevel level) => level.ToString().ToLowerInvariant();

    /// <summary>
    /// Both tests are needed: a bare host name fails as not absolute, while an ftp address is
    /// absolute and is refused by its scheme. Uri lowers the scheme's case, so "HTTPS" in capitals
    /// passes too.
    /// </summary>
    static bool WebAddress(string text, out string address)
    {
        // The text is kept exactly as typed rather than in Uri's normalised form, and is set even
        // when the check refuses it, as an out parameter must be.
        address = text;
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
    }
}
