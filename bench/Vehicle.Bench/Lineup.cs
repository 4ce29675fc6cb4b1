/*
 * Builds a small scene in code, lets the physics settle, then moves one camera through three
 * viewpoints and saves a PNG from each. Photograph registers Build as the scene's source, so the
 * ground, light, cars and camera come from loading the scene, and the main camera can be fetched
 * only after that.
 */
using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Desktop;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Vehicle.Bench;

/// <summary>The package cars parked side by side in a real window, photographed from the front and from behind.</summary>
public static class Lineup
{
    public static void Photograph(string folder)
    {
        var backend = new DesktopBackend(new DesktopOptions { width = 1280, height = 720, mute = true });
        using var host = new GameHost(backend, new GameHostOptions { randomSeed = 1, logToConsole = false });
        host.scenes.Register(-1, "lineup", SceneSource.FromCode(Build));
        host.scenes.LoadScene("lineup");
        // One and a half game seconds, so the cars, placed slightly above the ground, come to rest
        // before the first picture.
        for (int i = 0; i < 90; i++) host.Step(1f / 60f);
        Camera camera = host.rendering.mainCamera!;
        (string name, Vector3 at)[] views = [("front", new Vector3(5.5f, 2.2f, 7f)), ("rear", new Vector3(-5f, 2.2f, -7.5f)), ("side", new Vector3(10f, 1.3f, 0.5f))];
        foreach (var (view, at) in views)
        {
            camera.transform.position = at;
            camera.transform.LookAt(new Vector3(0f, 0.6f, 0f), Vector3.UnitY);
            // Steps a few frames after the move, so the picture is taken from the new viewpoint
            // and not the previous one.
            for (int i = 0; i < 3; i++) host.Step(1f / 60f);
            ScreenshotFiles.Save(host, Path.Combine(folder, $"12-lineup-{view}.png"));
            host.Step(1f / 60f);
        }
    }

    static void Build(GameHost host)
    {
        ContentLibrary lib = ContentLibrary.For(host);
        var sun = new SceneObject(host, "Sun");
        sun.transform.eulerAngles = new Vector3(50f, 35f, 0f);
        sun.AddComponent<Light>().shadows = LightShadows.Hard;
        var ground = new SceneObject(host, "Ground");
        var r = ground.AddComponent<MeshRenderer>();
        r.mesh = lib.Mesh(MeshCatalog.TrackPad);
        r.assignedMaterial = lib.palette.asphalt;
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(200f, 1f, 200f);
        // Half the box's height below zero, which puts its top face at y = 0.
        box.center = new Vector3(0f, -0.5f, 0f);
        for (int i = 0; i < PackageCarModels.All.Length; i++)
        {
            var car = PackageCarBuilder.Build(host, PackageCarModels.All[i]);
            // Three metres apart and staggered in depth: indices 0, 1 and 2 stand at x = -3, 0, 3
            // and z = 1.2, 0, -1.2, centred on the point the camera looks at.
            car.transform.position = new Vector3((i - 1) * 3f, 0.05f, (1 - i) * 1.2f);
            car.transform.eulerAngles = new Vector3(0f, -8f, 0f);
            car.sceneObject.SetActive(true);
        }
        new SceneObject(host, "Camera") { tag = Tags.MainCamera }.AddComponent<Camera>().farClipPlane = 400f;
    }
}
