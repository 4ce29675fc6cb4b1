/*
 * Checks the chase camera against a drivable package car, and the arcade car on a chassis whose
 * package car has been taken off. Most tests create a rig, add a camera with the rig's car as its
 * target, run the rig for some seconds with given throttle and steering, and measure the camera
 * from the car's position and forward direction. Where the extreme matters more than the end, a
 * callback samples the camera during the run.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Platform;
using CityDrive.Packages.VehiclePhysics;
using CityDrive.Testing.Rigs;

namespace Packages.Tests.VehiclePhysics;

[Collection(GameStatics.Name)]
public class FollowCameraAndArcadeCarTests
{
    public FollowCameraAndArcadeCarTests() => GameStatics.Reset();

    [Fact]
    public void PackageCamera_ChasesFromBehind_LooksAheadAlongTheMotion_AndSwingsRoundAfterATurn()
    {
        using var rig = new PackageCarRig();
        var o = new SceneObject(rig.host, "Package Camera");
        o.AddComponent<Camera>();
        var cam = o.AddComponent<VehicleCamera>();
        cam.target = rig.car;
        rig.Seconds(0.1f);
        Vector3 toCamera = cam.transform.position - rig.car.transform.position;
        // The projection on the car's forward direction is negative for a camera behind it, hence
        // the minus sign. The last argument compares to one decimal.
        Assert.Equal(-cam.distance, Vector3.Dot(toCamera, rig.car.transform.forward), 1);
        Assert.Equal(cam.height, toCamera.Y, 1);

        rig.Seconds(4f, 1f);
        Vector3 look = cam.transform.forward;
        // The cosine between the line to the car and the line of sight. The bounds of 0.9999 and
        // 0.95 allow roughly 1° to 18°, so the camera looks off the car but keeps it near the
        // middle.
        float aheadOfCar = Vector3.Dot(Vector3.Normalize(rig.car.transform.position - cam.transform.position), look);
        Assert.True(aheadOfCar < 0.9999f && aheadOfCar > 0.95f, "the camera looks past the car along its motion");
        // At speed the real field of view must be wider than the one set on the follow camera.
        Assert.True(o.GetComponent<Camera>()!.fieldOfView > cam.fieldOfView);

        rig.Seconds(3f, 0.4f, 1f);
        // Points from the camera to the car. With the height removed, a product above 0.5 keeps it
        // within about 60° of the car's heading.
        Vector3 behind = Vector3.Normalize(rig.car.transform.position - cam.transform.position);
        Assert.True(Vector3.Dot(new Vector3(behind.X, 0, behind.Z), rig.car.transform.forward) > 0.5f, "still behind the car after the turn");
    }

    [Fact]
    public void PackageCamera_FollowsATruckFromFurtherBackAndHigher_SoItsLoadBedDoesNotFillTheView()
    {
        using var rig = new PackageCarRig();
        var truck = rig.AddCar(CityDrive.Content.Cars.PackageCarModels.Truck, new Vector3(20f, 0f, 0f));
        var cam = new SceneObject(rig.host, "Package Camera").AddComponent<VehicleCamera>();
        (float back, float up) Place(VehicleCar car)
        {
            // The same camera is handed from one car to the next, so it must take up the truck's
            // distance within a tenth of a second.
            cam.target = car;
            rig.Seconds(0.1f);
            Vector3 to = cam.transform.position - car.transform.position;
            return (-Vector3.Dot(to, car.transform.forward), to.Y);
        }
        var (carBack, carUp) = Place(rig.car);
        Assert.Equal(cam.distance, carBack, 1);
        var (truckBack, truckUp) = Place(truck);
        var hull = truck.GetComponent<BoxCollider>()!;
        // How far the hull reaches behind the car's origin: a hull 6 m long with its centre 0.5 m
        // forward ends 2.5 m back.
        float tail = hull.size.Z / 2f - hull.center.Z;
        Assert.True(truckBack > tail + 4f, $"{truckBack} m behind a truck whose tail is {tail} m back");
        Assert.True(truckUp > carUp + 0.5f);
    }

    [Fact]
    public void PackageCamera_NeverFallsInsideTheCar_ReversingOrTurningTightly()
    {
        using var rig = new PackageCarRig();
        var cam = new SceneObject(rig.host, "Package Camera").AddComponent<VehicleCamera>();
        cam.target = rig.car;
        float closest = float.MaxValue;
        void Watch()
        {
            Vector3 d = cam.transform.position - rig.car.transform.position;
            // Measured flat, because the camera's height would otherwise hide that it had come in
            // over the car.
            closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
        }
        rig.Seconds(4f, -1f, 0f, Watch);
        Assert.True(rig.forwardSpeed < -3f, $"the car reversed at {rig.forwardSpeed} m/s");
        // Full throttle and full left lock straight after reversing, so the car changes direction
        // and then circles tightly while the camera swings round.
        rig.Seconds(6f, 1f, -1f, Watch);
        // The camera may come in to 80 % of its set distance, with 1 cm to spare for rounding.
        Assert.True(closest >= cam.distance * 0.8f - 0.01f, $"the camera came within {closest} m");
    }

    [Fact]
    public void PackageCamera_WithAWallBehindTheCar_ComesInAlongItsLineBeforeTheWall_AndEasesBackOutOnceItIsGone()
    {
        using var rig = new PackageCarRig();
        var cam = new SceneObject(rig.host, "Package Camera").AddComponent<VehicleCamera>();
        cam.target = rig.car;
        rig.Seconds(0.2f);
        // Position and direction are taken once and used for all measurements, which works because
        // the car stands still throughout this test.
        Vector3 car = rig.car.transform.position, back = -rig.car.transform.forward;
        float Behind() => Vector3.Dot(cam.transform.position - car, back);
        Assert.Equal(cam.distance, Behind(), 1);
        Vector3 free = cam.transform.position;

        var wall = new SceneObject(rig.host, "Wall");
        wall.transform.position = car + back * 4f;
        wall.transform.rotation = rig.car.transform.rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(12f, 8f, 0.4f);
        rig.Seconds(0.02f);
        // The wall's centre is 4 m back and it is 0.4 m thick, so its near face is at 3.8 m. The
        // camera must stay 0.45 m clear of that, at 3.35 m or less, within the first moment.
        Assert.InRange(Behind(), 1f, 4f - 0.2f - 0.45f);
        Vector3 look = car + Vector3.UnitY * (cam.lookHeight + VehicleCamera.PullInLift);
        // The difference of two unit vectors from the same look point. A length of 0.02 is about
        // 1°, so the camera may move along its line but hardly off it.
        Vector3 onLine = Vector3.Normalize(cam.transform.position - look) - Vector3.Normalize(free - look);
        Assert.True(onLine.Length() < 0.02f, $"the camera left its line to the car by {onLine}");
        rig.Seconds(1f);
        // The same bounds after a full second, so the camera does not drift back into the wall
        // while it stays there.
        Assert.InRange(Behind(), 1f, 4f - 0.2f - 0.45f);

        wall.Destroy();
        float last = Behind(), largestStep = 0f;
        // Tracks the largest change between two samples; a camera that snapped back would reach
        // its distance too, but in one big step.
        rig.Seconds(3f, 0f, 0f, () =>
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(Behind() - last));
            last = Behind();
        });
        Assert.True(largestStep < 0.25f, $"the camera went back out by {largestStep} m in one frame");
        Assert.Equal(cam.distance, Behind(), 1);
    }

    [Fact]
    public void PackageCamera_WithoutATarget_StaysWhereItIs()
    {
        // A bare host is enough, since there is no car to follow.
        using var host = TestHosts.Headless();
        var cam = new SceneObject(host, "Package Camera").AddComponent<VehicleCamera>();
        cam.transform.position = new Vector3(1, 2, 3);
        host.RunFrames(5, 0.02f);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);
        Assert.Null(cam.target);
    }

    [Fact]
    public void ArcadeCar_StandsOnItsHandbrakeUntilThePlayerDrivesIt()
    {
        using var rig = new PackageCarRig();
        // An arcade car on the same kind of chassis, without the package car or its adapter.
        var chassis = rig.AddCar(CityDrive.Content.Cars.PackageCarModels.Sedan, new Vector3(8f, 0f, 0f));
        // The wheels and the body are fetched first, as they are reached through the package car
        // that is about to be removed.
        WheelCollider[] front = chassis.frontWheels, rear = chassis.rearWheels;
        SceneObject chassisObject = chassis.sceneObject;
        RigidBody body = chassis.body!;
        // The chassis stays off while its driving component is exchanged, and the arcade car gets
        // its wheels before it is switched on.
        chassisObject.SetActive(false);
        RemovePackageCar(chassis);
        rig.Seconds(0.02f);
        var arcade = chassisObject.AddComponent<ArcadeCar>();
        arcade.steeredWheels = front;
        arcade.drivenWheels = rear;
        arcade.handbrakeWheels = rear;
        chassisObject.SetActive(true);
        IArcadeCar car = arcade;

        // Throttle and steering are both held fully on, so it is the car that refuses them: no
        // motor torque, the handbrake on the rear wheels and hardly any movement.
        rig.Seconds(1f, 1f, 1f);
        Assert.Equal(0f, rear[0].motorTorque);
        Assert.Equal(arcade.handbrakeTorque, rear[0].brakeTorque);
        Assert.True(body.velocity.Length() < 0.1f);

        car.isPlayerDriven = true;
        car.handbrake = false;
        // The same input as before, so the difference comes only from the two properties just set.
        rig.Seconds(2f, 1f, 1f);
        Assert.Equal(arcade.motorTorque, rear[0].motorTorque);
        Assert.Equal(arcade.maxSteerAngle, front[0].steerAngle);
        Assert.True(body.velocity.Length() > 3f);
    }

    /// <summary>Takes the package car and its adapter off the chassis, so only the arcade car drives it.</summary>
    static void RemovePackageCar(VehicleCar chassis)
    {
        chassis.GetComponent<CityDrive.Game.RealisticCarAdapter>()!.Destroy();
        chassis.Destroy();
    }
}
