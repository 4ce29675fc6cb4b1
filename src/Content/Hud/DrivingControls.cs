using System.Numerics;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.SceneFiles;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Packages.VirtualAxes.OnScreen;

namespace CityDrive.Content.Hud;

/// <summary>
/// The on-screen driving controls of the HUD: the swipe panel under everything, the arrow keys, the steering wheel,
/// the pedals, and the tilt level with its on/off buttons; <see cref="GameInputManager"/> shows the set of the
/// chosen scheme. The lower corners belong to these controls: steering on the left, pedals on the right, so the
/// rest of the HUD keeps clear of them.
/// </summary>
public static class DrivingControls
{
    static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), Top = new(0.5f, 1), LeftEdge = new(0, 0.5f);
    // The icons are dark keys with a white symbol; a light tint keeps the symbol bright.
    static readonly Color Key = new(0.85f, 0.9f, 1f, 0.8f);
    static readonly Color Gas = new(0.35f, 0.85f, 0.45f, 0.85f);
    static readonly Color Stop = new(0.95f, 0.35f, 0.3f, 0.85f);
    static readonly Color WheelTint = new(0.92f, 0.94f, 0.98f, 0.85f);

    /// <summary>The tilt button's place: pinned by its left edge's middle to the left edge, right of the Repair button.</summary>
    static readonly Vector2 TiltButtonPosition = new(140, 0);

    /// <summary>The swipe panel under the whole HUD.</summary>
    public const string TouchPanelName = "Touch Panel";

    /// <summary>Adds the controls to the HUD; call first, so the panel lies under every other HUD element.</summary>
    public static GameInputManager Build(Transform hud)
    {
        GameHost host = hud.host;
        var assets = host.assets;

        Image panel = UiFactory.CreateImage(hud, TouchPanelName, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0));
        panel.box!.Stretch();
        panel.sceneObject.AddComponent<PanelInput>();

        UiBox arrows = Group(hud, "Arrows");
        var keys = arrows.sceneObject.AddComponent<OnScreenArrows>();
        keys.left = ArrowKey(arrows.transform, "Left", BottomLeft, new(70, 80), 90f, Key, assets);
        keys.right = ArrowKey(arrows.transform, "Right", BottomLeft, new(190, 80), -90f, Key, assets);
        keys.accelerate = ArrowKey(arrows.transform, "Accelerate", BottomRight, new(-70, 140), 0f, Gas, assets);
        keys.brake = ArrowKey(arrows.transform, "Brake", BottomRight, new(-190, 75), 180f, Stop, assets, size: 90);

        UiBox wheelGroup = Group(hud, "Wheel");
        Image wheel = Centred(wheelGroup.transform, "Steering Wheel", BottomLeft, new(180, 180), new(105, 105), WheelTint);
        wheel.texture = assets.Get<Texture>(ControlIcons.Wheel);
        wheel.sceneObject.AddComponent<OnScreenWheel>();

        UiBox pedals = Group(hud, "Pedals");
        Pedal(pedals.transform, "Gas Pedal", new(-70, 95), new(80, 140), 1f, Gas, assets);
        Pedal(pedals.transform, "Brake Pedal", new(-175, 80), new(95, 110), -1f, Stop, assets);

        BuildTiltGauge(hud, assets);

        var manager = hud.sceneObject.AddComponent<GameInputManager>();
        manager.arrows = arrows.sceneObject;
        manager.wheel = wheelGroup.sceneObject;
        manager.pedals = pedals.sceneObject;
        return manager;
    }

    /// <summary>Wires the tilt buttons to the scene's tilt steering.</summary>
    public static void WireTilt(Transform hud, TiltSteering tilt)
    {
        Bind(hud, "Tilt On", tilt, nameof(TiltSteering.EnableTilt));
        Bind(hud, "Tilt Off", tilt, nameof(TiltSteering.DisableTilt));
    }

    static UiBox Group(Transform hud, string name)
    {
        UiBox group = UiFactory.CreateElement(hud, name, new(0.5f, 0.5f), Vector2.Zero);
        group.Stretch();
        return group;
    }

    static HoldButton ArrowKey(Transform parent, string name, Vector2 anchor, Vector2 position, float turn, Color tint, AssetRegistry assets, float size = 105)
    {
        Image image = Centred(parent, name, anchor, new(size, size), position, tint);
        image.texture = assets.Get<Texture>(ControlIcons.Arrow);
        image.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * Scalar.Deg2Rad);
        var key = image.sceneObject.AddComponent<HoldButton>();
        key.targetGraphic = image;
        // Lit up and opaque while pressed, as the pedals are.
        key.pressedColor = new Color(1.35f, 1.35f, 1.35f, 1.25f);
        return key;
    }

    static void Pedal(Transform parent, string name, Vector2 position, Vector2 size, float value, Color tint, AssetRegistry assets)
    {
        Image image = Centred(parent, name, BottomRight, size, position, tint);
        image.texture = assets.Get<Texture>(ControlIcons.Pedal);
        image.sceneObject.AddComponent<ButtonAxisInput>().setValue = value;
    }

    static void BuildTiltGauge(Transform hud, AssetRegistry assets)
    {
        UiBox bar = UiFactory.CreateElement(hud, "Tilt Gauge", Top, new(240, 22), new(0, -110));
        var gauge = bar.sceneObject.AddComponent<TiltGauge>();

        UiBox face = UiFactory.CreateElement(bar.transform, "Face", new(0.5f, 0.5f), Vector2.Zero);
        face.Stretch();
        UiFactory.CreateImage(face.transform, "Track", new(0.5f, 0.5f), new(240, 10), Vector2.Zero, new Color(0.1f, 0.12f, 0.15f, 0.75f)).raycastTarget = false;
        Image zone = UiFactory.CreateImage(face.transform, "Neutral Zone", new(0.5f, 0.5f), new(20, 16), Vector2.Zero, new Color(0.4f, 0.8f, 1f, 0.5f));
        zone.raycastTarget = false;
        Image needle = UiFactory.CreateImage(face.transform, "Needle", new(0.5f, 0.5f), new(22, 22), Vector2.Zero, new Color(1f, 0.85f, 0.25f, 0.95f));
        needle.texture = assets.Get<Texture>(ControlIcons.Badge);
        needle.raycastTarget = false;
        gauge.neutralZone = zone.box;
        gauge.needle = needle.box;
        gauge.face = face.sceneObject;

        // One place on the left edge beside the HUD's Repair button, above the steering controls (the top corners
        // belong to the front end, the left column above to the minimap): the gauge shows the button that changes
        // what tilt is now.
        gauge.enableButton = UiFactory.CreateButton(hud, "Tilt On", LeftEdge, new(100, 32), TiltButtonPosition, "Tilt: off", new Color(0.3f, 0.32f, 0.38f, 0.9f)).sceneObject;
        gauge.disableButton = UiFactory.CreateButton(hud, "Tilt Off", LeftEdge, new(100, 32), TiltButtonPosition, "Tilt: on", new Color(0.2f, 0.45f, 0.85f, 0.9f)).sceneObject;
    }

    /// <summary>An image whose position is its centre's offset from the anchor, so it can turn about its centre.</summary>
    static Image Centred(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 centre, Color tint)
    {
        Image image = UiFactory.CreateImage(parent, name, anchor, size, centre, tint);
        image.box!.placePoint = new Vector2(0.5f, 0.5f);
        image.box.Pin(anchor, size, centre);
        return image;
    }

    static void Bind(Transform root, string button, Component target, string method)
    {
        Button b = root.Find(button)!.sceneObject.GetComponent<Button>()!;
        b.onClick.bindings.Add(new EventBinding(target, method));
    }
}
