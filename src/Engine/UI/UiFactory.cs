/*
 * Each control is a small tree of scene objects: CreateElement makes and places every UI object
 * below a canvas, CreateImage and CreateText add a graphic to one, and the control methods join
 * these parts and add the behaviour last. The behaviour sits on the root of its tree, so a pointer
 * hit on a child graphic can climb to it. References to the parts are set before the starting
 * state is applied, because applying it moves or hides those parts. No state is kept between
 * calls.
 */
using System.Numerics;

namespace CityDrive.Engine.UI;

/// <summary>Builds the usual controls in code: a canvas, panels, texts, buttons, sliders and toggles with their parts.</summary>
public static class UiFactory
{
    /// <summary>A canvas object that scales with the screen against the reference size.</summary>
    public static Canvas CreateCanvas(GameHost host, string name = "Canvas", float referenceWidth = 800, float referenceHeight = 600)
    {
        var o = new SceneObject(host, name);
        var canvas = o.AddComponent<Canvas>();
        canvas.designResolution = new Vector2(referenceWidth, referenceHeight);
        return canvas;
    }

    /// <summary>An empty element pinned at <paramref name="anchor"/> of its parent (0,0 lower left .. 1,1 upper right).</summary>
    public static UiBox CreateElement(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(parent.host, name);
        // Parented before Pin, because Pin places the element against its parent's rectangle,
        // which is empty while there is no parent.
        o.transform.SetParent(parent, false);
        var rt = o.AddComponent<UiBox>();
        // The anchor doubles as the place point, so anchor (1, 1) with position (-10, -10) keeps
        // the upper right corner 10 units inside the parent's.
        rt.placePoint = anchor;
        rt.Pin(anchor, size, position);
        return rt;
    }

    public static Image CreateImage(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        var image = CreateElement(parent, name, anchor, size, position).sceneObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text CreateText(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, string text, int fontSize = 20, TextPlacement alignment = TextPlacement.Centre)
    {
        var t = CreateElement(parent, name, anchor, size, position).sceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A button with a background image and a centred label (its child "Text").</summary>
    public static Button CreateButton(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, string label, Color? background = null)
    {
        var image = CreateImage(parent, name, anchor, size, position, background ?? new Color(0.2f, 0.45f, 0.85f));
        var button = image.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        // The font is 45% of the height but at least 10: a height of 40 gives 18, a height of 20
        // gives 10 rather than 9.
        var text = CreateText(image.transform, "Text", new(0.5f, 0.5f), size, Vector2.Zero, label, (int)MathF.Max(10, size.Y * 0.45f));
        text.raycastTarget = false;
        return button;
    }

    /// <summary>A horizontal slider: a track ("Background"), a fill ("Fill") and a handle ("Handle").</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, float min = 0, float max = 1, float value = 0)
    {
        var rt = CreateElement(parent, name, anchor, size, position);
        var track = CreateImage(rt.transform, "Background", new(0.5f, 0.5f), new(size.X, size.Y * 0.35f), Vector2.Zero, new Color(0.25f, 0.25f, 0.25f, 0.9f));
        // Must be a child of the track: the slider measures presses along the fill's parent. The
        // zero size is replaced when the value is shown.
        var fill = CreateImage(track.transform, "Fill", new(0, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0.3f, 0.7f, 1f));
        fill.raycastTarget = false;
        var handle = CreateImage(rt.transform, "Handle", new(0, 0.5f), new(size.Y, size.Y), Vector2.Zero, Color.white);
        handle.raycastTarget = false;
        // Centres the handle on the value instead of starting it there; at the minimum, half of it
        // extends past the track's left end.
        handle.box!.placePoint = new Vector2(0.5f, 0.5f);
        var slider = rt.sceneObject.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        slider.fillRect = fill.box;
        slider.handleRect = handle.box;
        slider.targetGraphic = handle;
        // Comes after the range and both boxes: the value is clamped to the range, then shown
        // through them. With 0 to 10, a value of 4 stretches the fill to 0.4 of the track.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A toggle: a box ("Background") with a check mark ("Checkmark") and a label to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, Vector2 anchor, Vector2 position, string label, bool isOn = true, float size = 28)
    {
        var box = CreateImage(parent, name, anchor, new(size, size), position, new Color(0.9f, 0.9f, 0.9f));
        var check = CreateImage(box.transform, "Checkmark", new(0.5f, 0.5f), new(size * 0.6f, size * 0.6f), Vector2.Zero, new Color(0.1f, 0.6f, 0.2f));
        check.raycastTarget = false;
        var text = CreateText(box.transform, "Label", new(1, 0.5f), new(size * 8, size), new(size * 0.3f, 0), label, (int)(size * 0.7f), TextPlacement.Left);
        // Pins the label's left edge, not its right, beyond the box's right side; at size 28 the
        // gap is 8.4 units.
        text.box!.placePoint = new Vector2(0, 0.5f);
        // Raycast skips the label, so a click on the words alone does not flip the toggle.
        text.raycastTarget = false;
        var toggle = box.sceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        // Shows or hides the check mark to match, without invoking onValueChanged.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }
}
