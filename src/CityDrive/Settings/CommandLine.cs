using System.Globalization;

namespace CityDrive.Settings;

/// <summary>Parses the executable's options; a bad option gives a message that names it and the run does not start.</summary>
public static class CommandLine
{
    public const string help = """
        CityDrive: an open-city driving game.

        Usage: CityDrive [options]

          --server ADDRESS      game server address (default 127.0.0.1)
          --port N              game server port, TCP and UDP (default 7777)
          --online              play online on the game server
          --probe-url URL       web page fetched to check the connection (default https://www.example.com/)
          --screenshots FOLDER  folder for screenshots (default ./Screenshots)
          --car NAME            the car the city starts with (default: the scene's first car)
          --width N             window width in pixels (default 1280)
          --height N            window height in pixels (default 720)
          --fullscreen          open full screen (F11 or Alt+Enter switch at any time)
          --render-scale X      size of the 3D image against the window, 0.25 to 2 (default 1)
          --headless            run without a window or sound (automation)
          --frames N            stop after N frames
          --scene N|NAME        the scene to open: 0 garage (the test track until it exists), 1 loading,
                                2 city, or a name: track, demo
          --capture FILE        with --frames: save the last frame as a JPEG (or .png) file
          --mute                open no sound device
          -h, --help            show this text

        Tilt steering on the desktop: hold Q or E, or use a gamepad's right stick.
        """;

    /// <summary>The settings, or null with <paramref name="error"/> set (empty when only help was asked for).</summary>
    public static LaunchSettings? Parse(IReadOnlyList<string> args, out string? error)
    {
        var s = new LaunchSettings();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"Option {a} needs a value.");
                return args[++i];
            }
            int Number(int min, int max)
            {
                string v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new FormatException($"Option {a} needs a whole number from {min} to {max}, not '{v}'.");
                return n;
            }
            float Fraction(float min, float max)
            {
                string v = Value();
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !(x >= min && x <= max))
                    throw new FormatException($"Option {a} needs a number from {min} to {max}, not '{v}'.");
                return x;
            }
            try
            {
                s = a switch
                {
                    "-h" or "--help" => null!,
                    "--server" => s with { serverAddress = Value() },
                    "--port" => s with { serverPort = Number(1, 65535) },
                    "--online" => s with { online = true },
                    "--probe-url" => s with { probeUrl = Url(Value(), a) },
                    "--screenshots" => s with { screenshotFolder = Value() },
                    "--car" => s with { carName = Value() },
                    "--width" => s with { width = Number(64, 16384) },
                    "--height" => s with { height = Number(64, 16384) },
                    "--fullscreen" => s with { fullScreen = true },
                    "--render-scale" => s with { renderScale = Fraction(0.25f, 2f) },
                    "--headless" => s with { headless = true },
                    "--frames" => s with { frames = Number(1, int.MaxValue) },
                    "--scene" => s with { scene = Value() },
                    "--capture" => s with { captureFile = Value() },
                    "--mute" => s with { mute = true },
                    _ => throw new FormatException($"Unknown option '{a}'. See --help."),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
            if (s == null)
            {
                error = "";
                return null;
            }
        }
        if (s.captureFile != null && s.frames == null)
        {
            error = "--capture needs --frames: it saves the last frame of a run of known length.";
            return null;
        }
        return s;
    }

    static string Url(string value, string option) =>
        Uri.TryCreate(value, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp)
            ? value
            : throw new FormatException($"Option {option} needs an http or https address, not '{value}'.");
}
