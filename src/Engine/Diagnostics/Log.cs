using System.Globalization;

namespace CityDrive.Engine;

/// <summary>
/// The host's log. Safe to call from any thread: lines go to the console, to the run's log file when one is set,
/// and to every attached listener (tests attach one to read what was logged). Lines below <see cref="shownLevel"/>
/// reach the listeners only.
/// </summary>
public sealed class Log : IDisposable
{
    readonly object gate = new();
    readonly StreamWriter? file;
    readonly bool toConsole;
    Action<LogLevel, string>[] listeners = [];

    public Log(string? logFile = null, bool toConsole = true, LogLevel shownLevel = LogLevel.Info)
    {
        this.toConsole = toConsole;
        this.shownLevel = shownLevel;
        if (logFile != null)
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(logFile));
            if (dir != null) Directory.CreateDirectory(dir);
            file = new StreamWriter(logFile, append: false) { AutoFlush = true };
        }
    }

    /// <summary>The least level written to the console and the log file.</summary>
    public LogLevel shownLevel { get; set; }

    /// <summary>Called for every line, on the thread that logged it.</summary>
    public event Action<LogLevel, string> lineWritten
    {
        add { lock (gate) listeners = [.. listeners, value]; }
        remove { lock (gate) listeners = listeners.Where(l => l != value).ToArray(); }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with what was running when it was thrown.</summary>
    public void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] current;
        lock (gate)
        {
            current = listeners;
            if ((toConsole || file != null) && level >= shownLevel)
            {
                string line = $"{DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{Label(level)}] {message}";
                if (toConsole) (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
                file?.WriteLine(line);
            }
        }
        foreach (var l in current) l(level, message);
    }

    static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        LogLevel.Debug => "debug",
        _ => "info",
    };

    public void Dispose()
    {
        lock (gate) file?.Dispose();
    }
}
