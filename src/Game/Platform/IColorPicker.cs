using CityDrive.Engine;

namespace CityDrive.Game.Platform;

/// <summary>
/// The colour-picker control: the player picks a colour on it and it reports each change. A component on the
/// picker's UI object, found by this interface. Main thread.
/// </summary>
public interface IColorPicker
{
    /// <summary>The colour shown.</summary>
    Color color { get; }

    /// <summary>Raised with the new colour each time the player changes it (not when set from code).</summary>
    GameEvent<Color> colorChanged { get; }

    /// <summary>Shows this colour, alpha included, without raising <see cref="colorChanged"/>.</summary>
    void SetColor(Color color);
}
