/*
 * Checks the rev gauge CarArrow: its gear shifts, its idle revs and the HUD bar it fills. Gauge
 * builds a host, a bar and a car, and records the gear at each ShiftEvent. The tests then call
 * Advance directly with a fixed time step, so the revs depend on the arguments and not on a driven
 * car.
 */
using CityDrive.Testing;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Testing.Rigs;

namespace Game.Tests.Vehicle;

[Collection(GameStatics.Name)]
public class CarArrowTests
{
    const float Dt = 0.02f;

    public CarArrowTests() => GameStatics.Reset();

    static (GameHost host, CarArrow arrow, Image bar, List<int> shifts) Gauge(CarArrow.ArrowType type = CarArrow.ArrowType.Revs)
    {
        var host = TestHosts.Headless();
        // The arrow is never handed this bar, so the tag is what links the two. The bar exists
        // before the car is switched on.
        var barObject = new SceneObject(host, "Rev Fill") { tag = HudTags.RevImage };
        var bar = barObject.AddComponent<Image>();
        bar.fillAmount = 0.3f;
        var car = new SceneObject(host, "Car");
        // The car stays inactive while its fields are set, so the arrow first becomes active with
        // its type, steps and speed in place.
        car.SetActive(false);
        var arrow = car.AddComponent<CarArrow>();
        arrow.arrowType = type;
        arrow.shiftRevSteps = [0.5f, 0.7f];
        arrow.revSpeed = 1f;
        car.SetActive(true);
        var shifts = new List<int>();
        // The gear is read while the event is raised, so the list holds the gear shifted to: [1,
        // 2] for two upshifts.
        arrow.ShiftEvent.AddListener(() => shifts.Add(arrow.curShift));
        return (host, arrow, bar, shifts);
    }

    [Fact]
    public void FullThrottle_ShiftsUpAtEachStep_DroppingTheRevs_ThenRisesTowardsFullWithoutMoreShifts()
    {
        var (host, arrow, bar, shifts) = Gauge();
        using var _ = host;
        float before = 0f;
        bool dropped = false;
        for (int i = 0; i < 400; i++)
        {
            before = arrow.curReved;
            int gear = arrow.curShift;
            arrow.Advance(1f, Dt, 15f, 30f);
            if (gear == 0 && arrow.curShift == 1)
            {
                // In effect the revs before the shift must be above 0.35, which allows for the
                // rise within one call towards the step at 0.5.
                Assert.True(before + 0.1f > 0.5f - 0.05f, $"shifted at {before}");
                dropped = arrow.curReved < before;
            }
        }
        Assert.True(dropped, "the upshift drops the revs");
        Assert.Equal([1, 2], shifts);
        Assert.True(arrow.curReved > 0.95f && bar.fillAmount > 0.9f, $"revs {arrow.curReved}, bar {bar.fillAmount}");
    }

    [Fact]
    public void ReleasedAtSpeed_ShiftsDownOneGearPerFrame_AndTheIdleHoldsTheRevs()
    {
        var (host, arrow, _, shifts) = Gauge();
        using var __ = host;
        arrow.curShift = 2;
        arrow.curReved = 0.45f;
        arrow.Advance(0f, Dt, 15f, 30f);
        // Revs of 0.45 lie below both steps, 0.5 and 0.7, yet one call drops only one gear, from 2
        // to 1.
        Assert.Equal([1], shifts);
        for (int i = 0; i < 100 && arrow.curShift > 0; i++) arrow.Advance(0f, Dt, 15f, 30f);
        Assert.Equal([1, 0], shifts);
        for (int i = 0; i < 20; i++) arrow.Advance(0f, Dt, 15f, 30f);
        Assert.Equal(arrow.idleRev, arrow.curReved);
        // The calls before ended with 30 and came to rest exactly on idleRev; with 0 as the last
        // argument a single call takes the revs down to 0.
        arrow.Advance(0f, Dt, 15f, 0f);
        Assert.Equal(0f, arrow.curReved);
    }

    [Fact]
    public void SpeedMode_NeverWritesTheBar_AndOnlyKeepsTheRevsInRange()
    {
        var (host, arrow, bar, shifts) = Gauge(CarArrow.ArrowType.Speed);
        using var _ = host;
        for (int i = 0; i < 50; i++) arrow.Advance(1f, Dt, 30f, 30f);
        Assert.Equal(arrow.idleRev, arrow.curReved);
        host.Step(Dt);
        // 0.3 is the fill Gauge gave the bar. The host step also runs the arrow's own frame, which
        // must leave it alone too.
        Assert.Equal(0.3f, bar.fillAmount);
        Assert.Empty(shifts);
    }
}
