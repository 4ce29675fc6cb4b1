namespace CityDrive.Game;

/// <summary>How the player steers: on-screen arrows, an on-screen wheel, or tilting.</summary>
public enum ControlOption
{
    Arrows = 0,
    Wheel = 1,
    Tilt = 2,
}
