using System.Runtime.CompilerServices;

namespace CityDrive.Tests;

/// <summary>The games these tests start keep their settings in a folder of this test run, never in the user's own.</summary>
static class ConfigIsolation
{
#pragma warning disable CA2255 // a test assembly's set-up, before any test starts a game process
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void UseAConfigFolderOfTheirOwn() =>
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Directory.CreateTempSubdirectory("citydrive-tests-config-").FullName);
}
