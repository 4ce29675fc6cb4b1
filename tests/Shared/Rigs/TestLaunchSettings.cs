/*
 * Supplies launch settings that are fixed once built: a test sets what matters in the object
 * initializer and the rest keep their defaults.
 */
using CityDrive.Game.Platform;

namespace CityDrive.Testing.Rigs;

/// <summary>Launch settings as a test chooses them.</summary>
public sealed record TestLaunchSettings : ILaunchSettings
{
    public string serverAddress { get; init; } = "127.0.0.1";
    public int serverPort { get; init; } = 7777;
    /// <summary>
    /// False unless set, while OnlineCity.Settings passes true by default.
    /// </summary>
    public bool online { get; init; }
    public string probeUrl { get; init; } = "http://127.0.0.1:9/";
    public string screenshotFolder { get; init; } = "Screenshots";
    public string? carName { get; init; }
    public float? renderScale { get; init; }
    public int? targetFrameRate { get; init; }
}
