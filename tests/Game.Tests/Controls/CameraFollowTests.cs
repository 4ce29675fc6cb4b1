/*
 * Checks the chase camera from its easing to its hand-overs. One group uses Rig and sets the
 * multiplier by hand to test the eased move to an offset in the car's frame, the pull-in before a
 * wall and the height floor. The other scripts key presses by frame number and follows the
 * opening: the camera is slowed until the first throttle, then gives way to a package camera if
 * the target carries a package car. Later changes of target choose between the two cameras again.
 * The probe classes at the end record what the camera writes to them.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.VirtualAxes;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Controls;

public class CameraFollowTests
{
    /// <summary>
    /// Places the car at (5, 2, 5) facing +X, so an offset of (0, 2, -6) in its frame means the
    /// world spot (-1, 4, 5). The caller owns the host and disposes of it, which the tests do
    /// through a using declaration.
    /// </summary>
    static (GameHost host, CameraFollow cam, Transform car) Rig(Vector3 offset, float multiplier)
    {
        var host = TestHosts.Headless();
        var car = new SceneObject(host, "car").transform;
        car.position = new Vector3(5, 2, 5);
        car.eulerAngles = new Vector3(0, 90, 0);
        var camObject = new SceneObject(host, "cam");
        camObject.transform.position = new Vector3(0, 10, 0);
        var cam = camObject.AddComponent<CameraFollow>();
        cam.follow = true;
        cam.target = car;
        cam.offset = offset;
        cam.lerpPositionMultiplier = multiplier;
        return (host, cam, car);
    }

    [Fact]
    public void AtMultiplier60_LandsExactlyOnTheSpotInTheTargetsFrame()
    {
        var (host, cam, car) = Rig(new Vector3(0, 2, -6), 60f);
        using var _ = host;
        // The opening sequence slows the camera until the first throttle; skip it for this step.
        host.Step(0.02f);
        // Set again because the opening replaced it during the first step. At 60 a step of 0.02 s
        // gives a share of 1.2, which has to be capped at 1 for the camera to land on the spot
        // instead of 20 percent beyond it.
        cam.lerpPositionMultiplier = 60f;
        host.Step(0.02f);
        // Facing +X, "behind" is -X.
        Assert.True(Vector3.Distance(new Vector3(-1, 4, 5), cam.transform.position) < 1e-4f, cam.transform.position.ToString());
    }

    [Fact]
    public void AWallBetweenTheCarAndItsSpot_BringsTheCameraInAlongTheLine_AndItEasesBackOutOnceTheWallIsGone()
    {
        var (host, cam, car) = Rig(new Vector3(0, 2, -6), 60f);
        using var _ = host;
        var wall = new SceneObject(host, "wall");
        // The wall fills x from 1.8 to 2.2, between the car at x = 5 and the camera's spot at x =
        // -1, and is wide and tall enough to cut the line between them.
        wall.transform.position = new Vector3(2, 3, 5);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.4f, 10, 10);
        host.Step(0.02f);
        cam.lerpPositionMultiplier = 60f;
        host.RunFrames(3, 0.02f);
        // Facing +X the spot is (-1, 4, 5); the wall's face towards the car is at x = 2.2.
        Vector3 pivot = car.position + Vector3.UnitY, spot = new(-1, 4, 5);
        Vector3 at = cam.transform.position;
        // The camera has to keep at least 0.45 from the wall's face, so x is 2.65 or more, and
        // stay short of the pivot at x = 5.
        Assert.InRange(at.X, 2.2f + 0.45f, 4.5f);
        // Comparing unit vectors tests the direction alone: the camera may come closer along the
        // line from the pivot but not slide off it.
        Assert.True((Vector3.Normalize(at - pivot) - Vector3.Normalize(spot - pivot)).Length() < 1e-3f, $"camera at {at}, off its line");

        wall.Destroy();
        host.Step(0.02f);
        // At this multiplier an unblocked camera reaches its spot in one step, so being still
        // beyond x = 2 shows that the way back out is eased separately from the ordinary follow.
        Assert.True(cam.transform.position.X > 2f, "the camera eases out, it does not jump back");
        // 150 frames of 0.02 s give the easing 3 s to finish.
        host.RunFrames(150, 0.02f);
        Assert.True(Vector3.Distance(spot, cam.transform.position) < 0.05f, cam.transform.position.ToString());
    }

    [Fact]
    public void OffsetBelowTheCar_NeverPutsTheCameraBelowIt()
    {
        // The offset asks for a height of 2 - 5 = -3, below the car at 2. The camera starts at 10,
        // and checking each of 200 steps catches a dip on the way down as well as a wrong resting
        // height.
        var (host, cam, car) = Rig(new Vector3(0, -5, -6), 1f);
        using var _ = host;
        for (int i = 0; i < 200; i++)
        {
            host.Step(0.02f);
            Assert.True(cam.transform.position.Y >= car.position.Y - 1e-5f);
        }
    }

    [Fact]
    public void DefaultMultipliers_CoverTwoPercentPerStep_AndTurnTowardsTheTarget()
    {
        var (host, cam, car) = Rig(new Vector3(0, 0, 0), 1f);
        using var _ = host;
        cam.offset = new Vector3(0, 8, 0);
        host.Step(0.02f);
        cam.StopAllRoutines(); // leave the opening sequence's slow swing
        // Restores the plain speed, since the stopped opening leaves its slowed value behind.
        cam.lerpPositionMultiplier = 1f;
        Vector3 before = cam.transform.position;
        host.Step(0.02f);
        Vector3 wanted = car.position + new Vector3(0, 8, 0);
        // A step covers multiplier times frame time of the remaining distance: 1 × 0.02, or two
        // percent.
        Vector3 expected = before + (wanted - before) * 0.02f;
        Assert.True(Vector3.Distance(expected, cam.transform.position) < 1e-4f);
        Quaternion before2 = cam.transform.rotation;
        Vector3 toCar = Vector3.Normalize(car.position - cam.transform.position);
        host.Step(0.02f);
        // Both angles are taken against the same direction, fixed before the step, so the test
        // asks only that the turn goes the right way, not how far.
        Assert.True(Vec3.Angle(cam.transform.forward, toCar) < Vec3.Angle(Vector3.Transform(Vector3.UnitZ, before2), toCar));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OpeningSequence_SlowsUntilFirstThrottle_ThenHandsOverAndStopsShowing(bool axesAfterStart)
    {
        // The throttle goes down in frame 4. One step and two more frames pass with the camera
        // still drawing, and the fourth must do the whole hand-over.
        var script = new InputScript().HoldKey(4, 10, Key.Up);
        using var host = TestHosts.Headless(script);
        if (!axesAfterStart) DesktopAxes.Install(host);
        var carObject = new SceneObject(host, "car");
        var packageCar = carObject.AddComponent<VehicleProbe>();
        var packageCamObject = new SceneObject(host, "package cam");
        // Starts switched off, so finding it active later proves that the hand-over switched it
        // on.
        packageCamObject.SetActive(false);
        var packageCam = packageCamObject.AddComponent<PackageCameraProbe>();
        var cam = new SceneObject(host, "cam").AddComponent<CameraFollow>();
        var view = cam.sceneObject.AddComponent<Camera>();
        cam.target = carObject.transform;
        cam.lerpPositionMultiplier = 7f;
        cam.newPackageCamera = packageCamObject;

        host.Step(0.02f);
        // The opening runs at 0.5 and has to remember the 7 set above, which comes back with the
        // throttle.
        Assert.Equal(0.5f, cam.lerpPositionMultiplier);
        // The camera has started: axes registered now are still the ones it waits on.
        if (axesAfterStart) DesktopAxes.Install(host);
        host.RunFrames(2, 0.02f);
        Assert.True(view.enabled);
        host.Step(0.02f); // throttle pressed this frame
        Assert.Equal(7f, cam.lerpPositionMultiplier);
        Assert.True(packageCamObject.activeSelf);
        Assert.Same(packageCar, packageCam.target);
        Assert.False(view.enabled);
    }

    [Fact]
    public void OpeningSequence_SwitchedOffAndOnAgain_StillHandsOverAndRestoresTheMultiplier()
    {
        // Eight frames pass before the throttle in frame 12: two on, four off, two on again. The
        // last five take the run to frame 13.
        var script = new InputScript().HoldKey(12, 10, Key.Up);
        using var host = TestHosts.Headless(script);
        DesktopAxes.Install(host);
        var carObject = new SceneObject(host, "car");
        var packageCar = carObject.AddComponent<VehicleProbe>();
        var packageCamObject = new SceneObject(host, "package cam");
        packageCamObject.SetActive(false);
        var packageCam = packageCamObject.AddComponent<PackageCameraProbe>();
        var cam = new SceneObject(host, "cam").AddComponent<CameraFollow>();
        cam.target = carObject.transform;
        cam.lerpPositionMultiplier = 7f;
        cam.newPackageCamera = packageCamObject;

        host.RunFrames(2, 0.02f);
        cam.sceneObject.SetActive(false); // the start camera shows the waiting car
        host.RunFrames(4, 0.02f);
        cam.sceneObject.SetActive(true);
        host.RunFrames(2, 0.02f);
        // The opening is running again at 0.5. The later check for 7 fails if this second start
        // takes the slowed 0.5 for the value to restore.
        Assert.Equal(0.5f, cam.lerpPositionMultiplier);
        host.RunFrames(5, 0.02f); // throttle from frame 12
        Assert.Equal(7f, cam.lerpPositionMultiplier);
        Assert.Same(packageCar, packageCam.target);
        Assert.True(packageCamObject.activeSelf);
    }

    [Fact]
    public void OpeningSequence_KeepsFollowing_WhenTheTargetHasNoPackageCar()
    {
        var script = new InputScript().HoldKey(1, 10, Key.Up);
        using var host = TestHosts.Headless(script);
        DesktopAxes.Install(host);
        // Carries no package car, so the throttle held from frame 1 must not switch the package
        // camera on: it would have nothing to film.
        var ownCar = new SceneObject(host, "own car");
        var packageCamObject = new SceneObject(host, "package cam");
        packageCamObject.SetActive(false);
        packageCamObject.AddComponent<PackageCameraProbe>();
        var cam = new SceneObject(host, "cam").AddComponent<CameraFollow>();
        cam.follow = true;
        cam.target = ownCar.transform;
        cam.offset = new Vector3(0, 2, -6);
        cam.newPackageCamera = packageCamObject;

        host.RunFrames(3, 0.02f);
        // A jump of 40 m, followed by 1.2 s of frames; getting past z = 20 shows that this camera
        // still follows after the opening has ended.
        ownCar.transform.position = new Vector3(0, 0, 40);
        host.RunFrames(60, 0.02f);
        Assert.False(packageCamObject.activeSelf);
        Assert.True(cam.transform.position.Z > 20f, $"camera at {cam.transform.position}");
    }

    [Fact]
    public void AfterTheOpening_ANewTarget_IsFilmedByTheCameraThatSuitsIt()
    {
        // The throttle is pressed only at the start, so the switches further down must come from
        // the change of target and not from another press.
        var script = new InputScript().HoldKey(1, 3, Key.Up);
        using var host = TestHosts.Headless(script);
        DesktopAxes.Install(host);
        var first = new SceneObject(host, "first").AddComponent<VehicleProbe>();
        var second = new SceneObject(host, "second").AddComponent<VehicleProbe>();
        var own = new SceneObject(host, "own car");
        var packageCamObject = new SceneObject(host, "package cam");
        packageCamObject.SetActive(false);
        var packageCam = packageCamObject.AddComponent<PackageCameraProbe>();
        var cam = new SceneObject(host, "cam").AddComponent<CameraFollow>();
        var view = cam.sceneObject.AddComponent<Camera>();
        (cam.follow, cam.target, cam.newPackageCamera) = (true, first.transform, packageCamObject);
        host.RunFrames(5, 0.02f);
        Assert.Same(first, packageCam.target);

        // Once the opening is over, a new target with a package car is passed on within one frame,
        // and this camera's own view stays off.
        cam.target = second.transform;
        host.Step(0.02f);
        Assert.Same(second, packageCam.target);
        Assert.False(view.enabled);

        // This car has no package car, so the package camera goes off and the chase view returns;
        // going back to the first car reverses both.
        cam.target = own.transform;
        host.Step(0.02f);
        Assert.False(packageCamObject.activeSelf);
        Assert.True(view.enabled);
        own.transform.position = new Vector3(0, 0, 40);
        host.RunFrames(60, 0.02f);
        Assert.True(cam.transform.position.Z > 20f, $"camera at {cam.transform.position}");

        cam.target = first.transform;
        host.Step(0.02f);
        Assert.True(packageCamObject.activeSelf);
        Assert.Same(first, packageCam.target);
    }

    [Fact]
    public void SetTargetIndex_WrapsAround_AndGivesOnlyThatCarToThePlayer()
    {
        using var host = TestHosts.Headless();
        var cars = Enumerable.Range(0, 3).Select(i => new SceneObject(host, $"car{i}").AddComponent<ArcadeCarProbe>()).ToArray();
        var cam = new SceneObject(host, "cam").AddComponent<CameraFollow>();
        cam.targets = cars.Select(c => c.transform).ToList();
        // Three cars, so index 5 wraps to 5 % 3 = 2.
        cam.SetTargetIndex(5);
        Assert.Same(cars[2].transform, cam.target);
        Assert.Same(cars[2], cam.vehicle);
        // The chosen car is player-driven with its handbrake off; the others get the opposite,
        // which keeps them parked.
        Assert.Equal([(false, true), (false, true), (true, false)], cars.Select(c => (c.isPlayerDriven, c.handbrake)));
        // Negative indexes throw instead of wrapping, so a caller stepping back from car 0 has to
        // pass 2, not -1.
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.SetTargetIndex(-1));
    }

    sealed class ArcadeCarProbe : Behaviour, IArcadeCar
    {
        public bool isPlayerDriven { get; set; }
        public bool handbrake { get; set; }
    }

    sealed class PackageCameraProbe : Behaviour, IPackageCamera
    {
        public IVehicleCar? target { get; set; }
        public float orbitYaw { get; set; }
        public float orbitLift { get; set; }
    }

    /// <summary>Only identity matters here: the hand-over passes the car found on the target.</summary>
    sealed class VehicleProbe : Behaviour, IVehicleCar
    {
        public float throttleInput { get; set; }
        public float brakeInput { get; set; }
        public float steerInput { get; set; }
        public float speed => 0f;
        public float fuelTank { get; set; }
        public float fuelTankCapacity => 0f;
        public bool engineRunning => false;
        public float engineRPM => 0f;
        public float rawEngineRPM => 0f;
        public float minEngineRPM => 0f;
        public float maxEngineRPM => 0f;
        public int currentGear => 0;
        public int gearCount => 0;
        public bool isShifting => false;
        public GameEvent ShiftEvent { get; } = new();
        public bool counterSteering { get; set; }
        public float stabilitySlip { get; set; }
        public void StartEngine() { }
        public void KillEngine() { }
        public void Repair() { }
        public GameEvent repairing { get; } = new();
    }
}
