using System.Globalization;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The graphics panel: each slider and toggle calls one method here, which changes one engine setting at once,
/// keeps it for the next run and, for the sliders, shows the new value beside the slider. At start the values kept
/// from an earlier run are applied and the panel's controls show them (render scale and frame rate are the frame-rate
/// manager's to apply, since the command line wins over them).
/// </summary>
public sealed class OptimizationDisplay : Behaviour
{
    public Text? restext, fpsText, distText;
    public SceneObject? reflectionProbe;
    public SceneObject? CarContainer;
    public SceneObject? pp;
    public Camera? cam;
    public Light? sun;
    public SceneObject? menu;

    // The panel's controls by object name, as the graphics panel makes them.
    static readonly (string toggle, string choice)[] Toggles =
    [
        ("Reflections Toggle", PlayerChoices.reflections), ("Cars Toggle", PlayerChoices.trafficCars),
        ("Post Processing Toggle", PlayerChoices.postProcessing), ("Shadows Toggle", PlayerChoices.shadows), ("Sun Toggle", PlayerChoices.sun),
    ];

    // False while the scene loads: the loader sets the sliders' and toggles' saved values, which calls the methods
    // here with the scene's defaults; those are applied, and kept only once the player's own have been applied.
    bool started;

    protected override void OnStart()
    {
        if (PlayerChoices.GetNumber(host, PlayerChoices.drawDistance, 1f, 100_000f) is float distance && cam is { isDestroyed: false } c) c.farClipPlane = distance;
        Slide("Render Scale", host.rendering.quality.renderScale, restext, "0.00");
        Slide("Frame Rate", host.FindComponent<FpsManager>()?.targetFps ?? host.rendering.quality.targetFrameRate, fpsText, "0");
        if (cam is { isDestroyed: false } camera) Slide("Draw Distance", camera.farClipPlane, distText, "0.00");
        foreach (var (name, choice) in Toggles)
        {
            if (PlayerChoices.GetBool(host, choice) is not bool on) continue;
            Apply(choice, on);
            Control<Toggle>(name)?.SetIsOnWithoutNotify(on);
        }
        started = true;
    }

    public void MenuOnOff(bool on) => SceneObject.SetActiveIfAlive(menu, on);

    public void SetResolution(float res)
    {
        host.rendering.quality.renderScale = res;
        Show(restext, res.ToString("0.00", CultureInfo.InvariantCulture));
        if (started) PlayerChoices.Set(host, PlayerChoices.renderScale, res);
    }

    /// <summary>
    /// The engine's target frame rate; a frame-rate manager in the scene takes the choice as its own target, since
    /// it writes its target back every frame and would otherwise undo the slider one frame later.
    /// </summary>
    public void SetFPS(float res)
    {
        int rate = (int)res;
        host.rendering.quality.targetFrameRate = rate;
        if (host.FindComponent<FpsManager>() is { } manager) manager.targetFps = rate;
        Show(fpsText, rate.ToString(CultureInfo.InvariantCulture));
        if (started) PlayerChoices.Set(host, PlayerChoices.frameRate, rate);
    }

    public void SetDrawDistance(float res)
    {
        if (cam is { isDestroyed: false } c) c.farClipPlane = res;
        Show(distText, res.ToString("0.00", CultureInfo.InvariantCulture));
        if (started) PlayerChoices.Set(host, PlayerChoices.drawDistance, res);
    }

    public void Reflection(bool on) => Keep(PlayerChoices.reflections, on);
    public void Cars(bool on) => Keep(PlayerChoices.trafficCars, on);
    public void PP(bool on) => Keep(PlayerChoices.postProcessing, on);
    public void Shadows(bool on) => Keep(PlayerChoices.shadows, on);
    public void Sun(bool on) => Keep(PlayerChoices.sun, on);

    void Keep(string choice, bool on)
    {
        Apply(choice, on);
        if (started) PlayerChoices.Set(host, choice, on);
    }

    void Apply(string choice, bool on)
    {
        switch (choice)
        {
            case PlayerChoices.reflections: SceneObject.SetActiveIfAlive(reflectionProbe, on); break;
            case PlayerChoices.trafficCars: SceneObject.SetActiveIfAlive(CarContainer, on); break;
            case PlayerChoices.postProcessing: SceneObject.SetActiveIfAlive(pp, on); break;
            case PlayerChoices.shadows:
                if (sun is { isDestroyed: false } s) s.shadows = on ? LightShadows.Hard : LightShadows.None;
                break;
            case PlayerChoices.sun:
                if (sun is { isDestroyed: false } light) SceneObject.SetActiveIfAlive(light.sceneObject, on);
                break;
        }
    }

    /// <summary>Puts a slider of the panel at the value without calling back, and shows the value beside it.</summary>
    void Slide(string name, float value, Text? shown, string format)
    {
        Control<Slider>(name)?.SetValueWithoutNotify(value);
        Show(shown, value.ToString(format, CultureInfo.InvariantCulture));
    }

    T? Control<T>(string name) where T : Component =>
        menu is { isDestroyed: false } m ? m.GetComponentsInChildren<T>(includeInactive: true).FirstOrDefault(c => c.sceneObject.name == name) : null;

    static void Show(Text? text, string value)
    {
        if (text is { isDestroyed: false }) text.text = value;
    }
}
