/*
 * Logs one message at each of three levels and checks that the file keeps those from the chosen
 * level up, while lineWritten reports all three.
 */
using CityDrive.Engine;
using Xunit;

namespace Engine.Tests.Core;

public class LogTests
{
    [Theory]
    [InlineData(LogLevel.Info, new[] { "[info] shown", "[warn] warned" })]
    [InlineData(LogLevel.Debug, new[] { "[debug] detail", "[info] shown", "[warn] warned" })]
    [InlineData(LogLevel.Warning, new[] { "[warn] warned" })]
    public void TheFileGetsTheLinesFromItsLevelUp_TheListenersGetEveryLine(LogLevel shown, string[] expected)
    {
        string path = Path.Combine(Path.GetTempPath(), $"log-{Guid.NewGuid():N}.txt");
        var heard = new List<LogLevel>();
        // The block disposes the log before the file is read and deleted.
        using (var log = new Log(path, toConsole: false, shown))
        {
            log.lineWritten += (level, _) => heard.Add(level);
            log.Debug("detail");
            log.Info("shown");
            log.Warning("warned");
        }
        // Drops everything up to the first space, so "x [info] shown" becomes "[info] shown".
        string[] lines = File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
        File.Delete(path);
        Assert.Equal(expected, lines);
        Assert.Equal([LogLevel.Debug, LogLevel.Info, LogLevel.Warning], heard);
    }
}
