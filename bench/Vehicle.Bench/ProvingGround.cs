using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game.Platform;
using CityDrive.Packages.VehiclePhysics;
using CityDrive.Packages.VirtualAxes;

namespace CityDrive.Vehicle.Bench;

/// <summary>
/// One car on a flat, endless-enough pad on a headless host, driven through the game's own path: the virtual axes,
/// the adapter, the package car. Steps at the game's physics rate, one step a frame.
/// </summary>
public sealed class ProvingGround : IDisposable
{
    public const float Step = 0.02f;

    public readonly GameHost host;
    public readonly VehicleCar car;
    readonly IAxisSource vertical, horizontal;

    public ProvingGround(PackageCarModel model)
    {
        host = new GameHost(new HeadlessBackend(), new GameHostOptions { logToConsole = false, randomSeed = 1 });
        var axes = VirtualAxisInput.Install(host);
        vertical = axes.CreateSource(VirtualAxisNames.Vertical);
        horizontal = axes.CreateSource(VirtualAxisNames.Horizontal);
        axes.Track(vertical);
        axes.Track(horizontal);

        var ground = new SceneObject(host, "Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(8000f, 1f, 8000f);

        car = PackageCarBuilder.Build(host, model);
        car.transform.position = new Vector3(0f, 0.05f, -3500f);
        car.sceneObject.SetActive(true);
        Run(1.5f, 0f, 0f); // settle on the springs
    }

    public RigidBody body => car.body!;
    public float time => host.time.time;
    public float kmh => car.speedKmh;
    public Vector3 position => car.transform.position;

    /// <summary>Roll angle in degrees: 0 upright, 90 on its side.</summary>
    public float roll => MathF.Acos(Math.Clamp(Vector3.Dot(car.transform.up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Holds the pedal (-1..1, as the "Vertical" axis) and the steering for some seconds, or until a stop condition.</summary>
    public void Run(float seconds, float pedal, float steer, Func<bool>? until = null, Action? eachStep = null)
    {
        vertical.value = pedal;
        horizontal.value = steer;
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++)
        {
            host.Step(Step);
            eachStep?.Invoke();
            if (until != null && until()) return;
        }
    }

    public void Dispose() => host.Dispose();
}
