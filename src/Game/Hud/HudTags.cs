namespace CityDrive.Game;

/// <summary>
/// The tags by which the cars find the driving HUD's shared parts. The scene builders tag the parts with these and
/// the cars look them up with these; the camera's tag is the engine's <see cref="CityDrive.Engine.Tags.MainCamera"/>.
/// </summary>
public static class HudTags
{
    /// <summary>The speed read-out, a text.</summary>
    public const string SpeedText = "SpeedText";

    /// <summary>The reverse mark beside the speed, a text: "R" while the car drives backwards, else empty.</summary>
    public const string ReverseText = "ReverseText";

    /// <summary>The fuel read-out, a text.</summary>
    public const string FuelText = "FuelText";

    /// <summary>The refuel button, shown while the tank is low.</summary>
    public const string FuelButton = "FuelButton";

    /// <summary>The rev bar, an image whose fill amount 0..1 is the gauge.</summary>
    public const string RevImage = "RevImage";
}
