namespace CityDrive.Game.Platform;

/// <summary>
/// The vehicle-physics package's own follow camera: it chases its target car and looks ahead along its motion.
/// Found with GetComponent on the camera's object. Main thread.
/// </summary>
public interface IPackageCamera
{
    /// <summary>The car the camera follows; null for none (the camera then stays where it is).</summary>
    IVehicleCar? target { get; set; }

    /// <summary>Degrees the camera swings round the car from its place behind it, positive towards the car's right (the orbit controls).</summary>
    float orbitYaw { get; set; }

    /// <summary>Metres the camera is raised above its own height, negative to lower it (the orbit controls).</summary>
    float orbitLift { get; set; }
}
