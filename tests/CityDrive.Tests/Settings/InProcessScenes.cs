using CityDrive.Game;
using Xunit;

namespace CityDrive.Tests.Settings;

/// <summary>Tests that open the game's scenes in this process share the game's static settings: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessScenes
{
    public const string Name = "In-process scenes";

    /// <summary>The statics these tests change, back to a new run's values.</summary>
    public static void Reset()
    {
        CarSettings.Reset();
        DriftMode.isDriftModeEnabled = false;
    }
}
