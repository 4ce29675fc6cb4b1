using System.Globalization;
using System.Net;
using CityDrive.Server.Logging;

namespace CityDrive.Server.Hosting;

/// <summary>Outcome of reading the command line: options to run with, a request for help, or an error to show.</summary>
public sealed record ParsedCommandLine(ServerOptions? Options, bool Help, string? Error);

/// <summary>Reads "--name value" and "--name=value" options into <see cref="ServerOptions"/>.</summary>
public static class CommandLine
{
    private delegate ServerOptions Apply(ServerOptions options, string value);

    private sealed record Option(string Name, string Value, string Help, Apply Set);

    private static readonly Option[] Options =
    [
        new("--bind", "ADDRESS", "address of the TCP and UDP sockets (default 0.0.0.0)",
            (o, v) => o with { Bind = ParseAddress(v) }),
        new("--port", "N", "TCP and UDP port, 0 = any free port (default 7777)",
            (o, v) => o with { Port = ParseInt(v, 0, 65535) }),
        new("--players-per-game", "N", "places in one game, 1..256 (default 8)",
            (o, v) => o with { PlayersPerGame = ParseInt(v, 1, 256) }),
        new("--car-models", "N", "car models the clients know, 1..1000 (default 4)",
            (o, v) => o with { CarModels = ParseInt(v, 1, 1000) }),
        new("--log-level", "LEVEL", "error, warn, info or debug (default info)",
            (o, v) => o with { LogLevel = ParseLevel(v) }),
        new("--auto-join-seconds", "S", "join a game for a client that has not asked by then (default 3)",
            (o, v) => o with { AutoJoinDelay = ParseSeconds(v, 0, 3600) }),
        new("--pair-timeout-seconds", "S", "close a connection whose UDP side has not paired by then (default 15)",
            (o, v) => o with { PairTimeout = ParseSeconds(v, 0.1, 3600) }),
        new("--rate-limit", "N", "state datagrams per second allowed from one player, 60..100000 (default 200)",
            (o, v) => o with { RateLimit = ParseInt(v, 60, 100_000) }),
        new("--summary-seconds", "S", "period of the summary line, 0 = none (default 10)",
            (o, v) => o with { SummaryInterval = ParseSeconds(v, 0, 86_400) }),
        new("--relay-threads", "N", "threads that receive and relay datagrams, 1..64 (default: a quarter of the cores, at most 4)",
            (o, v) => o with { RelayThreads = ParseInt(v, 1, 64) }),
    ];

    /// <summary>The text that --help prints.</summary>
    public static string Usage
    {
        get
        {
            var lines = new List<string> { "usage: Server [options]", "", "options:" };
            foreach (Option option in Options)
                lines.Add($"  {option.Name + " " + option.Value,-28} {option.Help}");
            lines.Add($"  {"--help",-28} show this text");
            return string.Join(Environment.NewLine, lines);
        }
    }

    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new ServerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h") return new ParsedCommandLine(null, true, null);

            string name = arg;
            string? value = null;
            int equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                name = arg[..equals];
                value = arg[(equals + 1)..];
            }

            Option? option = Array.Find(Options, o => o.Name == name);
            if (option is null) return Fail($"unknown option '{arg}'");

            if (value is null)
            {
                if (i + 1 >= args.Count) return Fail($"{name} needs a value ({option.Value})");
                value = args[++i];
            }

            try
            {
                options = option.Set(options, value);
            }
            catch (FormatException e)
            {
                return Fail($"{name}: {e.Message}");
            }
        }

        return new ParsedCommandLine(options, false, null);
    }

    private static ParsedCommandLine Fail(string error) => new(null, false, error + " (see --help)");

    private static IPAddress ParseAddress(string value) =>
        IPAddress.TryParse(value, out IPAddress? address)
            ? address
            : throw new FormatException($"'{value}' is not an IP address");

    private static int ParseInt(string value, int min, int max) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n
            : throw new FormatException($"'{value}' is not a whole number in {min}..{max}");

    private static TimeSpan ParseSeconds(string value, double min, double max) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) && s >= min && s <= max
            ? TimeSpan.FromSeconds(s)
            : throw new FormatException($"'{value}' is not a number of seconds in {min}..{max}");

    private static LogLevel ParseLevel(string value) => value.ToLowerInvariant() switch
    {
        "error" => LogLevel.Error,
        "warn" => LogLevel.Warn,
        "info" => LogLevel.Info,
        "debug" => LogLevel.Debug,
        _ => throw new FormatException($"'{value}' is not one of error, warn, info, debug"),
    };
}
