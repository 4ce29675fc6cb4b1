using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Content.Hud;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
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

    static readonly Vector2 TopLeft = new(0, 1), LeftEdge = new(0, 0.5f);

    /// <summary>The network console's box: under the connection notice, beside the minimap's column.</summary>
    static readonly Vector2 ConsoleSize = new(270, 74), ConsolePlace = new(MinimapView.columnRight + 8, -121);

    /// <summary>
    /// Gives the local car its NetPlayer and builds the manager at <paramref name="spawnPoint"/> with one car template
    /// per model, the console and the "Join" button, all switched off: the scene's <see cref="OnlineMode"/> switches
    /// them on for an online run, and then has the car chooser, if any, start with the local car. Call before the
    /// scene starts, while the local car may still be switched off.
    /// </summary>
    public static NetworkManager Build(GameHost host, Canvas hud, CarController localCar, Vector3 spawnPoint, int models = carModels,
        ChangeCar? chooser = null)
    {
        NetPlayer own = localCar.sceneObject.GetComponent<NetPlayer>() ?? localCar.sceneObject.AddComponent<NetPlayer>();
        var holder = new SceneObject(host, "NetworkManager");
        holder.SetActive(false);
        // The remote cars' spawn places run along the road the local car starts on.
        holder.transform.SetPositionAndRotation(spawnPoint, localCar.transform.rotation);
        var manager = holder.AddComponent<NetworkManager>();
        manager.selectedCar = own;
        // The templates go under the manager: they share its fate, offline and across scene changes.
        for (int i = 0; i < models; i++)
        {
            SceneObject template = CarTemplate(host, i);
            template.transform.SetParent(holder.transform, keepWorldPose: false);
            manager.spawnables.Add(template);
        }

        NetworkConsole console = BuildConsole(hud);
        manager.networkConsole = console;
        console.sceneObject.SetActive(false);
        // The console sits beside the minimap's column; the map keeps clear of it in any window (offline it is removed).
        hud.GetComponentInChildren<Minimap>(includeInactive: true)?.keepClear.Add(console.sceneObject.GetComponent<UiBox>()!);
        manager.lostNotice = LostNotice(hud.transform);
        Button join = UiFactory.CreateButton(hud.transform, "Join", LeftEdge, new Vector2(120, 44), new Vector2(270, 0), "Join", new Color(0.15f, 0.65f, 0.35f, 0.95f));
        join.onClick.bindings.Add(new EventBinding(manager, nameof(NetworkManager.JoinGame)));
        join.sceneObject.SetActive(false);

        // Switched on only once it knows its parts, so that its creation step sees them in a scene built live too.
        var switcher = new SceneObject(host, "Online Mode");
        switcher.SetActive(false);
        var mode = switcher.AddComponent<OnlineMode>();
        // The lost-connection notice goes with them offline; online the manager shows it only while the server is lost.
        mode.onlineObjects = [holder, console.sceneObject, join.sceneObject, manager.lostNotice];
        mode.chooser = chooser;
        mode.onlineCar = localCar.sceneObject;
        switcher.SetActive(true);
        return manager;
    }

    /// <summary>
    /// The notice that the game server's connection is lost, hidden until then and taking no presses: over the top of
    /// the network console, where its two oldest lines show, so the newest stay readable and it covers nothing else.
    /// </summary>
    static SceneObject LostNotice(Transform root)
    {
        Image strip = UiFactory.CreateImage(root, "Server Lost", TopLeft, new Vector2(ConsoleSize.X, 37), ConsolePlace, new Color(0.62f, 0.1f, 0.1f, 1f));
        strip.raycastTarget = false;
        // Two lines, broken after the semicolon, to fit the column.
        Text text = UiFactory.CreateText(strip.transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(262, 33), Vector2.Zero, NetworkManager.lostText.Replace("; ", ";\n"), 13);
        text.raycastTarget = false;
        strip.sceneObject.SetActive(false);
        return strip.sceneObject;
    }

    /// <summary>A remote player's car of model <paramref name="index"/>, switched off, to be copied by the manager.</summary>
    public static SceneObject CarTemplate(GameHost host, int index)
    {
        CarController car = CarModelBuilder.Build(host, $"Online Car {index}");
        car.sceneObject.AddComponent<NetPlayer>();
        Palette palette = ContentLibrary.For(host).palette;
        Material paint = (index % 4) switch { 0 => palette.onlinePaint0, 1 => palette.onlinePaint1, 2 => palette.onlinePaint2, _ => palette.onlinePaint3 };
        car.bodyColor = paint.color;
        foreach (Renderer body in car.carBodyMeshes) body.assignedMaterial = paint;
        return car.sceneObject;
    }

    /// <summary>
    /// The console: a column of the last four lines at the upper left of the HUD, under the connection notice and
    /// beside the minimap, clear of the buttons and touch controls, and the switched-off template of one line.
    /// </summary>
    public static NetworkConsole BuildConsole(Canvas hud)
    {
        Transform root = hud.transform;
        Image panel = UiFactory.CreateImage(root, "Network Console", TopLeft, ConsoleSize, ConsolePlace, new Color(0f, 0f, 0f, 0.35f));
        panel.raycastTarget = false;
        var column = panel.sceneObject.AddComponent<UiColumn>();
        column.padding = new Vector4(8, 8, 5, 5);
        column.spacing = 0;

        Text line = UiFactory.CreateText(root, "Console Line", TopLeft, new Vector2(254, 16), Vector2.Zero, "", 13, TextPlacement.Left);
        line.raycastTarget = false;
        // A long report (an exception's message) ends at the console's edge instead of running over the buttons.
        line.cutToWidth = true;
        line.sceneObject.SetActive(false);

        var console = panel.sceneObject.AddComponent<NetworkConsole>();
        console.parentUI = panel.sceneObject;
        console.textTemplate = line.sceneObject;
        console.maxLines = 4;
        return console;
    }
}
