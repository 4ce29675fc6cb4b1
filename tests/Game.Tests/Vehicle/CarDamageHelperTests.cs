/*
 * Checks the hub that tells listeners to repair cars, and the static Instance through which it is
 * found. Both tests create hubs on a headless host: one follows the event to its listeners, the
 * other follows Instance as hubs are created and destroyed.
 */
using CityDrive.Testing;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Testing.Rigs;

namespace Game.Tests.Vehicle;

[Collection(GameStatics.Name)]
public class CarDamageHelperTests
{
    public CarDamageHelperTests() => GameStatics.Reset();

    [Fact]
    public void RepairCars_RaisesTheEventInSubscriptionOrder_AndDoesNothingWithoutListeners()
    {
        using var host = TestHosts.Headless();
        var hub = new SceneObject(host, "Hub").AddComponent<CarDamageHelper>();
        // With no listener yet this call must simply return; an exception here would fail the
        // test.
        hub.RepairCars();
        var calls = new List<int>();
        hub.repairCarsEvent!.AddListener(() => calls.Add(1));
        hub.repairCarsEvent.AddListener(() => calls.Add(2));
        hub.RepairCars();
        Assert.Equal([1, 2], calls);
    }

    [Fact]
    public void TheLastHubCreated_IsTheInstance_WithANewEmptyEvent_AndAGoneHubIsNotFound()
    {
        using var host = TestHosts.Headless();
        var first = new SceneObject(host, "First").AddComponent<CarDamageHelper>();
        first.repairCarsEvent!.AddListener(() => { });
        var second = new SceneObject(host, "Second").AddComponent<CarDamageHelper>();
        Assert.Same(second, CarDamageHelper.Instance);
        Assert.Equal(0, second.repairCarsEvent!.listenerCount);

        // Destroying the older hub must not clear Instance, which already points to the second.
        // Only the loss of the current hub leaves it null, once a frame has passed.
        first.sceneObject.Destroy();
        host.Step(0.02f);
        Assert.Same(second, CarDamageHelper.Instance);
        second.sceneObject.Destroy();
        host.Step(0.02f);
        Assert.Null(CarDamageHelper.Instance);
    }
}
