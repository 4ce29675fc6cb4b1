using System.CommandLine;
using System.CommandLine.Help;

namespace CityDrive.Launch;

/// <summary>
/// The conventions every executable's command line keeps: --help (or -h, -?) prints the generated help with exit code
/// 0; a refused command line says why on stderr, one line per fault, with exit code 2, before anything runs. A tool
/// of several commands runs through <see cref="Invoke"/>, a program with one set of options through
/// <see cref="SettingsCommandLine{TSettings}"/>.
/// </summary>
public static class CommandLineRun
{
    /// <summary>The exit code of a run whose command line was refused.</summary>
    public const int refusedExitCode = 2;

    /// <summary>
    /// Runs the command the arguments choose and returns its action's exit code; with no arguments, or --help, prints
    /// the help. An exception of the action is not caught here: the tool says what went wrong in its own terms.
    /// </summary>
    public static int Invoke(RootCommand root, IReadOnlyList<string> args, TextWriter? output = null, TextWriter? error = null)
    {
        ParseResult parsed = root.Parse(args);
        if (args.Count == 0 || parsed.Action is HelpAction)
        {
            (output ?? Console.Out).Write(Help(args.Count == 0 ? root.Parse(["--help"]) : parsed));
            return 0;
        }
        if (parsed.Errors.Count > 0) return Refuse(parsed.Errors.Select(e => e.Message), error);
        return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false, Output = output ?? Console.Out, Error = error ?? Console.Error });
    }

    /// <summary>Writes the refusals and the hint that follows them; returns <see cref="refusedExitCode"/>.</summary>
    public static int Refuse(IEnumerable<string> refusals, TextWriter? error = null)
    {
        error ??= Console.Error;
        foreach (string refusal in refusals) error.WriteLine(refusal);
        error.WriteLine("Run with --help to see the options.");
        return refusedExitCode;
    }

    /// <summary>The help text a parse that asked for help prints.</summary>
    public static string Help(ParseResult helpParse)
    {
        var text = new StringWriter();
        helpParse.Invoke(new InvocationConfiguration { Output = text });
        return text.ToString();
    }
}
