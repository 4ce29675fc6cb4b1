namespace CityDrive.Game.Platform;

/// <summary>The arcade-car component of a car the chase camera can be pointed at. Main thread.</summary>
public interface IArcadeCar
{
    /// <summary>Whether the player drives this car (else it stands).</summary>
    bool isPlayerDriven { get; set; }

    bool handbrake { get; set; }
}
