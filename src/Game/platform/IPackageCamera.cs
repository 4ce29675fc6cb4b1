namespace CityDrive.Game.Platform;

/// <summary>The vehicle-physics package's own follow camera. Main thread.</summary>
public interface IPackageCamera
{
    /// <summary>The car the camera follows; null for none.</summary>
    IVehicleCar? target { get; set; }
}
