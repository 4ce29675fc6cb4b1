using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content.Cameras;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Controls;

[Collection(GameStatics.Name)]
public class StartCameraTests
{
    public StartCameraTests() => GameStatics.Reset();

    /// <summary>A start volume at the origin, a main camera, and a kinematic stand-in for the player's car.</summary>
    static (GameHost host, StartCameraCollider start, SceneObject main, RigidBody car) Rig(bool packageCar = false)
    {
        var host = TestHosts.Headless();
        ChangeCar.playEvent = new GameEvent();
        var main = new SceneObject(host, "Main Camera");
        main.AddComponent<CityDrive.Engine.Rendering.Camera>();
        StartCameraCollider start = StartCamera.Build(host, Vector3.Zero, Quaternion.Identity, main);

        var car = new SceneObject(host, "Player Car");
        car.transform.position = new Vector3(0, 0.6f, 0);
        var body = car.AddComponent<RigidBody>();
        body.isKinematic = true;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4f);
        if (packageCar) car.AddComponent<CityDrive.Packages.VehiclePhysics.VehicleCar>();
        else car.AddComponent<CarController>();
        return (host, start, main, body);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACarAlreadyInsideWhenTheGameStarts_GetsTheStartCamera_UntilItDrivesOut(bool packageCar)
    {
        var (host, start, main, car) = Rig(packageCar);
        using var _h = host;
        host.RunFrames(5, 0.02f);
        Assert.True(main.activeSelf);
        Assert.False(start.targetCamera!.activeSelf);

        ChangeCar.playEvent!.Invoke();
        host.RunFrames(3, 0.02f);
        Assert.False(main.activeSelf);
        Assert.True(start.targetCamera.activeSelf);

        car.MovePosition(new Vector3(0, 0.6f, 20f));
        host.RunFrames(3, 0.02f);
        Assert.True(main.activeSelf);
        Assert.False(start.targetCamera.activeSelf);
    }

    [Fact]
    public void ARemotePlayersCarAtTheStart_LeavesTheMainCamera()
    {
        var (host, start, main, car) = Rig();
        using var _h = host;
        // The online manager switches the drive of a remote player's copy off.
        car.GetComponent<CarController>()!.enabled = false;
        ChangeCar.playEvent!.Invoke();
        host.RunFrames(5, 0.02f);
        Assert.True(main.activeSelf);
        Assert.False(start.targetCamera!.activeSelf);
    }

    [Fact]
    public void ACarLeavingBeforeTheStart_KeepsTheMainCamera()
    {
        var (host, start, main, car) = Rig();
        using var _h = host;
        host.RunFrames(3, 0.02f);
        car.MovePosition(new Vector3(0, 0.6f, 20f));
        host.RunFrames(3, 0.02f);
        Assert.True(main.activeSelf);
        Assert.False(start.targetCamera!.activeSelf);
        Assert.False(start.isGameStarted);
    }
}
