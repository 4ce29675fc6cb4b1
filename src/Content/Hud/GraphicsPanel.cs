/*
 * Builds the graphics settings of a driving scene and connects them in one pass. A "Graphics"
 * scene object carries the frame-rate manager and the OptimizationDisplay, with the
 * post-processing volume and the reflection probe as its children, while the panel with its
 * sliders and toggles hangs on the HUD canvas. Starting values are read from the render quality,
 * the manager and the camera; from then on the controls call the display's methods through event
 * bindings, and the display holds the references it is given here. The panel starts hidden, and
 * the HUD button flips it.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game;

namespace CityDrive.Content.Hud;

/// <summary>
/// The graphics panel of the driving HUD and what it switches: a "Graphics" button in the front end's column opens
/// a panel over the middle of the view with sliders for render scale, frame rate and draw distance and toggles for
/// reflections, cars, post-processing, shadows and the sun; the post-processing volume, the reflection probe, the
/// frame-rate manager and the frame-rate read-out are made here too.
/// </summary>
public static class GraphicsPanel
{
    public const string PanelName = "Graphics Panel";

    static readonly Vector2 Centre = new(0.5f, 0.5f), TopRight = new(1, 1);
    static readonly Color Panel = new(0.08f, 0.09f, 0.12f, 0.9f), Accent = new(0.25f, 0.5f, 0.9f, 0.95f);

    /// <summary>Builds it all on the HUD; <paramref name="cars"/> is the object whose cars the "Cars" toggle hides (none in scenes without traffic).</summary>
    public static OptimizationDisplay Build(Canvas hud, Camera camera, Light? sun, SceneObject? cars)
    {
        GameHost host = hud.host;
        var effects = new SceneObject(host, "Graphics");
        // Both effects get an object of their own, so each can be switched without touching the
        // manager and the display on the parent.
        SceneObject pp = Child(effects, "Post Processing");
        pp.AddComponent<PostProcessVolume>();
        SceneObject probe = Child(effects, "Reflection Probe");
        probe.AddComponent<ReflectionProbe>();
        var manager = effects.AddComponent<FpsManager>();
        manager.reflectionProbe = probe;

        Transform root = hud.transform;
        Text readout = UiFactory.CreateText(root, "FPS", TopRight, new Vector2(110, 20), new Vector2(-12, -50), "", 15, TextPlacement.Right);
        readout.raycastTarget = false;
        hud.sceneObject.AddComponent<FPSDisplay>().fpsText = readout;

        Image menu = UiFactory.CreateImage(root, PanelName, Centre, new Vector2(440, 330), Vector2.Zero, Panel);
        // Pin is called again after the place point is set, so that the zero offset puts the
        // panel's own middle on the middle of the view.
        menu.box!.placePoint = Centre;
        menu.box.Pin(Centre, new Vector2(440, 330), Vector2.Zero);
        Transform m = menu.transform;
        UiFactory.CreateText(m, "Title", new(0.5f, 1), new Vector2(400, 36), new Vector2(0, -8), "Graphics", 24);

        var display = effects.AddComponent<OptimizationDisplay>();
        display.menu = menu.sceneObject;
        display.pp = pp;
        display.reflectionProbe = probe;
        display.CarContainer = cars;
        display.cam = camera;
        // The sun may be null: the pattern in the Shadows entry below then gives false, as it does
        // for a light whose shadows are None.
        display.sun = sun;

        float scale = host.rendering.quality.renderScale;
        display.restext = SliderRow(m, "Render Scale", "Render scale", -60, 0.5f, 1.5f, scale, false, display, nameof(OptimizationDisplay.SetResolution));
        display.fpsText = SliderRow(m, "Frame Rate", "Frame rate", -100, 20f, 144f, manager.targetFps, true, display, nameof(OptimizationDisplay.SetFPS));
        display.distText = SliderRow(m, "Draw Distance", "Draw distance", -140, 100f, 1500f, camera.farClipPlane, false, display, nameof(OptimizationDisplay.SetDrawDistance));
        // SliderRow returns its text empty, so the first values are written here. The invariant
        // culture keeps a point as the decimal mark: a scale of 1 reads 1.00 on any system.
        display.restext.text = scale.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        display.fpsText.text = manager.targetFps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        display.distText.text = camera.farClipPlane.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

        (string name, string label, string method, bool on)[] toggles =
        [
            ("Reflections Toggle", "Reflections", nameof(OptimizationDisplay.Reflection), true),
            ("Cars Toggle", "Cars", nameof(OptimizationDisplay.Cars), true),
            ("Post Processing Toggle", "Post-processing", nameof(OptimizationDisplay.PP), true),
            ("Shadows Toggle", "Shadows", nameof(OptimizationDisplay.Shadows), sun is { shadows: not LightShadows.None }),
            ("Sun Toggle", "Sun", nameof(OptimizationDisplay.Sun), true),
        ];
        for (int i = 0; i < toggles.Length; i++)
        {
            var (name, label, method, on) = toggles[i];
            // Three toggles to a row, 140 apart, with rows 40 apart: entry 2 lands at (80, -190),
            // entry 3 wraps to (-200, -230). A seventh entry would start a row at -270 and reach
            // the level of the Close button, whose top is 280 below the panel's.
            var at = new Vector2(-200 + i % 3 * 140, -190 - i / 3 * 40);
            Toggle t = UiFactory.CreateToggle(m, name, new(0.5f, 1), at, label, on, 24);
            t.onValueChanged.bindings.Add(new EventBinding(display, method, EventArgumentMode.Passed));
        }

        Button close = UiFactory.CreateButton(m, "Close", new(0.5f, 0), new Vector2(120, 36), new Vector2(0, 14), "Close", Accent);
        close.onClick.bindings.Add(new EventBinding(display, nameof(OptimizationDisplay.MenuOnOff), EventArgumentMode.Constant, false));
        menu.sceneObject.SetActive(false);

        Button open = UiFactory.CreateButton(root, "Graphics Button", TopRight, new Vector2(120, 34), new Vector2(-12, -10), "Graphics", new Color(0.20f, 0.22f, 0.28f, 0.92f));
        var flip = open.sceneObject.AddComponent<MenuSwitch>();
        // The same object as display.menu, so this button and Close act on one panel.
        flip.menu = menu.sceneObject;
        open.onClick.bindings.Add(new EventBinding(flip, nameof(MenuSwitch.Flip)));
        return display;
    }

    /// <summary>A labelled slider row; returns the text that shows its value.</summary>
    static Text SliderRow(Transform panel, string name, string label, float y, float min, float max, float value, bool whole, Component target, string method)
    {
        UiFactory.CreateText(panel, name + " Label", new(0.5f, 1), new Vector2(150, 28), new Vector2(-140, y), label, 18, TextPlacement.Left).raycastTarget = false;
        // The start value is clamped into the range: a far plane of 2000 starts the slider at
        // 1500, and the camera itself is not changed here.
        Slider slider = UiFactory.CreateSlider(panel, name, new(0.5f, 1), new Vector2(180, 24), new Vector2(20, y), min, max, Math.Clamp(value, min, max));
        slider.wholeNumbers = whole;
        // Bound last, so nothing raised while the slider is being set up reaches the target. The
        // method is found by its name, so the compiler does not check that its parameter fits the
        // slider's value.
        slider.onValueChanged.bindings.Add(new EventBinding(target, method, EventArgumentMode.Passed));
        Text shown = UiFactory.CreateText(panel, name + " Value", new(0.5f, 1), new Vector2(80, 28), new Vector2(165, y), "", 18, TextPlacement.Right);
        shown.raycastTarget = false;
        return shown;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(parent.host, name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }
}
