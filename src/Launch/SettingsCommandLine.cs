using System.CommandLine;
using System.CommandLine.Help;
using System.Diagnostics.CodeAnalysis;

namespace CityDrive.Launch;

/// <summary>
/// The command line of one of our executables, read into its settings record: each option replaces one value of the
/// record, and the record's own defaults are the defaults that --help shows. Every executable shares the conventions:
/// "--name value" or "--name=value", generated --help (exit code 0), and a refused command line told on stderr with
/// a message that names the option (exit code 2), before anything starts.
/// </summary>
/// <example>
/// <code>
/// var line = new SettingsCommandLine&lt;MySettings&gt;("What the program does.");
/// line.Add(OptionKinds.WholeNumber("--port", "N", "TCP port", 1, 65535), s => s.port, (s, v) => s with { port = v });
/// line.Check(s => s.a &amp;&amp; !s.b ? "--a needs --b." : null);
/// if (!line.TryRead(args, out var settings, out int exitCode)) return exitCode;
/// </code>
/// </example>
public sealed class SettingsCommandLine<TSettings> where TSettings : class, new()
{
    readonly RootCommand root;
    readonly string? helpFooter;
    readonly TSettings defaults = new();
    readonly List<Func<ParseResult, TSettings, TSettings>> setters = new();
    readonly List<Func<TSettings, string?>> checks = new();

    /// <param name="description">The first lines of --help.</param>
    /// <param name="helpFooter">Lines --help prints after the options, or null.</param>
    public SettingsCommandLine(string description, string? helpFooter = null)
    {
        root = new RootCommand(description);
        this.helpFooter = helpFooter;
    }

    /// <summary>Adds an option whose default, shown in --help, is the value <paramref name="current"/> reads from a new record.</summary>
    public SettingsCommandLine<TSettings> Add<T>(Option<T> option, Func<TSettings, T> current, Func<TSettings, T, TSettings> apply)
    {
        T value = current(defaults);
        if (value is not null && value is not false) option.DefaultValueFactory = _ => value;
        return Add(option, apply);
    }

    /// <summary>Adds an option with no default to show (a switch, or a value that is unset unless given).</summary>
    public SettingsCommandLine<TSettings> Add<T>(Option<T> option, Func<TSettings, T, TSettings> apply)
    {
        root.Options.Add(option);
        setters.Add((parsed, settings) =>
            parsed.GetResult(option) is { Implicit: false } ? apply(settings, parsed.GetValue(option)!) : settings);
        return this;
    }

    /// <summary>Adds a rule over several settings: it returns the message that refuses the command line, or null.</summary>
    public SettingsCommandLine<TSettings> Check(Func<TSettings, string?> rule)
    {
        checks.Add(rule);
        return this;
    }

    /// <summary>Reads the command line: settings, or the refusals, or that only help was asked for.</summary>
    public CommandLineReading<TSettings> Read(IReadOnlyList<string> args)
    {
        ParseResult parsed = root.Parse(args);
        if (parsed.Action is HelpAction) return new CommandLineReading<TSettings>(null, [], helpAsked: true);
        if (parsed.Errors.Count > 0)
            return new CommandLineReading<TSettings>(null, parsed.Errors.Select(e => e.Message).ToArray(), helpAsked: false);
        TSettings settings = defaults;
        foreach (var set in setters) settings = set(parsed, settings);
        string[] refusals = checks.Select(check => check(settings)).OfType<string>().ToArray();
        return refusals.Length > 0
            ? new CommandLineReading<TSettings>(null, refusals, helpAsked: false)
            : new CommandLineReading<TSettings>(settings, [], helpAsked: false);
    }

    /// <summary>
    /// Reads the command line for a run. False when the run ends here: help was printed on <paramref name="output"/>
    /// (exit code 0), or the refusals on <paramref name="error"/> (exit code 2).
    /// </summary>
    public bool TryRead(IReadOnlyList<string> args, [NotNullWhen(true)] out TSettings? settings, out int exitCode,
        TextWriter? output = null, TextWriter? error = null)
    {
        CommandLineReading<TSettings> reading = Read(args);
        settings = reading.settings;
        exitCode = 0;
        if (settings != null) return true;
        if (reading.helpAsked)
        {
            (output ?? Console.Out).Write(help);
            return false;
        }
        exitCode = CommandLineRun.Refuse(reading.errors, error);
        return false;
    }

    /// <summary>The text --help prints.</summary>
    public string help
    {
        get
        {
            string text = CommandLineRun.Help(root.Parse(["--help"]));
            return helpFooter == null ? text : text + helpFooter + Environment.NewLine;
        }
    }
}
