using CityDrive.Engine;
using CityDrive.Testing;

namespace Game.Tests.Support;

public static class TestHost
{
    /// <summary>A quiet headless host with a fixed seed; an error it logs fails the test unless the test expects it (<see cref="LoggedErrors.Expect"/>).</summary>
    public static GameHost Create(InputScript? script = null) =>
        LoggedErrors.Watch(new GameHost(new HeadlessBackend(script), new GameHostOptions { logToConsole = false, randomSeed = 1 }));
}
