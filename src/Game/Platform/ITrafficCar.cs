namespace CityDrive.Game.Platform;

/// <summary>
/// A traffic car of the city-generator package: it drives the road pieces' waypoint containers on its own. The game
/// reads its brake command (horns) and swaps its settings (police alarm). Found with GetComponent on the car. Main thread.
/// </summary>
public interface ITrafficCar
{
    /// <summary>
    /// This step's brake command, 0 when not braking. Its forward obstacle probe (8 m) asks 6000 / obstacle distance
    /// in metres, so the command exceeds 1700 only for an obstacle closer than about 3.5 m; ordinary slowing for
    /// curves, junctions and cars ahead stays below that.
    /// </summary>
    float brakeCommand { get; }

    /// <summary>The driving settings; a record set here takes effect from the next physics step.</summary>
    TrafficCarSettings settings { get; set; }
}
