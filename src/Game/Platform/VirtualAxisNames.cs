namespace CityDrive.Game.Platform;

/// <summary>The names of the two virtual axes the game reads.</summary>
public static class VirtualAxisNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
}
