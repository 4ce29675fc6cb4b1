using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;

namespace CityDrive.Content.Hud;

/// <summary>
/// The driving HUD: speed and fuel read-outs, the refuel button (shown by the car below 10 % fuel), the nitro button
/// (shown with a car that has nitro), repair and drift, the minimap. The car finds the tagged parts itself; the buttons' bindings are wired to the car here.
/// </summary>
public static class DrivingHud
{
    static readonly Vector2 BottomCentre = new(0.5f, 0), BottomRight = new(1, 0);

    /// <summary>Builds the HUD; call before the car is switched on, so its creation step finds the tagged parts.</summary>
    public static Canvas Build(GameHost host)
    {
        Canvas canvas = UiFactory.CreateCanvas(host, "HUD");
        Transform root = canvas.transform;
        DrivingControls.Build(root);

        // The lower corners hold the driving controls; the read-outs sit between them.
        Text speed = UiFactory.CreateText(root, "Speed", BottomCentre, new Vector2(180, 60), new Vector2(0, 36), "0", 48);
        speed.tag = HudTags.SpeedText;
        // Left of the speed's digits (three at most), in the amber of a gear display.
        Text reverse = UiFactory.CreateText(root, "Reverse", BottomCentre, new Vector2(40, 60), new Vector2(-78, 36), "", 40);
        reverse.color = new Color(1f, 0.7f, 0.2f, 1f);
        reverse.raycastTarget = false;
        reverse.tag = HudTags.ReverseText;

        Text fuel = UiFactory.CreateText(root, "Fuel", BottomCentre, new Vector2(160, 30), new Vector2(0, 6), "30%", 24);
        fuel.tag = HudTags.FuelText;
        Button refuel = UiFactory.CreateButton(root, "Refuel", BottomCentre, new Vector2(140, 44), new Vector2(0, 124), "Refuel", new Color(0.85f, 0.55f, 0.1f, 0.95f));
        refuel.tag = HudTags.FuelButton;

        UiFactory.CreateButton(root, "Repair", new Vector2(0, 0.5f), new Vector2(120, 44), new Vector2(10, 0), "Repair", new Color(0.2f, 0.6f, 0.3f, 0.95f));
        MinimapView.Build(root);
        RevBar(root);
        Button drift = UiFactory.CreateButton(root, "Drift", new Vector2(0, 0.5f), new Vector2(120, 44), new Vector2(10, -54), "Drift Off", new Color(0.55f, 0.25f, 0.7f, 0.95f));
        drift.sceneObject.AddComponent<DriftSwitch>().label = drift.GetComponentInChildren<Text>();

        Button nitro = UiFactory.CreateButton(root, "Nitro", BottomRight, new Vector2(120, 44), new Vector2(-20, 240), "Nitro", new Color(0.15f, 0.45f, 0.95f, 0.95f));
        var carButtons = canvas.sceneObject.AddComponent<CarButtons>();
        carButtons.nitroButton = nitro.sceneObject;
        carButtons.nitroLabel = nitro.GetComponentInChildren<Text>();
        carButtons.driftButton = drift.sceneObject;
        return canvas;
    }

    /// <summary>The rev bar above the speed read-out: a dark frame and the fill that the car sets (tagged "RevImage").</summary>
    static void RevBar(Transform root)
    {
        var frame = UiFactory.CreateImage(root, "Rev Frame", BottomCentre, new Vector2(160, 16), new Vector2(0, 100), new Color(0f, 0f, 0f, 0.55f));
        Image fill = UiFactory.CreateImage(frame.transform, "Rev Bar", new Vector2(0.5f, 0.5f), new Vector2(154, 10), Vector2.Zero, new Color(1f, 0.45f, 0.1f, 0.95f));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.tag = HudTags.RevImage;
    }

    /// <summary>
    /// Wires the buttons: refuel to the own car and to the refuel event package cars listen to, repair to the hub,
    /// nitro to the HUD's helper.
    /// </summary>
    public static void Wire(Canvas hud, CarController car, CarControllerHelper helper, CarDamageHelper hub)
    {
        Transform root = hud.transform;
        Bind(root, "Refuel", car, nameof(CarController.FuelUp));
        Bind(root, "Refuel", helper, nameof(CarControllerHelper.FuelUp));
        Bind(root, "Repair", hub, nameof(CarDamageHelper.RepairCars));
        Bind(root, "Drift", root.Find("Drift")!.sceneObject.GetComponent<DriftSwitch>()!, nameof(DriftSwitch.Toggle));
        Bind(root, "Nitro", helper, nameof(CarControllerHelper.ActivateNitro));
    }

    static void Bind(Transform root, string button, Component target, string method)
    {
        Button b = root.Find(button)!.sceneObject.GetComponent<Button>()!;
        b.onClick.bindings.Add(new EventBinding(target, method));
    }
}
