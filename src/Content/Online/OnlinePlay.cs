using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;

namespace CityDrive.Content.Online;

/// <summary>
/// The online part of a city: the network manager at the spawn point with the local car and one remote-car template
/// per car model the server may name, and on the HUD the network console and the "Join" button.
/// </summary>
public static class OnlinePlay
{
    /// <summary>Car models the game server names by default (its --car-models).</summary>
    public const int carModels = 4;

    /// <summary>Body colours of the remote cars, one per model index, so that players tell each other apart.</summary>
    public static readonly Color[] modelColors =
    [
        new(0.85f, 0.15f, 0.12f), new(0.12f, 0.55f, 0.25f), new(0.95f, 0.75f, 0.10f), new(0.55f, 0.20f, 0.75f),
    ];

    static readonly Vector2 TopLeft = new(0, 1), BottomLeft = new(0, 0);

    /// <summary>
    /// Gives the local car its NetPlayer and builds the manager at <paramref name="spawnPoint"/>; call before the scene
    /// starts, while the local car may still be switched off.
    /// </summary>
    public static NetworkManager Build(GameHost host, Canvas hud, CarController localCar, Vector3 spawnPoint, int models = carModels)
    {
        NetPlayer own = localCar.sceneObject.GetComponent<NetPlayer>() ?? localCar.sceneObject.AddComponent<NetPlayer>();
        var holder = new SceneObject(host, "NetworkManager");
        holder.transform.position = spawnPoint;
        var manager = holder.AddComponent<NetworkManager>();
        manager.selectedCar = own;
        for (int i = 0; i < models; i++) manager.spawnables.Add(CarTemplate(host, i));
        BuildConsole(hud);
        Button join = UiFactory.CreateButton(hud.transform, "Join", BottomLeft, new Vector2(140, 50), new Vector2(95, 160), "Join", new Color(0.15f, 0.65f, 0.35f, 0.95f));
        join.onClick.bindings.Add(new EventBinding(manager, nameof(NetworkManager.JoinGame)));
        return manager;
    }

    /// <summary>A remote player's car of model <paramref name="index"/>, switched off, to be copied by the manager.</summary>
    public static SceneObject CarTemplate(GameHost host, int index)
    {
        CarController car = CarModelBuilder.Build(host, $"Online Car {index}");
        car.sceneObject.AddComponent<NetPlayer>();
        car.PaintCar(modelColors[index % modelColors.Length]);
        return car.sceneObject;
    }

    /// <summary>The console: a column of lines at the upper left of the HUD, and the switched-off template of one line.</summary>
    public static NetworkConsole BuildConsole(Canvas hud)
    {
        Transform root = hud.transform;
        Image panel = UiFactory.CreateImage(root, "Network Console", TopLeft, new Vector2(380, 200), new Vector2(12, -62), new Color(0f, 0f, 0f, 0.35f));
        panel.raycastTarget = false;
        var column = panel.sceneObject.AddComponent<UiColumn>();
        column.padding = new Vector4(8, 8, 6, 6);
        column.spacing = 1;

        Text line = UiFactory.CreateText(root, "Console Line", TopLeft, new Vector2(360, 18), Vector2.Zero, "", 14, TextAnchor.MiddleLeft);
        line.raycastTarget = false;
        line.sceneObject.SetActive(false);

        var console = panel.sceneObject.AddComponent<NetworkConsole>();
        console.parentUI = panel.sceneObject;
        console.textTemplate = line.sceneObject;
        return console;
    }
}
