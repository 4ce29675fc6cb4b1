using CityDrive.Engine;

namespace CityDrive.Testing;

/// <summary>The headless hosts every test project builds its scenes on.</summary>
public static class TestHosts
{
    /// <summary>
    /// A quiet headless host with a fixed seed that logs to the returned list only; an error it logs fails the test
    /// unless the test expects it (<see cref="LoggedErrors.Expect"/>).
    /// </summary>
    public static GameHost Headless(out List<string> logLines, InputScript? script = null)
    {
        GameHost host = Headless(script);
        var lines = new List<string>();
        host.log.lineWritten += (_, line) => { lock (lines) lines.Add(line); };
        logLines = lines;
        return host;
    }

    /// <summary>A quiet headless host with a fixed seed, watched for logged errors.</summary>
    public static GameHost Headless(InputScript? script = null) =>
        LoggedErrors.Watch(new GameHost(new HeadlessBackend(script), new GameHostOptions { logToConsole = false, randomSeed = 1 }));
}
