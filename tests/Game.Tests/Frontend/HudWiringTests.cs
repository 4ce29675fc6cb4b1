/*
 * Loads the city with a chosen car and checks that its HUD buttons act on that car, on the drift
 * mode, on the panels and on the ads service, and that a button the car has no use for stays
 * hidden. City prepares the host and starts the scene, Control finds a button by name, and Taps
 * presses it. The tests then read the result from the car or service itself as well as from the
 * button's label or visibility. Package cars are reached through IVehicleCar, the game's own car
 * through CarController.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.Ads;
using CityDrive.Packages.VirtualAxes;
using CityDrive.Testing.Rigs;

namespace Game.Tests.Frontend;

/// <summary>
/// The committed city's HUD controls pressed as a player presses them, with each kind of car the player can
/// drive: the package car the city starts with and the game's own car. (Music, Garage, the screenshot key and
/// Join have their own tests on the same scene.)
/// </summary>
[Collection(GameStatics.Name)]
public class HudWiringTests
{
    /// <summary>
    /// Runs before each test, since xUnit builds the class anew, and so keeps static state such as
    /// DriftMode from passing between tests.
    /// </summary>
    public HudWiringTests() => GameStatics.Reset();

    /// <summary>
    /// The launch settings that name the car, the axes, the ads service and the scenes are
    /// registered before LoadScene, so they are there when the city's components start. Twelve
    /// frames, 0.2 s, then let the HUD settle. The caller disposes of the host.
    /// </summary>
    static GameHost City(string car)
    {
        GameHost host = TestHosts.Headless();
        host.services.Register<ILaunchSettings>(new TestLaunchSettings { carName = car });
        DesktopAxes.Install(host);
        HouseAdsService.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene(2);
        host.RunFrames(12, 1f / 60f);
        return host;
    }

    /// <summary>
    /// Looks below the CarButtons object and finds hidden controls too, which the checks for
    /// buttons not on offer rely on. A name that does not exist makes the test fail with a null
    /// reference.
    /// </summary>
    static SceneObject Control(GameHost host, string name) => host.FindComponent<CarButtons>()!.transform.Find(name)!.sceneObject;

    static string Label(SceneObject button) => button.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void WithThePackageCar_RefuelFillsItsTankAndRestartsIt_RepairUndoesItsDents_DriftReachesIt_AndNitroIsNotOffered()
    {
        using GameHost host = City("Hatchback");
        var chooser = host.FindComponent<ChangeCar>()!;
        SceneObject car = chooser.cars[chooser.selectedCar];
        Assert.Equal("Hatchback", car.name);
        IVehicleCar package = car.GetComponent<IVehicleCar>()!;

        SceneObject refuel = Control(host, "Refuel");
        Assert.False(refuel.activeSelf);
        package.fuelTank = 0f;
        // The empty tank takes effect through the frame updates: the engine stops and the button
        // appears.
        host.RunFrames(2, 1f / 60f);
        Assert.False(package.engineRunning);
        Assert.True(refuel.activeSelf);
        Taps.Tap(host, refuel);
        // The margin of 0.1 leaves room for fuel the restarted engine may burn before the check.
        Assert.True(package.fuelTank > package.fuelTankCapacity - 0.1f, $"{package.fuelTank} in the tank");
        Assert.True(package.engineRunning);
        Assert.False(refuel.activeSelf);

        CarCrashScript body = car.GetComponentInChildren<CarCrashScript>()!;
        // A copy, so the dent cannot change the vertices the repair is compared with.
        Vector3[] intact = body.mesh!.vertices.ToArray();
        // Mesh vertices are in local space; the matrix turns the first one into the world point
        // that Dent is given, so the dent lands on the mesh.
        Vector3 corner = Vector3.Transform(intact[0], body.renderer!.transform.localToWorldMatrix);
        body.Dent(corner, new Vector3(0f, -0.3f, 0f));
        Assert.NotEqual(intact, body.mesh.vertices);
        Taps.Tap(host, Control(host, "Repair"));
        Assert.Equal(intact, body.mesh.vertices);

        SceneObject drift = Control(host, "Drift");
        Assert.True(drift.activeInHierarchy);
        Taps.Tap(host, drift);
        Assert.True(DriftMode.isDriftModeEnabled);
        Assert.Equal("Drift On", Label(drift));

        Assert.False(Control(host, "Nitro").activeSelf);
    }

    [Fact]
    public void WithTheOwnCar_NitroFiresAndCountsDownOnItsButton_RefuelFillsIt_AndDriftIsNotOffered()
    {
        using GameHost host = City("Player Car");
        var chooser = host.FindComponent<ChangeCar>()!;
        CarController car = chooser.cars[chooser.selectedCar].GetComponent<CarController>()!;

        SceneObject nitro = Control(host, "Nitro");
        Assert.True(nitro.activeInHierarchy);
        Assert.Equal("Nitro", Label(nitro));
        Taps.Tap(host, nitro);
        Assert.True(car.isBoosting);
        Assert.Equal("Boost!", Label(nitro));
        Taps.Run(host, 3f);
        Assert.False(car.isBoosting);
        // The reload counts from the moment of firing, boost included: after 3 s at least 2.5 s
        // must have gone from it, and at least 1 s must be left.
        Assert.InRange(car.nitroReadyIn, 1f, car.nitroReloadSeconds - 2.5f);
        // The label rounds up, so 6.2 s left would read "Nitro 7 s".
        Assert.Equal($"Nitro {MathF.Ceiling(car.nitroReadyIn)} s", Label(nitro));

        car.fuelRemaining = 5f;
        car.FuelUpdate(); // the own car burns (and shows) fuel while it is driven
        SceneObject refuel = Control(host, "Refuel");
        Assert.True(refuel.activeSelf);
        Taps.Tap(host, refuel);
        Assert.True(car.fuelRemaining > 99f);
        Assert.False(refuel.activeSelf);

        Assert.False(Control(host, "Drift").activeSelf);

        // Page Down goes back to a package car, and the buttons follow the car.
        Press(host, Key.PageDown);
        // The nitro button checked next is the same object as before, as the buttons belong to the
        // HUD and not to a car.
        Assert.NotNull(chooser.cars[chooser.selectedCar].GetComponent<IVehicleCar>());
        Assert.False(nitro.activeSelf);
        Assert.True(Control(host, "Drift").activeSelf);
    }

    [Fact]
    public void TheGraphicsButtonOpensItsPanel_AndAnAdsMenuEntryShowsAnAdOverTheCity()
    {
        using GameHost host = City("Hatchback");
        SceneObject panel = Control(host, "Graphics Panel");
        Taps.Tap(host, Control(host, "Graphics Button"));
        Assert.True(panel.activeSelf);
        Taps.Tap(host, panel.transform.Find("Close")!.sceneObject);
        Assert.False(panel.activeSelf);

        SceneObject menu = Control(host, "Ads Menu");
        Taps.Tap(host, Control(host, "Ads"));
        Assert.True(menu.activeSelf);
        // Waits until the ads service has finished its start-up, so that the entry tapped next can
        // load an ad.
        Taps.Run(host, HouseAdsService.initializationSeconds + 0.1f);
        Taps.Tap(host, menu.transform.Find("Ad Break")!.sceneObject);
        Assert.False(menu.activeSelf);
        // The menu closes on the tap, but the ad shows only once its loading time has passed.
        Taps.Run(host, HouseAdsService.loadSeconds + 0.2f);
        var ads = (HouseAdsService)host.services.Get<IAdsService>();
        Assert.NotNull(ads.showing);
    }

    static void Press(GameHost host, Key key)
    {
        ((HeadlessBackend)host.backend).Play(new InputScript().KeyDown(1, key).KeyUp(2, key));
        // Three frames cover both the key's press and its release.
        host.RunFrames(3, 1f / 60f);
    }
}
