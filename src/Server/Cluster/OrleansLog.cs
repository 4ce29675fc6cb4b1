/*
 * Adapts Microsoft.Extensions.Logging to the server's log: the framework asks the provider for a
 * logger per category, and each of them writes to the one log passed in, shortening entries and
 * folding their levels into two.
 */
using Microsoft.Extensions.Logging;
using ServerLog = CityDrive.Server.Logging.Log;
using ServerLogLevel = CityDrive.Server.Logging.LogLevel;

namespace CityDrive.Server.Cluster;

/// <summary>Orleans' warnings and errors as lines of the server's own log, marked as Orleans'.</summary>
public sealed class OrleansLog(ServerLog log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(log, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(ServerLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel level) => level >= Microsoft.Extensions.Logging.LogLevel.Warning;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel level, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Callers may log without asking IsEnabled first, so the level is tested again before
            // the formatter does any work.
            if (!IsEnabled(level)) return;
            // The first line only: Orleans puts whole stack traces into some messages.
            string text = formatter(state, exception).Split('\n', 2)[0].TrimEnd();
            // Standard formatters leave the exception out of the text, so its type and first
            // message line are appended, as in "Probe failed (TimeoutException: no reply)".
            if (exception is not null) text += $" ({exception.GetType().Name}: {exception.Message.Split('\n', 2)[0].TrimEnd()})";
            // Critical lands in Error too, so just Warning becomes Warn.
            log.Write(level >= Microsoft.Extensions.Logging.LogLevel.Error ? ServerLogLevel.Error : ServerLogLevel.Warn, $"orleans {category}: {text}");
        }
    }
}
