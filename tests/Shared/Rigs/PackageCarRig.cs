using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game.Platform;
using CityDrive.Packages.VehiclePhysics;
using CityDrive.Packages.VirtualAxes;

namespace CityDrive.Testing.Rigs;

/// <summary>
/// A vehicle-package car of one of the game's models on flat ground, driven through the virtual axes and its adapter,
/// one physics step per frame.
/// </summary>
public sealed class PackageCarRig : IDisposable
{
    public const float Step = 0.02f;

    public readonly GameHost host = TestHosts.Headless();
    public readonly IAxisSource vertical, horizontal;
    public readonly VehicleCar car;

    public PackageCarRig(PackageCarModel? model = null)
    {
        var axes = VirtualAxisInput.Install(host);
        vertical = axes.CreateSource(VirtualAxisNames.Vertical);
        horizontal = axes.CreateSource(VirtualAxisNames.Horizontal);
        axes.Track(vertical);
        axes.Track(horizontal);
        var ground = new SceneObject(host, "Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(1000f, 1f, 1000f);
        car = AddCar(model ?? PackageCarModels.Hatchback, Vector3.Zero);
        Seconds(1f);
    }

    public VehicleCar AddCar(PackageCarModel model, Vector3 at)
    {
        VehicleCar c = PackageCarBuilder.Build(host, model);
        c.transform.position = at + new Vector3(0f, 0.05f, 0f);
        c.sceneObject.SetActive(true);
        return c;
    }

    public RigidBody body => car.body!;
    public float forwardSpeed => Vector3.Dot(body.velocity, car.transform.forward);

    /// <summary>Holds the axes for a time, one physics step a frame, optionally watching every step.</summary>
    public void Seconds(float seconds, float pedal = 0f, float steer = 0f, Action? eachStep = null)
    {
        vertical.value = pedal;
        horizontal.value = steer;
        for (int i = 0, n = (int)MathF.Round(seconds / Step); i < n; i++)
        {
            host.Step(Step);
            eachStep?.Invoke();
        }
    }

    public void Dispose() => host.Dispose();
}
