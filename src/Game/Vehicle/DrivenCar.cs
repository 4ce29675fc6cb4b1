using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The car the player drives in the running scenes: the first own car whose drive code runs (remote players' copies
/// have it switched off), else the vehicle-package car that the player's adapter drives.
/// </summary>
public static class DrivenCar
{
    public static CarController? Own(GameHost host) => host.FindComponents<CarController>().FirstOrDefault(c => c.isRunning);

    public static RealisticCarAdapter? Package(GameHost host) =>
        host.FindComponents<RealisticCarAdapter>().FirstOrDefault(a => a.isRunning && a.packageCar != null);

    /// <summary>Whichever of the two the player drives; null when neither runs.</summary>
    public static Component? Find(GameHost host) => (Component?)Own(host) ?? Package(host);
}
