/*
 * Lays out the garage's menu in code and connects its buttons through event bindings. Build makes
 * the canvas, puts the menu script on it and then fills the panel from top to bottom through the
 * helpers, which take the panel's transform as parent. The script and the picker must exist before
 * the buttons that call them, because a binding is given its target object. Positions are fixed
 * offsets that nothing here adjusts, so a taller part means moving the ones below it by hand.
 */
using System.Numerics;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Packages.ColorPicker;

namespace CityDrive.Content.Garage;

/// <summary>
/// The garage's menu: a title at the top left and a panel at the right with the colour picker and its swatches,
/// the control-scheme button and the play button, all wired to <see cref="GarageMenuScript"/>.
/// </summary>
public static class GarageMenu
{
    /// <summary>
    /// Anchors as fractions of the parent, with y counting upwards, so (0, 1) is the top left
    /// corner. Offsets from a top edge are therefore negative, while the play button's offset from
    /// the bottom is positive.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 1), Right = new(1, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0);
    static readonly Color Panel = new(0.05f, 0.06f, 0.08f, 0.86f), Heading = new(0.55f, 0.75f, 1f), Muted = new(0.70f, 0.72f, 0.76f);

    /// <summary>The presets: black, greys and white first, then the bright paints.</summary>
    public static readonly Color[] Swatches =
    [
        new(0.02f, 0.02f, 0.02f), new(0.25f, 0.25f, 0.26f), new(0.50f, 0.50f, 0.52f), new(0.75f, 0.75f, 0.77f), new(0.96f, 0.96f, 0.96f),
        new(0.80f, 0.12f, 0.10f), new(1.00f, 0.45f, 0.05f), new(0.95f, 0.80f, 0.10f), new(0.15f, 0.60f, 0.25f), new(0.10f, 0.30f, 0.85f),
    ];

    /// <summary>The scheme button's labels: arrows, wheel, tilt.</summary>
    public const string ArrowsLabel = "Controls: Arrow buttons", WheelLabel = "Controls: Steering wheel", TiltLabel = "Controls: Tilt";

    public static GarageMenuScript Build(GameHost host)
    {
        Canvas canvas = UiFactory.CreateCanvas(host, "Garage Menu", 1280, 720);
        Transform root = canvas.transform;
        // Added before any button, since the scheme and play buttons below take it as their
        // binding target.
        var menu = canvas.sceneObject.AddComponent<GarageMenuScript>();

        Text title = UiFactory.CreateText(root, "Title", TopLeft, new Vector2(600, 70), new Vector2(48, -36), "GARAGE", 56, TextPlacement.Left);
        title.box!.placePoint = new Vector2(0, 1);
        Text sub = UiFactory.CreateText(root, "Subtitle", TopLeft, new Vector2(600, 30), new Vector2(50, -104), "Paint your car and choose how you steer", 20, TextPlacement.Left);
        sub.box!.placePoint = new Vector2(0, 1);
        sub.color = Muted;

        Image panel = UiFactory.CreateImage(root, "Menu Panel", Right, new Vector2(390, 660), new Vector2(-30, 0), Panel);
        Transform p = panel.transform;
        Label(p, "Paint Heading", "PAINT", -28);
        ColorPickerControl picker = ColorPicker(p);
        // The script and the swatches share this one picker, so it has to be built before either
        // can be given it.
        menu.colorPicker = picker;
        Swatch(p, picker);

        Label(p, "Controls Heading", "CONTROLS", -432);
        (menu.arrowBtn, menu.wheelBtn, menu.tiltBtn) = SchemeButton(p, menu);

        Button play = UiFactory.CreateButton(p, "Play", Bottom, new Vector2(340, 76), new Vector2(0, 26), "PLAY", new Color(0.12f, 0.68f, 0.30f));
        // The binding finds its method by name; with nameof, renaming Play without changing this
        // line fails to compile instead of leaving a stale string.
        play.onClick.bindings.Add(new EventBinding(menu, nameof(GarageMenuScript.Play)));
        return menu;
    }

    /// <summary>
    /// The width of 340 is that of the picker and the large buttons, so the left-aligned heading
    /// starts at their left edge.
    /// </summary>
    static void Label(Transform panel, string name, string text, float y)
    {
        Text t = UiFactory.CreateText(panel, name, Top, new Vector2(340, 30), new Vector2(0, y), text, 20, TextPlacement.Left);
        t.color = Heading;
    }

    /// <summary>The picker: the saturation/value square, the hue bar to its right and a preview disc.</summary>
    static ColorPickerControl ColorPicker(Transform panel)
    {
        UiBox root = UiFactory.CreateElement(panel, "Color Picker", Top, new Vector2(340, 250), new Vector2(0, -56));
        var picker = root.sceneObject.AddComponent<ColorPickerControl>();

        Image square = UiFactory.CreateImage(root.transform, "Saturation Value", TopLeft, new Vector2(250, 250), Vector2.Zero, Color.white);
        Part(square, picker, PickerArea.SaturationValue);
        picker.saturationValue = square;
        picker.squareMarker = Marker(square.transform, "Square Marker", 22, UiShapes.Ring);

        // It has the same anchor and width as the preview, so the offset of -44 leaves 44 - 34 =
        // 10 units between the two.
        Image hue = UiFactory.CreateImage(root.transform, "Hue", new Vector2(1, 1), new Vector2(34, 250), new Vector2(-44, 0), Color.white);
        Part(hue, picker, PickerArea.Hue);
        picker.hueBar = hue;
        picker.hueMarker = Marker(hue.transform, "Hue Marker", 0, null);

        Image preview = UiFactory.CreateImage(root.transform, "Preview", new Vector2(1, 1), new Vector2(34, 34), new Vector2(0, 0), Color.white);
        preview.raycastTarget = false;
        picker.preview = preview;
        return picker;
    }

    /// <summary>
    /// Makes an image one of the picker's two areas. The same component serves the square and the
    /// hue bar, and the area value tells them apart; the preview gets none.
    /// </summary>
    static void Part(Image image, ColorPickerControl picker, PickerArea area)
    {
        var part = image.sceneObject.AddComponent<PickerPart>();
        part.picker = picker;
        part.area = area;
    }

    /// <summary>A marker: a ring of the given size, or (size 0) a white bar across the hue bar.</summary>
    static UiBox Marker(Transform parent, string name, float size, string? texture)
    {
        // The hue bar is 34 wide, so a marker of 44 by 6 sticks out 5 units on either side of it.
        Vector2 extent = size > 0 ? new Vector2(size, size) : new Vector2(44, 6);
        Image m = UiFactory.CreateImage(parent, name, new Vector2(0.5f, 0.5f), extent, Vector2.Zero, Color.white);
        // The marker lies on top of the area it marks and would otherwise catch the pointer in
        // place of the square or the hue bar.
        m.raycastTarget = false;
        if (texture != null) m.texture = m.host.assets.Get<Texture>(texture);
        return m.box!;
    }

    static void Swatch(Transform panel, ColorPickerControl picker)
    {
        for (int i = 0; i < Swatches.Length; i++)
        {
            // Five to a row, 68 apart and centred on the panel: i = 7 is column 2 of row 1, at (0,
            // -382). An eleventh colour would start a third row at -434, on top of the CONTROLS
            // heading at -432.
            var at = new Vector2(-136 + (i % 5) * 68, -330 - (i / 5) * 52);
            Button b = UiFactory.CreateButton(panel, $"Swatch {i}", Top, new Vector2(40, 40), at, "", Swatches[i]);
            b.targetGraphic!.GetComponent<Image>()!.texture = panel.host.assets.Get<Texture>(UiShapes.Disc);
            // The colour travels in the binding as a constant argument, so one method serves all
            // the swatches. It is the same entry that colours the button, which keeps what is
            // shown and what is picked equal.
            b.onClick.bindings.Add(new EventBinding(picker, nameof(ColorPickerControl.PickSwatch), EventArgumentMode.Constant, Swatches[i]));
        }
    }

    /// <summary>One button, three labels; <see cref="GarageMenuScript.ChangeOption(int)"/> shows the one of the scheme.</summary>
    static (SceneObject arrows, SceneObject wheel, SceneObject tilt) SchemeButton(Transform panel, GarageMenuScript menu)
    {
        // Put together from an image and a button, because CreateButton takes a single label and
        // this face carries three.
        Image face = UiFactory.CreateImage(panel, "Control Scheme", Top, new Vector2(340, 60), new Vector2(0, -474), new Color(0.16f, 0.20f, 0.28f));
        var button = face.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.bindings.Add(new EventBinding(menu, nameof(GarageMenuScript.ChangeOption)));
        SceneObject Text(string name, string label)
        {
            Text t = UiFactory.CreateText(face.transform, name, new Vector2(0.5f, 0.5f), new Vector2(320, 56), Vector2.Zero, label, 22);
            // A label covers 320 by 56 of the 340 by 60 face, so it must let clicks through to the
            // button beneath.
            t.raycastTarget = false;
            return t.sceneObject;
        }
        // The three labels are made at the same spot and none is hidden here, so they overlap
        // until the script picks one.
        SceneObject arrows = Text("Arrows Label", ArrowsLabel), wheel = Text("Wheel Label", WheelLabel), tilt = Text("Tilt Label", TiltLabel);
        // The button starts at -474 and is 60 high, which ends at -534; the hint follows right
        // below and must move if that height changes.
        Text hint = UiFactory.CreateText(panel, "Scheme Hint", Top, new Vector2(340, 24), new Vector2(0, -536), "Click to change", 15);
        hint.color = Muted;
        // Build assigns these by position. They share one type, so a swapped order would still
        // compile and show the wrong scheme's label.
        return (arrows, wheel, tilt);
    }
}
