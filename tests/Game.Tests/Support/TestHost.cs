using CityDrive.Engine;

namespace Game.Tests.Support;

public static class TestHost
{
    /// <summary>A quiet headless host with a fixed seed.</summary>
    public static GameHost Create(InputScript? script = null) =>
        new(new HeadlessBackend(script), new GameHostOptions { logToConsole = false, randomSeed = 1 });
}
