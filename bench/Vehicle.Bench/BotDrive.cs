using System.Numerics;
using CityDrive.Content;
using CityDrive.Content.Cars;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using CityDrive.Packages.VirtualAxes;

namespace CityDrive.Vehicle.Bench;

/// <summary>What a bot drive through the city gave: metres driven, how often the car stuck, and the bot's own recoveries.</summary>
public readonly record struct CityFigures(float metres, int stuck, int recoveries, int putBacks, string stands);

/// <summary>
/// A package car driven by the game's bot through the committed city on a headless host for some game minutes, the
/// traffic taken out (the bot's own option), so only the car, the streets and their furniture count. Stuck: slower
/// than 1 km/h for more than 3 s while the bot holds the throttle.
/// </summary>
public static class BotDrive
{
    const float Dt = 1f / 60f, StuckKmh = 1f, StuckAfter = 3f;

    public static CityFigures Drive(PackageCarModel model, float minutes)
    {
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions { logToConsole = false, randomSeed = 1 });
        VirtualAxisInput.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene("city");
        host.Step(Dt);
        var chooser = host.FindComponent<ChangeCar>()!;
        chooser.selectedCar = chooser.cars.FindIndex(c => c.name == model.name);
        chooser.Play();
        BotDriver bot = BotDriver.Install(host, removeTraffic: true);
        RigidBody body = chooser.cars[chooser.selectedCar].GetComponent<RigidBody>()!;
        WorldEdge? edge = host.FindComponent<WorldEdge>();

        float metres = 0f, slow = 0f;
        int stuck = 0;
        var stands = new List<string>();
        Vector3 last = body.position;
        for (int frame = 0; frame < minutes * 60f / Dt; frame++)
        {
            host.Step(Dt);
            Vector3 p = body.position;
            metres += new Vector2(p.X - last.X, p.Z - last.Z).Length();
            last = p;
            bool stopped = body.velocity.Length() * 3.6f < StuckKmh && bot.pedal > 0f;
            slow = stopped ? slow + Dt : 0f;
            if (stopped && slow - Dt <= StuckAfter && slow > StuckAfter)
            {
                stuck++;
                stands.Add($"{frame * Dt:F0} s at ({p.X:F0}, {p.Z:F0})");
            }
        }
        return new CityFigures(metres, stuck, bot.recoveries, edge?.putBacks ?? 0, string.Join("; ", stands));
    }
}
