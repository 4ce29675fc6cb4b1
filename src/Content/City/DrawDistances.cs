namespace CityDrive.Content.City;

/// <summary>
/// How far from the camera the city's parts are drawn, in metres. A software renderer (our CI's, or a machine without
/// a graphics driver) shades every vertex on the game's own thread, so what the fog has mostly swallowed is not sent:
/// far blocks show their buildings as plain boxes, and small things stop where they would be a few pixels wide.
/// A static part is measured from the 64 m square of ground it is merged into, so the detail and the stand-in of a
/// block switch together and a square is at most about 90 m wider than these figures.
/// </summary>
public static class DrawDistances
{
    /// <summary>Where a block's detailed facades and lit windows give way to its boxes.</summary>
    public const float Buildings = 160f;

    /// <summary>Lamps, trees, benches, the parked cars and the signs (tall and bright, they show far).</summary>
    public const float Furniture = 130f;

    /// <summary>Posts and fence panels.</summary>
    public const float LooseProps = 90f;

    /// <summary>The glowing frame of a free parking bay.</summary>
    public const float ParkingMarker = 90f;

    /// <summary>A traffic car's body and glass, measured to the car itself.</summary>
    public const float Car = 170f;

    /// <summary>A traffic car's small parts: lamps, plates, mirrors, bumpers, wheels.</summary>
    public const float CarDetail = 90f;
}
