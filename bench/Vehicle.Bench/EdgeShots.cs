using System.Numerics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.Desktop;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.VirtualAxes;

namespace CityDrive.Vehicle.Bench;

/// <summary>
/// A package car in the city in a real window, seen through the game's own cameras: driven by the game's bot round
/// the corners downtown at city speed (a shot a second), and driven flat out north at the city's edge (a shot as it
/// reaches the barrier and one from beside it). Prints where the car went.
/// </summary>
public static class EdgeShots
{
    const float Dt = 1f / 60f;

    public static void Photograph(string folder, string carName)
    {
        Directory.CreateDirectory(folder);
        Corners(folder, carName);
        Edge(folder, carName);
    }

    static (GameHost host, RigidBody body, VirtualAxisInput axes) Open(string carName)
    {
        var backend = new DesktopBackend(new DesktopOptions { width = 1280, height = 720, mute = true });
        var host = new GameHost(backend, new GameHostOptions { randomSeed = 1, logToConsole = false });
        VirtualAxisInput axes = DesktopAxes.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene("city");
        host.Step(Dt);
        var chooser = host.FindComponent<ChangeCar>()!;
        chooser.selectedCar = chooser.cars.FindIndex(c => c.name == carName);
        chooser.Play();
        DamageShots.Run(host, 0.5f);
        return (host, chooser.cars[chooser.selectedCar].GetComponent<RigidBody>()!, axes);
    }

    static void Corners(string folder, string carName)
    {
        var (host, body, _) = Open(carName);
        using var _h = host;
        BotDriver.Install(host);
        for (int s = 0; s < 40; s++)
        {
            DamageShots.Run(host, 1f);
            Console.WriteLine($"  {s + 1} s: {body.position:F1}, {body.velocity.Length() * 3.6f:F0} km/h, turning {body.angularVelocity.Y * 57.3f:F0} deg/s");
            if (s >= 8 && s % 2 == 0) DamageShots.Shot(host, folder, $"34-corner-{s + 1:00}s");
        }
    }

    static void Edge(string folder, string carName)
    {
        var (host, body, axes) = Open(carName);
        using var _h = host;
        IAxisSource throttle = axes.CreateSource(VirtualAxisNames.Vertical);
        axes.Track(throttle);
        // In the connector street's northbound lane, heading for the ring road and the barrier beyond it.
        body.position = new Vector3(144f + 1.75f, 0.4f, 330f);
        body.rotation = Quaternion.Identity;
        throttle.value = 1f;
        for (int s = 0; s < 14; s++)
        {
            DamageShots.Run(host, 1f);
            Console.WriteLine($"  {s + 1} s: {body.position:F1}, {body.velocity.Length() * 3.6f:F0} km/h");
            if (s is 3 or 5 or 13) DamageShots.Shot(host, folder, $"34-edge-{s + 1:00}s");
        }
        var photo = new SceneObject(host, "Photo Camera").AddComponent<Camera>();
        photo.depth = 100f;
        photo.farClipPlane = 500f;
        photo.transform.position = body.position + new Vector3(-9f, 4f, -6f);
        photo.transform.LookAt(body.position + new Vector3(0f, 0.5f, 4f), Vector3.UnitY);
        DamageShots.Shot(host, folder, "34-edge-side");
    }
}
