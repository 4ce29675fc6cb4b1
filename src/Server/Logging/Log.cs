namespace CityDrive.Server.Logging;

/// <summary>
/// Thread-safe line log with a level filter. Lines look like "10:42:09.123 info  listening on 127.0.0.1:7777", stamped
/// by the server's clock (the system's unless one is given).
/// </summary>
public sealed class Log(TextWriter output, LogLevel level, TimeProvider? clock = null)
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;

    private readonly Lock _gate = new();

    public LogLevel Level { get; } = level;

    public bool IsEnabled(LogLevel level) => level <= Level;

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Warn(string message) => Write(LogLevel.Warn, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level)) return;

        string line = $"{_clock.GetUtcNow():HH:mm:ss.fff} {Name(level),-5} {message}";
        lock (_gate)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }

    private static string Name(LogLevel level) => level switch
    {
        LogLevel.Error => "error",
        LogLevel.Warn => "warn",
        LogLevel.Info => "info",
        _ => "debug",
    };
}
