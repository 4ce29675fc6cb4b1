namespace CityDrive.Engine;

/// <summary>How a host is set up.</summary>
public sealed record GameHostOptions
{
    /// <summary>Seed of the host's random source; null draws one.</summary>
    public int? randomSeed { get; init; }

    /// <summary>File that receives the run's log lines; null for none.</summary>
    public string? logFile { get; init; }

    /// <summary>Whether log lines also go to the console.</summary>
    public bool logToConsole { get; init; } = true;

    /// <summary>The least level of the lines the console and the log file get.</summary>
    public LogLevel logLevel { get; init; } = LogLevel.Info;

    /// <summary>The physics step in seconds.</summary>
    public float fixedDeltaTime { get; init; } = 0.02f;
}
