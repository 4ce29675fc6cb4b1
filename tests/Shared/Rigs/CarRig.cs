using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.VirtualAxes;

namespace CityDrive.Testing.Rigs;

/// <summary>
/// A player car on flat ground with the HUD it looks for (speed and fuel read-outs, refuel button) and the main
/// camera with its chase camera. The two axes are fed by sources the test sets.
/// </summary>
public sealed class CarRig : IDisposable
{
    public readonly GameHost host;
    public readonly Palette palette;
    public readonly IAxisSource throttle, steering;
    public readonly Text speedText, reverseText, fuelText;
    public readonly Image revBar;
    public readonly SceneObject fuelButton;
    public readonly Camera camera;
    public readonly CameraFollow follow;
    public CarController car = null!;

    public const float Frame = 1f / 60f;

    public CarRig(bool withCar = true)
    {
        host = TestHosts.Headless();
        palette = ContentLibrary.For(host).palette;
        var axes = VirtualAxisInput.Install(host);
        throttle = axes.CreateSource(VirtualAxisNames.Vertical);
        steering = axes.CreateSource(VirtualAxisNames.Horizontal);
        axes.Track(throttle);
        axes.Track(steering);

        var ground = new SceneObject(host, "Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(600, 1, 600);

        speedText = Hud(HudTags.SpeedText).AddComponent<Text>();
        reverseText = Hud(HudTags.ReverseText).AddComponent<Text>();
        fuelText = Hud(HudTags.FuelText).AddComponent<Text>();
        fuelButton = Hud(HudTags.FuelButton);
        revBar = Hud(HudTags.RevImage).AddComponent<Image>();
        revBar.fillAmount = 0f;
        var camObject = new SceneObject(host, "Main Camera") { tag = Tags.MainCamera };
        camObject.transform.position = new Vector3(0, 3, -8);
        camera = camObject.AddComponent<Camera>();
        follow = camObject.AddComponent<CameraFollow>();
        follow.offset = new Vector3(0, 2.5f, -6.5f);
        follow.follow = true;

        if (withCar) car = AddCar("Player Car", Vector3.Zero);
    }

    public CarController AddCar(string name, Vector3 position, Quaternion? rotation = null)
    {
        CarController c = CarModelBuilder.Build(host, name);
        c.transform.SetPositionAndRotation(position + new Vector3(0, 0.1f, 0), rotation ?? Quaternion.Identity);
        follow.target ??= c.transform;
        c.sceneObject.SetActive(true);
        return c;
    }

    SceneObject Hud(string tag) => new(host, tag) { tag = tag };

    public RigidBody body => car.car!;

    public void Frames(int n) => host.RunFrames(n, Frame);

    /// <summary>
    /// One frame with game time frozen: no physics step moves the car, so the frame step sees exactly the velocity
    /// the test set, and nothing is burnt or eased.
    /// </summary>
    public void FrozenFrame(Vector3 velocity)
    {
        float scale = host.time.timeScale;
        host.time.timeScale = 0f;
        body.velocity = velocity;
        host.Step(Frame);
        host.time.timeScale = scale;
    }

    public float[] MotorTorques => [car.wheelFL!.motorTorque, car.wheelFR!.motorTorque, car.wheelRL!.motorTorque, car.wheelRR!.motorTorque];
    public float[] BrakeTorques => [car.wheelFL!.brakeTorque, car.wheelFR!.brakeTorque, car.wheelRL!.brakeTorque, car.wheelRR!.brakeTorque];

    public void Dispose() => host.Dispose();
}
