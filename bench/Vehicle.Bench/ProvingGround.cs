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

    /// <summary>A fixed obstacle: a box of the size, its base centred at the point, turned about the vertical (degrees).</summary>
    public void AddObstacle(string name, Vector3 at, Vector3 size, float heading = 0f)
    {
        var o = new SceneObject(host, name);
        o.transform.position = at + new Vector3(0f, size.Y / 2f, 0f);
        o.transform.eulerAngles = new Vector3(0f, heading, 0f);
        o.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>Speed along the car's nose, m/s.</summary>
    public float forwardSpeed => Vector3.Dot(body.velocity, car.transform.forward);

    /// <summary>The car's sideslip in degrees: the angle between its nose and its motion over the ground.</summary>
    public float sideslip
    {
        get
        {
            Vector3 local = Vector3.Transform(body.velocity, Quaternion.Inverse(car.transform.rotation));
            return MathF.Atan2(local.X, MathF.Abs(local.Z)) * 180f / MathF.PI;
        }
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
        Hold(pedal, steer);
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++)
        {
            host.Step(Step);
            eachStep?.Invoke();
            if (until != null && until()) return;
        }
    }

    /// <summary>Sets the pedal and the steering from the next step on (for a driver that changes them while it runs).</summary>
    public void Hold(float pedal, float steer)
    {
        vertical.value = pedal;
        horizontal.value = steer;
    }

    public void Dispose() => host.Dispose();
}
