namespace CityDrive.Server.Logging;

/// <summary>How much the server writes; each level includes the ones above it.</summary>
public enum LogLevel
{
    Error = 0,
    Warn = 1,
    Info = 2,
    Debug = 3,
}
