using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;

namespace CityDrive.Soak;

/// <summary>
/// The soak in a window, photographing the states a new player meets, once each: the garage, the loading screen,
/// the city, its graphics panel, an ad break, the quit dialog, a running mission on its way, and a police car in
/// alarm (the car is put behind the first one, for the picture).
/// </summary>
sealed class SoakTour(GameHost host, SoakPlayer player, string folder)
{
    readonly HashSet<string> taken = [];
    int number;

    public static readonly string[] all = ["garage", "loading", "city", "graphics-panel", "ad", "quit", "mission", "police-alarm"];

    public bool done => all.All(taken.Contains);

    public void Moment(string name)
    {
        Shot(name);
        if (name != "city" || taken.Contains("graphics-panel")) return;
        SceneObject panel = host.Find("HUD")!.transform.Find("Graphics Panel")!.sceneObject;
        player.Press(host.Find("Graphics Button")!);
        Shot("graphics-panel");
        player.Press(panel.transform.Find("Close")!.sceneObject);

        player.Press(host.Find("Ads")!);
        host.RunFrames(30, 1f / 30f); // the ads service initialises
        player.Press(host.Find("Ads Menu")!.transform.Find("Ad Break")!.sceneObject);
        host.RunFrames(30, 1f / 30f); // and loads the ad
        Shot("ad");
        player.Press(host.Find("Close")!); // the ad's close button, as the player's click (the panel's is switched off)

        QuitDialog quit = host.FindComponent<QuitDialog>()!;
        quit.Ask();
        Shot("quit");
        quit.Stay();
    }

    public void Frame()
    {
        if (taken.Contains("police-alarm") || !taken.Contains("mission")) return;
        if (PoliceVazScript.poludelaKola?.FirstOrDefault(p => p is { isDestroyed: false } && p.sceneObject.activeInHierarchy) is not { } police) return;
        if (host.FindComponent<ChangeCar>() is not { } chooser || chooser.cars[chooser.selectedCar].GetComponent<RigidBody>() is not { } car) return;
        Transform t = police.transform;
        car.position = t.position - t.forward * 14f + Vector3.UnitY * 0.5f;
        car.rotation = t.rotation;
        car.velocity = police.GetComponent<RigidBody>()?.velocity ?? Vector3.Zero;
        host.RunFrames(20, 1f / 30f);
        Shot("police-alarm");
    }

    void Shot(string name)
    {
        if (!taken.Add(name)) return;
        string path = Path.Combine(folder, $"{++number:00}-{name}.png");
        ScreenshotFiles.Save(host, path);
        host.Step(1f / 30f);
        Console.WriteLine($"  {host.time.time / 60f,5:0.0} min  photographed {path}");
    }
}
