using CityDrive.Engine;
using CityDrive.Testing;

namespace Engine.Tests.Support;

public static class Hosts
{
    /// <summary>
    /// A headless host with a fixed seed that logs nowhere but to the returned list; an error it logs fails the test
    /// unless the test expects it (<see cref="LoggedErrors.Expect"/>).
    /// </summary>
    public static GameHost Headless(out List<string> logLines, InputScript? script = null)
    {
        var host = LoggedErrors.Watch(new GameHost(new HeadlessBackend(script), new GameHostOptions { randomSeed = 1, logToConsole = false }));
        var lines = new List<string>();
        host.log.lineWritten += (_, line) => { lock (lines) lines.Add(line); };
        logLines = lines;
        return host;
    }

    public static GameHost Headless() => Headless(out _);
}
