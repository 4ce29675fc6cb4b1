using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.City;

/// <summary>The camera stands at the origin looking along +z; cars are bare objects placed around it.</summary>
public class TrafficActivationTests : IDisposable
{
    readonly GameHost host = TestHosts.Headless();
    readonly SceneObject camera;
    readonly CarCityManager manager;

    const float Frame = 1f / 60f;

    public TrafficActivationTests()
    {
        camera = new SceneObject(host, "Main Camera");
        manager = new SceneObject(host, "Traffic Manager").AddComponent<CarCityManager>();
        manager.mainCamera = camera;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The angle turns from +z towards +x, so 0 is straight ahead of the camera and 180 straight
    /// behind it.
    /// </summary>
    SceneObject Car(string name, float distance, float degreesOffView, bool on)
    {
        float r = degreesOffView * Scalar.Deg2Rad;
        var car = new SceneObject(host, name);
        car.transform.position = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * distance;
        car.SetActive(on);
        manager.cars.Add(car);
        return car;
    }

    /// <summary>Runs the first half-batch: the routine starts with the manager and evaluates at once.</summary>
    void FirstBatch() => host.Step(Frame);

    /// <summary>
    /// Rounds up so that at least s seconds pass: 1.02 s is 61.2 frames and runs 62, just past the
    /// second batch.
    /// </summary>
    void Seconds(float s) => host.RunFrames((int)MathF.Ceiling(s / Frame), Frame);

    /// <summary>
    /// The rows bracket the limits: behind the camera a car keeps its state at 39 m and goes off at
    /// 41 m; in front it comes on at 69 degrees but not at 71, and at 199.5 m but not at 200.
    /// </summary>
    [Theory]
    [InlineData(39f, 180f, true, true)]
    [InlineData(39f, 180f, false, false)]
    [InlineData(41f, 180f, true, false)]
    [InlineData(150f, 69f, false, true)]
    [InlineData(150f, 71f, true, false)]
    [InlineData(200f, 0f, false, false)]
    [InlineData(200f, 0f, true, false)]
    [InlineData(199.5f, 0f, false, true)]
    public void Car_IsSwitchedByDistanceAndViewCone(float distance, float degrees, bool onBefore, bool onAfter)
    {
        SceneObject car = Car("Car", distance, degrees, onBefore);
        Car("Partner", 10f, 0f, true); // two cars: the first is in the first batch
        FirstBatch();
        Assert.Equal(onAfter, car.activeSelf);
    }

    [Fact]
    public void FiveCars_AreLookedAtTwoNowAndThreeASecondLater()
    {
        SceneObject[] cars = Enumerable.Range(0, 5).Select(i => Car($"Car {i}", 300f, 0f, true)).ToArray();
        FirstBatch();
        Assert.Equal([false, false, true, true, true], cars.Select(c => c.activeSelf));
        Seconds(1.02f);
        Assert.All(cars, c => Assert.False(c.activeSelf));
    }

    [Fact]
    public void CarDestroyedInTheWait_ShiftsTheSecondBatch_SoOneCarIsLookedAtTwice()
    {
        SceneObject[] cars = Enumerable.Range(0, 6).Select(i => Car($"Car {i}", 300f, 0f, true)).ToArray();
        FirstBatch();
        Assert.False(cars[2].activeSelf);
        // Six cars split 3 and 3, but with five left the half is 5 / 2 = 2, so the second batch
        // starts at index 2 and takes cars 2, 3 and 5.
        cars[4].Destroy();
        // Car 2 comes in sight during the wait: only a second look switches it back on.
        cars[2].transform.position = new Vector3(0f, 0f, 50f);
        Seconds(1.02f);
        Assert.Equal(5, manager.cars.Count);
        Assert.True(cars[2].activeSelf);
        Assert.False(cars[3].activeSelf);
        Assert.False(cars[5].activeSelf);
    }

    [Fact]
    public void Cycles_RepeatEveryTwoSeconds_AndDistanceCountsFromTheCyclesStart()
    {
        SceneObject car = Car("Car", 300f, 0f, true);
        Car("Partner", 300f, 0f, true);
        FirstBatch();
        Assert.False(car.activeSelf);
        car.transform.position = new Vector3(0f, 0f, 30f);
        Seconds(2.05f);
        Assert.True(car.activeSelf);
    }

    [Fact]
    public void CameraSwitchedOff_TheCameraDrawingNowDecides()
    {
        camera.SetActive(false);
        // This camera looks along -z from the origin, so the two cars swap roles although
        // manager.mainCamera still refers to the old one.
        var other = new SceneObject(host, "Package Camera") { tag = Tags.MainCamera };
        other.AddComponent<Camera>();
        other.transform.rotation = Quat.Euler(0f, 180f, 0f);
        SceneObject ahead = Car("Ahead Of The Old View", 100f, 0f, true);
        SceneObject behind = Car("Ahead Of The New View", 100f, 180f, false);
        FirstBatch();
        Seconds(1.02f);
        Assert.False(ahead.activeSelf);
        Assert.True(behind.activeSelf);
    }

    /// <summary>
    /// A car switched off stays where it was while others drive through its place; switched on inside one of them, the
    /// two would be pushed apart with a bang. It stays off while another body stands there, and comes on once it is free.
    /// </summary>
    [Fact]
    public void ACarWhosePlaceIsTaken_StaysOffUntilItIsFree()
    {
        SceneObject car = Car("Car", 50f, 0f, false);
        var hull = car.AddComponent<BoxCollider>();
        hull.center = new Vector3(0f, 0.7f, 0f);
        hull.size = new Vector3(1.8f, 1.4f, 4.2f);
        var other = new SceneObject(host, "Other Car");
        other.transform.position = car.transform.position + new Vector3(0.5f, 0f, 2f);
        other.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.2f);
        other.AddComponent<RigidBody>().isKinematic = true;
        Car("Partner", 10f, 0f, true);

        FirstBatch();
        Assert.False(car.activeSelf);
        Seconds(2.05f);
        Assert.False(car.activeSelf);

        other.transform.position += new Vector3(4.5f, 0f, 0f);
        Seconds(2.05f);
        Assert.True(car.activeSelf);
    }
}
