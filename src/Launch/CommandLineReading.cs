namespace CityDrive.Launch;

/// <summary>What a command line asked for: settings to run with, refusals to show, or only help.</summary>
/// <param name="settings">The settings, when the command line was accepted.</param>
/// <param name="errors">One message per refused option or rule, each naming what it refuses.</param>
/// <param name="helpAsked">--help (or -h, -?) was given: nothing else is read.</param>
public sealed record CommandLineReading<TSettings>(TSettings? settings, IReadOnlyList<string> errors, bool helpAsked)
    where TSettings : class;
