/*
 * Checks when the view passes from the main camera to the start camera and back, and that the
 * start shot holds the whole car. Rig builds a start volume with a car already inside it, and the
 * tests raise the static play event themselves in place of a car chooser. They then step frames so
 * that physics can notice the car staying or leaving, and read which camera object is active. The
 * event is shared static state, hence the reset before each test and the common collection.
 */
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
    static (GameHost host, StartCameraCollider start, SceneObject main, RigidBody car) Rig(bool packageCar = false, Vector3? hull = null)
    {
        var host = TestHosts.Headless();
        // A fresh event is in place before the start camera is built, so listeners from an earlier
        // test cannot hear this one's start.
        ChangeCar.playEvent = new GameEvent();
        var main = new SceneObject(host, "Main Camera");
        main.AddComponent<CityDrive.Engine.Rendering.Camera>();
        StartCameraCollider start = StartCamera.Build(host, Vector3.Zero, Quaternion.Identity, main);

        var car = new SceneObject(host, "Player Car");
        // Half the default hull's height of 1.2, so that the box stands exactly on the ground
        // plane.
        car.transform.position = new Vector3(0, 0.6f, 0);
        var body = car.AddComponent<RigidBody>();
        // Kinematic, so gravity and contacts leave the car where it is and only MovePosition takes
        // it out of the volume.
        body.isKinematic = true;
        car.AddComponent<BoxCollider>().size = hull ?? new Vector3(1.8f, 1.2f, 4f);
        if (packageCar) car.AddComponent<CityDrive.Packages.VehiclePhysics.VehicleCar>();
        else car.AddComponent<CarController>();
        return (host, start, main, body);
    }

    /// <summary>
    /// Runs once for each kind of car, since the two carry different drive components.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACarAlreadyInsideWhenTheGameStarts_GetsTheStartCamera_UntilItDrivesOut(bool packageCar)
    {
        var (host, start, main, car) = Rig(packageCar);
        using var _h = host;
        // The car is inside for five frames before the event, so the switch must not depend on it
        // entering the volume afterwards.
        host.RunFrames(5, 0.02f);
        Assert.True(main.activeSelf);
        Assert.False(start.targetCamera!.activeSelf);

        ChangeCar.playEvent!.Invoke();
        host.RunFrames(3, 0.02f);
        Assert.False(main.activeSelf);
        Assert.True(start.targetCamera.activeSelf);

        // Moves 20 m along Z, clear of the volume. The frames after it let physics carry out the
        // move and report the exit.
        car.MovePosition(new Vector3(0, 0.6f, 20f));
        host.RunFrames(3, 0.02f);
        Assert.True(main.activeSelf);
        Assert.False(start.targetCamera.activeSelf);
    }

    /// <summary>
    /// An ordinary car keeps the built shot; the truck's hull (8.6 m long) is filmed from further ahead, no further out
    /// to the side, and every corner of either hull lies inside the shot with room to spare.
    /// </summary>
    [Theory]
    [InlineData(1.8f, 1.2f, 4f, false)]
    [InlineData(2.45f, 1.8f, 8.6f, true)]
    public void TheStartShot_FitsTheWholeCar_BackingAwayForABigOne(float width, float height, float length, bool backs)
    {
        var (host, start, _, car) = Rig(packageCar: true, hull: new Vector3(width, height, length));
        using var _h = host;
        // Position and field of view are read before any frame runs, so they are the values as
        // built, against which the fitted shot is compared.
        Vector3 built = start.targetCamera!.transform.position;
        var camera = start.targetCamera.GetComponent<CityDrive.Engine.Rendering.Camera>()!;
        float builtView = camera.fieldOfView;
        host.RunFrames(5, 0.02f);
        ChangeCar.playEvent!.Invoke();
        host.RunFrames(3, 0.02f);
        Assert.True(start.targetCamera.activeSelf);
        Transform shot = start.targetCamera.transform;
        Assert.Equal(backs, Vector3.Distance(shot.position, built) > 1f);
        Assert.InRange(shot.position.X, built.X - 0.01f, built.X + 0.01f);
        Assert.InRange(camera.fieldOfView, builtView, 60f);
        // The field of view is vertical, so half of it gives the upward slope of the picture's
        // edge, and the 16:9 shape widens that sideways. At 60 degrees the slopes are about 0.577
        // and 1.026.
        float tanUp = MathF.Tan(camera.fieldOfView / 2f * MathF.PI / 180f), tanSide = tanUp * 16f / 9f;
        // The three signs give the eight corners of the hull. For the 8.6 m truck they lie 4.3 m
        // before and behind its centre. The car is not rotated, so plain offsets are enough.
        foreach (float x in new[] { -0.5f, 0.5f })
            foreach (float y in new[] { -0.5f, 0.5f })
                foreach (float z in new[] { -0.5f, 0.5f })
                {
                    Vector3 local = shot.InverseTransformPoint(car.transform.position + new Vector3(x * width, y * height, z * length));
                    // Depth is checked first because a corner behind the camera could still pass
                    // the two ratio tests. The factor 0.95 keeps a twentieth of the half picture
                    // free at each edge.
                    Assert.True(local.Z > 0f && MathF.Abs(local.Y / local.Z) < tanUp * 0.95f && MathF.Abs(local.X / local.Z) < tanSide * 0.95f,
                        $"the corner at {local} is out of the shot");
                }
    }

    /// <summary>
    /// Only the drive component is disabled. Body and box still lie in the volume, so this shows
    /// that overlap alone does not bring up the start camera.
    /// </summary>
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

    /// <summary>
    /// The play event is never raised here, so the car enters and leaves the volume while the game
    /// has not started.
    /// </summary>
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
