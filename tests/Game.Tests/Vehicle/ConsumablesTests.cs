/*
 * Checks what a car uses up and shows: fuel, nitro, turn signals and paint, along with the static
 * registry of cars and the helper behind the HUD buttons. CarRig supplies a car, its HUD and a
 * throttle; tests set a field or call an action, step frames and read the result. Times are
 * counted in frames, mostly 50 to the second, so frame counts and timer lengths must be changed
 * together. The registry and the helper's event are static and outlive a rig, so the constructor
 * resets them before each test.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Vehicle;

[Collection(GameStatics.Name)]
public class ConsumablesTests
{
    public ConsumablesTests() => GameStatics.Reset();

    [Fact]
    public void ACarSwitchedTo_ShowsItsOwnFuel_BeforeAnyFrameOrThrottle()
    {
        using var rig = new CarRig();
        var second = rig.AddCar("Second", new Vector3(10, 0, 0));
        rig.Frames(1);
        rig.car.sceneObject.SetActive(false);
        second.fuelRemaining = 7.5f;
        second.sceneObject.SetActive(false);
        rig.fuelText.text = "64%"; // the package car driven meanwhile
        second.sceneObject.SetActive(true);
        // No frame runs after the switch, so the car must write the HUD as it is activated. 7.5 is
        // shown rounded down, and that level is low enough to show the refuel button.
        Assert.Equal(("7%", true), (rig.fuelText.text, rig.fuelButton.activeSelf));
    }

    [Fact]
    public void NewCar_ShowsItsFuelFromTheStart_AndRegistersInCreationOrder()
    {
        using var rig = new CarRig();
        var second = rig.AddCar("Second", new Vector3(10, 0, 0));
        var never = CityDrive.Content.Cars.CarModelBuilder.Build(rig.host, "Never Switched On");
        rig.Frames(1);
        Assert.Equal("29%", rig.fuelText.text);
        Assert.False(rig.fuelButton.activeSelf);
        Assert.Equal([rig.car, second], CarController._carControllers);
        // Building a car does not register it; this one is never activated here and must not
        // appear in the list.
        Assert.DoesNotContain(never, CarController._carControllers);
        Assert.Equal(new Vector3(0, 0.3f, 0.1f), rig.body.centerOfMass);

        second.sceneObject.SetActive(false);
        // Switching a car off is not destroying it: it keeps its place in the registry.
        Assert.Contains(second, CarController._carControllers);
    }

    [Fact]
    public void TheRegistry_DropsADestroyedCar_AndDoesNotKeepItAlive()
    {
        WeakReference car = RegisterAndDestroyACar();
        Assert.Empty(CarController._carControllers);
        // Objects with finalizers may need more than one collection before all they hold is
        // released, so up to three are tried.
        for (int i = 0; i < 3 && car.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(car.IsAlive);
    }

    /// <summary>
    /// If this were inlined, a local or temporary of the caller could still refer to the rig or its
    /// car during the collections, and the weak reference would stay alive for that reason alone.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference RegisterAndDestroyACar()
    {
        using var rig = new CarRig();
        rig.Frames(1);
        Assert.Equal([rig.car], CarController._carControllers);
        rig.car.sceneObject.Destroy();
        rig.Frames(1);
        return new WeakReference(rig.car);
    }

    /// <summary>
    /// Each row burns 0.05 in one frame. 10.04 becomes 9.99, which shows 9% and the button; 1.049
    /// becomes 0.999, which shows 0% and stops the car; 0.01 would fall below zero and is held at
    /// 0; 50 becomes 49.95, which shows 49% without the button.
    /// </summary>
    [Theory]
    [InlineData(10.04f, "9%", true, true)]
    [InlineData(1.049f, "0%", true, false)]
    [InlineData(0.01f, "0%", true, false)]
    [InlineData(50f, "49%", false, true)]
    public void FuelStep_ClampsShowsTheLevelTheButtonAndCanMove(float before, string shown, bool button, bool canMove)
    {
        using var rig = new CarRig();
        rig.Frames(1);
        rig.car.fuelRemaining = before;
        rig.throttle.value = 1f;
        rig.Frames(1); // burns 3/60 = 0.05
        Assert.Equal(shown, rig.fuelText.text);
        Assert.Equal(button, rig.fuelButton.activeSelf);
        Assert.Equal(canMove, rig.car.canMove);
        Assert.InRange(rig.car.fuelRemaining, 0f, 100f);
        if (before < 0.05f) Assert.Equal(0f, rig.car.fuelRemaining);
    }

    [Fact]
    public void FuelUp_FillsTheTank_AndTheRefuelButtonWorksThroughItsEvent()
    {
        using var rig = new CarRig();
        rig.Frames(1);
        rig.car.fuelRemaining = 0f;
        rig.car.FuelUp();
        // FuelUp itself also takes one fuel step, so the tank ends at 100 - 0.05 = 99.95, shown
        // rounded down as 99%.
        Assert.Equal("99%", rig.fuelText.text);
        Assert.False(rig.fuelButton.activeSelf);
        Assert.True(rig.car.canMove);

        var button = rig.fuelButton.AddComponent<CityDrive.Engine.UI.Button>();
        // The binding finds its method by name, and nameof keeps that name in step with the method
        // if it is renamed.
        button.onClick.bindings.Add(new EventBinding(rig.car, nameof(CarController.FuelUp)));
        rig.car.fuelRemaining = 5f;
        button.onClick.Invoke();
        Assert.Equal(100f - 3f / 60f, rig.car.fuelRemaining, 3);
    }

    [Fact]
    public void Nitro_DoublesForTwoSeconds_AndASecondFiringWithinTheReloadDoesNothing()
    {
        using var rig = new CarRig();
        rig.Frames(1);
        rig.car.ActivateNitro();
        Assert.Equal(140f, rig.car.speed);
        Assert.False(rig.car.isNitroReady);
        rig.host.RunFrames(50, 0.02f); // 1 s
        // This firing comes 1 s into the boost. It must neither double the speed again nor prolong
        // the boost, or the speed would not be back at 70 by 2.1 s.
        rig.car.ActivateNitro();
        Assert.Equal(140f, rig.car.speed);
        rig.host.RunFrames(55, 0.02f); // 2.1 s
        Assert.Equal(70f, rig.car.speed);
        Assert.False(rig.car.isNitroReady);
        rig.host.RunFrames(400, 0.02f); // 10.1 s
        Assert.True(rig.car.isNitroReady);
        Assert.Equal(70f, rig.car.speed);
    }

    [Fact]
    public void Nitro_FiredAgainWhileBoosted_EndsEachBoostOnItsOwn_AndReturnsTo70()
    {
        using var rig = new CarRig();
        // A reload shorter than the two-second boost is what allows a second firing while the
        // first still runs.
        rig.car.nitroReloadSeconds = 0.5f;
        rig.Frames(1);
        rig.car.ActivateNitro();
        rig.host.RunFrames(30, 0.02f); // 0.6 s: reloaded, still boosted
        Assert.True(rig.car.isNitroReady);
        rig.car.ActivateNitro();
        // The boosts multiply: 70 × 2 × 2 = 280. Each end must undo its own doubling only, giving
        // 140 after the first and 70 after the second, so a boost cannot simply restore a fixed
        // speed.
        Assert.Equal(280f, rig.car.speed);
        rig.host.RunFrames(75, 0.02f); // 2.1 s: the first boost is over
        Assert.Equal(140f, rig.car.speed);
        Assert.True(rig.car.isBoosting);
        rig.host.RunFrames(30, 0.02f); // 2.7 s: the second one too
        Assert.Equal(70f, rig.car.speed);
        Assert.False(rig.car.isBoosting);
    }

    [Fact]
    public void ACarSwitchedOffDuringItsBoost_EndsTheBoostAndReloadsOnTime_AndBlinksAgain()
    {
        using var rig = new CarRig();
        rig.Frames(1);
        rig.car.ActivateNitro();
        rig.host.RunFrames(10, 0.02f); // 0.2 s into the boost
        // A short switch-off in mid-boost must not lose the pending end of the boost, which would
        // leave the speed at 140, nor the reload or the blinking.
        rig.car.sceneObject.SetActive(false);
        rig.host.RunFrames(5, 0.02f);
        rig.car.sceneObject.SetActive(true);

        rig.host.RunFrames(95, 0.02f); // 2.1 s after firing
        Assert.Equal(70f, rig.car.speed);
        Assert.False(rig.car.isNitroReady);
        bool phase = rig.car.isZmigavciOn;
        rig.host.RunFrames(55, 0.02f); // a blink falls in any 1.1 s
        Assert.NotEqual(phase, rig.car.isZmigavciOn);
        rig.host.RunFrames(341, 0.02f); // 10.02 s after firing
        Assert.True(rig.car.isNitroReady);
        Assert.Equal(70f, rig.car.speed);
    }

    [Fact]
    public void ACarSwitchedOffPastTheEndOfItsBoost_IsBackTo70InItsFirstFrame()
    {
        using var rig = new CarRig();
        rig.Frames(1);
        rig.car.ActivateNitro();
        rig.car.sceneObject.SetActive(false);
        // Three seconds is past the two-second boost but short of the reload, so on return the
        // speed is normal while the nitro is still not ready. Time spent switched off therefore
        // counts.
        rig.host.RunFrames(150, 0.02f); // 3 s switched off
        rig.car.sceneObject.SetActive(true);
        rig.Frames(1);
        Assert.Equal(70f, rig.car.speed);
        Assert.False(rig.car.isNitroReady);
    }

    [Fact]
    public void TurnSignals_BlinkTogetherEverySecond_AndAnEmptyListStillFlips()
    {
        using var rig = new CarRig();
        var bare = rig.AddCar("No Lamps", new Vector3(10, 0, 0));
        bare.zmigavci = [];
        rig.Frames(1);
        var lamps = rig.car.zmigavci.Select(l => l.GetComponent<CityDrive.Engine.Rendering.MeshRenderer>()!).ToArray();
        Assert.All(lamps, r => Assert.Same(rig.palette.signalOff, r.assignedMaterial));
        // The flag tells what the next pass will show, not what the lamps show now: it is true
        // while they are off and false while they are on.
        Assert.True(rig.car.isZmigavciOn);
        rig.host.RunFrames(55, 0.02f); // t = 1.12 s: the second pass ran
        Assert.All(lamps, r => Assert.Same(rig.palette.signalOn, r.assignedMaterial));
        Assert.False(rig.car.isZmigavciOn);
        Assert.False(bare.isZmigavciOn);
        rig.host.RunFrames(50, 0.02f); // t = 2.12 s: the third
        Assert.All(lamps, r => Assert.Same(rig.palette.signalOff, r.assignedMaterial));
        // The car without lamps keeps the same rhythm, so the flip cannot depend on there being a
        // lamp to change.
        Assert.True(bare.isZmigavciOn);
    }

    [Fact]
    public void PaintCar_GivesEachCarItsOwnColour_ThoughTheyShareAMaterial()
    {
        using var rig = new CarRig();
        var other = rig.AddCar("Other", new Vector3(10, 0, 0));
        rig.Frames(1);
        // The shared paint's colour is kept to show at the end that painting a car gives it a
        // material of its own and leaves the common one untouched.
        Color before = rig.palette.carPaint.color;
        rig.car.PaintCar(new Color(1, 0, 0, 1));
        other.PaintCar(new Color(0, 0, 1, 1));
        Assert.All(rig.car.carBodyMeshes, r => Assert.Equal(new Color(1, 0, 0, 1), r.assignedMaterial!.color));
        Assert.All(other.carBodyMeshes, r => Assert.Equal(new Color(0, 0, 1, 1), r.assignedMaterial!.color));
        Assert.Equal(new Color(1, 0, 0, 1), rig.car.GetColor());
        Assert.Equal(before, rig.palette.carPaint.color);
    }

    [Fact]
    public void FleetOperations_GoOnPastADestroyedCar()
    {
        using var rig = new CarRig();
        var later = rig.AddCar("Later", new Vector3(10, 0, 0));
        rig.Frames(1);
        // The destroyed car was registered before the other, so an operation on the whole fleet
        // must still get to the later one.
        rig.car.sceneObject.Destroy();
        rig.Frames(1);
        later.fuelRemaining = 3f;
        CarController.FuelUpAllCars();
        Assert.True(later.fuelRemaining > 99f);
        var helper = new SceneObject(rig.host, "HUD helper").AddComponent<CarControllerHelper>();
        helper.ActivateNitro();
        Assert.Equal(140f, later.speed);
    }

    [Fact]
    public void Helper_MakesANewRefuelEventOnCreation_AndItsButtonRaisesIt()
    {
        using var rig = new CarRig();
        var first = new SceneObject(rig.host, "helper 1").AddComponent<CarControllerHelper>();
        int calls = 0;
        CarControllerHelper.FuelUpEvent!.AddListener(() => calls++);
        first.FuelUp();
        Assert.Equal(1, calls);
        // FuelUpEvent is static and creating a helper replaces it, so even the first helper now
        // raises the new event. Code that listens has to subscribe after the last helper is
        // created.
        new SceneObject(rig.host, "helper 2").AddComponent<CarControllerHelper>();
        first.FuelUp();
        Assert.Equal(1, calls); // the old event's listeners are no longer called
    }
}
