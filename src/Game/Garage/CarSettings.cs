using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>The garage's choices, carried into the city for the running process; the garage keeps them between runs through <see cref="PlayerChoices"/>.</summary>
public static class CarSettings
{
    public static Color carColor = new(0, 0, 0, 0);
    public static ControlOption controlOption = ControlOption.Arrows;

    /// <summary>Back to the values a new run starts with (tests share these statics).</summary>
    public static void Reset()
    {
        carColor = new Color(0, 0, 0, 0);
        controlOption = ControlOption.Arrows;
    }
}
