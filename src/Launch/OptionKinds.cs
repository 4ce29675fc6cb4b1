using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace CityDrive.Launch;

/// <summary>
/// The kinds of option our executables take, each with the one message that refuses a bad value:
/// "--port needs a whole number from 1 to 65535, not '70000'."
/// </summary>
public static class OptionKinds
{
    /// <summary>An option that is on when given.</summary>
    public static Option<bool> Switch(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>Any text that is not blank and does not look like another option.</summary>
    /// <param name="expected">What a good value is, for the message: "an address".</param>
    public static Option<string> Text(string name, string valueName, string description, string expected = "a value") =>
        Parsed(name, valueName, description, expected, (string text, out string value) =>
        {
            value = text;
            return !string.IsNullOrWhiteSpace(text);
        });

    /// <summary>A folder to write into: a path that is not an existing file. A folder that does not exist yet is made when it is needed.</summary>
    public static Option<string> Folder(string name, string valueName, string description) =>
        Parsed(name, valueName, description, "a folder", (string text, out string folder) =>
        {
            folder = text;
            return FullPath(text) is { } path && !File.Exists(path);
        });

    /// <summary>A file to write, replacing one there: a path that is not a folder, in a folder that exists.</summary>
    public static Option<string> FileToWrite(string name, string valueName, string description) =>
        Parsed(name, valueName, description, "a file name in a folder that exists", (string text, out string file) =>
        {
            file = text;
            return FullPath(text) is { } path && !Directory.Exists(path) && Path.GetFileName(path).Length > 0
                && Directory.Exists(Path.GetDirectoryName(path));
        });

    /// <summary>A file to make, never replacing one: a path where nothing is yet, in a folder that is made as needed.</summary>
    public static Option<string> NewFile(string name, string valueName, string description) =>
        Parsed(name, valueName, description, "the name of a file that does not exist yet", (string text, out string file) =>
        {
            file = text;
            return FullPath(text) is { } path && !Directory.Exists(path) && !File.Exists(path) && Path.GetFileName(path).Length > 0
                && !File.Exists(Path.GetDirectoryName(path));
        });

    /// <summary>The absolute form of a path given on the command line, or null for text that is no path.</summary>
    static string? FullPath(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Contains('\0')) return null;
        try { return Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    /// <summary>A whole number in min..max.</summary>
    public static Option<int> WholeNumber(string name, string valueName, string description, int min, int max) =>
        Parsed(name, valueName, $"{description} ({Range(min, max)})", $"a whole number from {min} to {max}", (string text, out int n) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n) && n >= min && n <= max);

    /// <summary>A number in min..max (never NaN), written with a decimal point.</summary>
    public static Option<float> Number(string name, string valueName, string description, float min, float max) =>
        Parsed(name, valueName, $"{description} ({Range(min, max)})", $"a number from {Show(min)} to {Show(max)}", (string text, out float x) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out x) && x >= min && x <= max);

    /// <summary>A length of time in seconds, in min..max, written with a decimal point.</summary>
    public static Option<double> Seconds(string name, string valueName, string description, double min, double max) =>
        Parsed(name, valueName, $"{description} ({Range(min, max)})", $"a number of seconds from {Show(min)} to {Show(max)}", (string text, out double s) =>
            double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out s) && s >= min && s <= max);

    /// <summary>One of a fixed list of words, compared without case; the help and the message list them.</summary>
    public static Option<string> OneOf(string name, string valueName, string description, IReadOnlyList<string> choices) =>
        Parsed(name, valueName, $"{description}: {string.Join(", ", choices)}", "one of " + string.Join(", ", choices), (string text, out string choice) =>
        {
            choice = choices.FirstOrDefault(c => string.Equals(c, text, StringComparison.OrdinalIgnoreCase)) ?? "";
            return choice != "";
        });

    /// <summary>A value read by <paramref name="parse"/>, which returns false for text it refuses.</summary>
    /// <param name="expected">What a good value is, for the message: "an IP address".</param>
    public static Option<T> Parsed<T>(string name, string valueName, string description, string expected, TextParser<T> parse) =>
        new(name)
        {
            Description = description,
            HelpName = valueName,
            CustomParser = result => Read(result, expected, parse),
        };

    static T Read<T>(ArgumentResult result, string expected, TextParser<T> parse)
    {
        string option = (result.Parent as OptionResult)?.IdentifierToken?.Value ?? "this option";
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // A value that starts like an option is an option written where a value was due: "--width --height".
        if (result.Tokens.Count == 0 || text.StartsWith("--", StringComparison.Ordinal))
        {
            result.AddError($"{option} needs {expected}.");
            return default!;
        }
        if (!parse(text, out T value)) result.AddError($"{option} needs {expected}, not '{text}'.");
        return value;
    }

    static string Range(double min, double max) => max >= int.MaxValue ? $"at least {Show(min)}" : $"{Show(min)} to {Show(max)}";

    static string Show(double x) => x.ToString(CultureInfo.InvariantCulture);
}
