/*
 * Checks how StartingCar turns the car name from the launch settings into one active car and a
 * camera target. The test builds three cars and a camera by hand, then activates the component and
 * reads the result at once, without running a frame.
 */
using CityDrive.Engine;
using CityDrive.Game;
using Game.Tests.Support;

namespace Game.Tests.Frontend;

[Collection(GameStatics.Name)]
public class StartingCarTests
{
    public StartingCarTests() => GameStatics.Reset();

    /// <summary>
    /// No name keeps the Player Car silently, case is ignored in a match, and an unknown name falls
    /// back to the Player Car with a warning that quotes it.
    /// </summary>
    [Theory]
    [InlineData(null, "Player Car", false)]
    [InlineData("sedan", "Sedan", false)]
    [InlineData("PICKUP", "Pickup", false)]
    [InlineData("Truck", "Player Car", true)]
    public void SwitchesOnTheNamedCarOnly_AndPointsTheCameraAtIt(string? wanted, string chosen, bool warns)
    {
        using var host = TestHost.Create();
        host.services.Register<CityDrive.Game.Platform.ILaunchSettings>(new TestLaunchSettings { carName = wanted });
        var warnings = new List<string>();
        host.log.lineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        var cars = new[] { "Player Car", "Sedan", "Pickup" }.Select(n => new SceneObject(host, n)).ToList();
        cars[1].SetActive(false);
        cars[2].SetActive(false);
        var follow = new SceneObject(host, "Main Camera").AddComponent<CameraFollow>();

        var starter = new SceneObject(host, "Starting Car");
        // The object stays off while its component is filled in; otherwise its start-up code could
        // run before the cars and camera are set.
        starter.SetActive(false);
        var s = starter.AddComponent<StartingCar>();
        s.cars = cars;
        s.cameraFollow = follow;
        starter.SetActive(true);

        Assert.Equal([chosen], cars.Where(c => c.activeSelf).Select(c => c.name));
        Assert.Same(cars.Single(c => c.name == chosen).transform, follow.target);
        Assert.Equal(warns, warnings.Count == 1);
        if (warns) Assert.Contains("'Truck'", warnings[0]);
    }
}
