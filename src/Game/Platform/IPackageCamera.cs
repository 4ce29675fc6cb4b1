namespace CityDrive.Game.Platform;

/// <summary>
/// The vehicle-physics package's own follow camera: it chases its target car and looks ahead along its motion.
/// Found with GetComponent on the camera's object. Main thread.
/// </summary>
public interface IPackageCamera
{
    /// <summary>The car the camera follows; null for none (the camera then stays where it is).</summary>
    IVehicleCar? target { get; set; }
}
