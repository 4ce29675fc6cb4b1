using CityDrive.Content.Cars;
using CityDrive.Content.Track;
using CityDrive.Engine;

namespace CityDrive.Content.Driving;

/// <summary>
/// Scene 2, where the game is driven: today the test track's world, with the car chooser over the own car and the
/// package cars, and the HUD.
/// </summary>
public static class DrivingSceneBuilder
{
    public const string SceneName = "city";

    public static void Build(GameHost host)
    {
        TrackSceneBuilder.BuildWorld(host);
        DrivingWiring wiring = DrivingWiring.Begin(host, TrackSceneBuilder.CarStart);
        wiring.AddOwnCar("Player Car");
        foreach (PackageCarModel model in PackageCarModels.All) wiring.AddPackageCar(model);
        wiring.Finish();
    }
}
