namespace CityDrive.Game;

/// <summary>The game-wide drift switch, flipped by the HUD's button; it outlives scene changes.</summary>
public static class DriftMode
{
    public static bool isDriftModeEnabled;

    public static void Toggle() => isDriftModeEnabled = !isDriftModeEnabled;
}
