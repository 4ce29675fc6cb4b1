using System.Numerics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.Desktop;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.SkidMarks;
using CityDrive.Packages.VehiclePhysics;
using CityDrive.Packages.VirtualAxes;

namespace CityDrive.Vehicle.Bench;

/// <summary>
/// Skid marks, crash damage, repair and a loose post in the game's own scenes, in a real window: on the test track the
/// first car is braked hard from speed and thrown through a full-lock turn; on a fresh track it is driven into the
/// north wall, photographed from in front and repaired with the HUD's Repair button; in the city it is driven into
/// the nearest loose post. A photo camera (drawn over the game's camera, under the same HUD) frames each shot. Prints what happened.
/// </summary>
public static class DamageShots
{
    const float Dt = 1f / 60f;

    /// <summary>Takes the shots of the named parts ("skids", "crash", "post"), or of all three.</summary>
    public static void Photograph(string folder, IReadOnlyCollection<string> parts)
    {
        Directory.CreateDirectory(folder);
        bool Wanted(string part) => parts.Count == 0 || parts.Contains(part);
        if (Wanted("skids")) Skids(folder);
        if (Wanted("crash")) Crash(folder);
        if (Wanted("post")) City(folder);
    }

    static (GameHost host, IAxisSource throttle, IAxisSource steering) Open(string scene)
    {
        var backend = new DesktopBackend(new DesktopOptions { width = 1280, height = 720, mute = true });
        var host = new GameHost(backend, new GameHostOptions { randomSeed = 1, logToConsole = false });
        VirtualAxisInput axes = DesktopAxes.Install(host);
        IAxisSource throttle = axes.CreateSource(VirtualAxisNames.Vertical), steering = axes.CreateSource(VirtualAxisNames.Horizontal);
        axes.Track(throttle);
        axes.Track(steering);
        ContentScenes.Register(host);
        host.scenes.LoadScene(scene);
        Run(host, 1f);
        return (host, throttle, steering);
    }

    static void Skids(string folder)
    {
        var (host, throttle, steering) = Open("track");
        using var _ = host;
        VehicleCar car = host.FindComponents<VehicleCar>().First(c => c.sceneObject.activeInHierarchy);
        RigidBody body = car.body!;
        throttle.value = 1f;
        Run(host, 5f);
        Console.WriteLine($"braking from {body.velocity.Length() * 3.6f:F0} km/h");
        throttle.value = -1f;
        Until(host, 10f, () => Vector3.Dot(body.velocity, car.transform.forward) < 0.3f);
        throttle.value = 0f;
        Run(host, 0.3f);
        Console.WriteLine($"skid marks after braking: {Marks(host)}");
        Camera photo = PhotoCamera(host);
        Frame(photo, car.transform, new Vector3(2.5f, 3.2f, 3.5f), new Vector3(0f, 0f, -9f));
        Shot(host, folder, "13-skid-braking");
        photo.enabled = false;

        throttle.value = 1f;
        Run(host, 3f);
        steering.value = 1f;
        Run(host, 2.5f);
        Console.WriteLine($"skid marks after a full-lock turn: {Marks(host)}");
        Shot(host, folder, "13-skid-turn-chase");
        photo.enabled = true;
        Frame(photo, car.transform, new Vector3(0f, 16f, -6f), Vector3.Zero, world: true);
        Shot(host, folder, "13-skid-turn");
    }

    static void Crash(string folder)
    {
        var (host, throttle, _) = Open("track");
        using var _ = host;
        VehicleCar car = host.FindComponents<VehicleCar>().First(c => c.sceneObject.activeInHierarchy);
        RigidBody body = car.body!;
        Mesh front = car.bodyRenderers[0].mesh!;
        Vector3[] intact = front.vertices;

        throttle.value = 1f;
        float fastest = 0f;
        Until(host, 30f, () =>
        {
            fastest = MathF.Max(fastest, body.velocity.Length());
            return fastest > 8f && body.velocity.Length() < fastest * 0.4f;
        });
        // Back off the wall a little, so the camera fits in front of the car.
        throttle.value = -1f;
        Run(host, 1.2f);
        throttle.value = 0f;
        Run(host, 1.5f);
        float dent = intact.Zip(front.vertices, Vector3.Distance).Max();
        Console.WriteLine($"wall hit at {fastest * 3.6f:F0} km/h: deepest dent {dent * 100f:F0} cm");
        Camera photo = PhotoCamera(host);
        Frame(photo, car.transform, new Vector3(-2.6f, 1.3f, 3.6f), new Vector3(0f, 0.55f, 1.3f));
        Shot(host, folder, "13-crash-wall");

        Button repair = host.FindComponents<Button>().First(b => b.name == "Repair");
        repair.onClick.Invoke();
        Run(host, 0.3f);
        Console.WriteLine($"after Repair: deepest dent {intact.Zip(front.vertices, Vector3.Distance).Max() * 100f:F0} cm");
        Shot(host, folder, "13-crash-repaired");
    }

    static void City(string folder)
    {
        var (host, throttle, steering) = Open("city");
        using var _ = host;
        VehicleCar car = host.FindComponents<VehicleCar>().First(c => c.sceneObject.activeInHierarchy);
        RigidBody body = car.body!;
        // The nearest loose post nearly straight ahead of the start, driven at from where the car stands.
        Vector3 start = car.transform.position, ahead = car.transform.forward;
        PropDamage post = host.FindComponents<PropDamage>()
            .Where(p => p.GetComponentInChildren<RigidBody>() is { isKinematic: true })
            .Where(p => Vector3.Distance(p.transform.position, start) > 15f
                        && Vector3.Dot(Vector3.Normalize(p.transform.position - start), ahead) > 0.97f)
            .OrderBy(p => Vector3.Distance(p.transform.position, start)).First();
        RigidBody postBody = post.GetComponentInChildren<RigidBody>()!;
        Vector3 at = post.transform.position;
        Console.WriteLine($"post '{post.name}' {Vector3.Distance(at, car.transform.position):F0} m from the car");
        Camera photo = PhotoCamera(host);
        void Side()
        {
            Vector3 along = Vector3.Normalize(new Vector3(at.X - car.transform.position.X, 0f, at.Z - car.transform.position.Z));
            Vector3 side = Vector3.Cross(Vector3.UnitY, along);
            Frame(photo, post.transform, side * 5f - along * 4f + Vector3.UnitY * 2.2f, -along * 2f + Vector3.UnitY * 0.5f, world: true);
        }
        Until(host, 40f, () =>
        {
            Vector3 local = Vector3.Transform(at - car.transform.position, Quaternion.Inverse(car.transform.rotation));
            steering.value = Math.Clamp(MathF.Atan2(local.X, local.Z) * 2f, -1f, 1f);
            throttle.value = body.velocity.Length() < 7f ? 0.6f : 0f;
            if (local.Length() < 9f && local.Length() > 8.5f) { Side(); Shot(host, folder, "13-post-before"); }
            if (host.time.frameCount % 30 == 0) Console.WriteLine($"  {local.Length():F1} m to go at {body.velocity.Length():F1} m/s, throttle {throttle.value}");
            return !postBody.isKinematic;
        });
        steering.value = 0f;
        throttle.value = -1f;
        Run(host, 0.6f);
        throttle.value = 0f;
        Run(host, 0.8f);
        Console.WriteLine($"post loose: {!postBody.isKinematic}, its up axis at {Vector3.Dot(postBody.transform.up, Vector3.UnitY):F2} of vertical, car at {Vector3.Distance(at, car.transform.position):F1} m");
        Side();
        Shot(host, folder, "13-post-loose");
    }

    /// <summary>Steps until the condition holds, at most the given game seconds.</summary>
    static void Until(GameHost host, float seconds, Func<bool> done)
    {
        float limit = host.time.time + seconds;
        while (!done() && host.time.time < limit) host.Step(Dt);
    }

    static int Marks(GameHost host) => host.FindComponents<SkidMarkPool>().Sum(p => p.markCount);

    internal static void Run(GameHost host, float seconds)
    {
        for (float t = 0f; t < seconds; t += Dt) host.Step(Dt);
    }

    /// <summary>A camera drawn over the game's own (higher depth), with the game's HUD still on top.</summary>
    static Camera PhotoCamera(GameHost host)
    {
        var o = new SceneObject(host, "Photo Camera");
        var c = o.AddComponent<Camera>();
        c.depth = 100f;
        c.farClipPlane = 500f;
        return c;
    }

    /// <summary>Places the camera at an offset in the object's frame (or in world axes), looking at a point in the same frame.</summary>
    static void Frame(Camera camera, Transform subject, Vector3 offset, Vector3 lookAt, bool world = false)
    {
        Vector3 Point(Vector3 v) => world ? subject.position + v : subject.TransformPoint(v);
        camera.transform.position = Point(offset);
        camera.transform.LookAt(Point(lookAt), Vector3.UnitY);
    }

    internal static void Shot(GameHost host, string folder, string name)
    {
        for (int i = 0; i < 3; i++) host.Step(Dt);
        ScreenshotFiles.Save(host, Path.Combine(folder, name + ".png"));
        host.Step(Dt);
    }
}
