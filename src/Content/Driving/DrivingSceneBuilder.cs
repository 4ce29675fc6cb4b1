using System.Numerics;
using CityDrive.Content.City;
using CityDrive.Content.Hud;
using CityDrive.Content.Missions;
using CityDrive.Engine.Rendering;
using CityDrive.Engine;

namespace CityDrive.Content.Driving;

/// <summary>
/// Scene 2, where the game is driven: the city, with the car chooser over the package cars and the own car, and the
/// HUD.
/// </summary>
public static class DrivingSceneBuilder
{
    public const string SceneName = "city";

    public static void Build(GameHost host)
    {
        var lanes = CitySceneBuilder.BuildWorld(host);
        DrivingWiring wiring = Drive(host, CitySceneBuilder.CarStart, CitySceneBuilder.FarClip, camera => CitySceneBuilder.AddTraffic(host, lanes, camera));
        CityMissions.Build(host, CityAssets.For(host).plan, wiring.hud, wiring.camera.GetComponent<Camera>()!);
        CitySceneBuilder.GuardEdge(host, wiring.candidates);
        // The graphics panel, while open, in front of the mission line and markers added after it.
        wiring.hud.transform.Find(GraphicsPanel.PanelName)!.SetAsLastSibling();
    }

    /// <summary>
    /// The driving wiring in the world built so far: every package car and the own car to choose from (a bare model,
    /// for the scene's recipe to rig, when told). The traffic, if any, is made from the main camera and returns its
    /// holder, which the graphics panel's "Cars" toggle hides.
    /// </summary>
    public static DrivingWiring Drive(GameHost host, Vector3 start, float farClip, Func<SceneObject, SceneObject>? traffic = null, bool bareOwnCar = false)
    {
        DrivingWiring wiring = DrivingWiring.Begin(host, start);
        wiring.camera.GetComponent<Camera>()!.farClipPlane = farClip;
        wiring.trafficCars = traffic?.Invoke(wiring.camera.sceneObject);
        wiring.AddGameCars(bareOwnCar);
        wiring.Finish();
        return wiring;
    }
}
