namespace CityDrive.Game.Platform;

/// <summary>
/// The arcade-car component of a car the chase camera can be pointed at (<c>CameraFollow.SetTargetIndex</c>).
/// Found with GetComponent on the car. Main thread.
/// </summary>
public interface IArcadeCar
{
    /// <summary>Whether the player drives this car; a car nobody drives takes no input and stands.</summary>
    bool isPlayerDriven { get; set; }

    /// <summary>Locks the rear wheels.</summary>
    bool handbrake { get; set; }
}
