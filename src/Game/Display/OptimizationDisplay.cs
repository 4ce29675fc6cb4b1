using System.Globalization;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The graphics panel: each slider and toggle calls one method here, which changes one engine setting at once and,
/// for the sliders, shows the new value beside the slider. Nothing is stored.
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

    public void MenuOnOff(bool on) => SceneObject.SetActiveIfAlive(menu, on);

    public void SetResolution(float res)
    {
        host.rendering.quality.renderScale = res;
        Show(restext, res.ToString("0.00", CultureInfo.InvariantCulture));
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
    }

    public void SetDrawDistance(float res)
    {
        if (cam is { isDestroyed: false } c) c.farClipPlane = res;
        Show(distText, res.ToString("0.00", CultureInfo.InvariantCulture));
    }

    public void Reflection(bool on) => SceneObject.SetActiveIfAlive(reflectionProbe, on);
    public void Cars(bool on) => SceneObject.SetActiveIfAlive(CarContainer, on);
    public void PP(bool on) => SceneObject.SetActiveIfAlive(pp, on);

    public void Shadows(bool on)
    {
        if (sun is { isDestroyed: false } s) s.shadows = on ? LightShadows.Hard : LightShadows.None;
    }

    public void Sun(bool on)
    {
        if (sun is { isDestroyed: false } s) SceneObject.SetActiveIfAlive(s.sceneObject, on);
    }

    static void Show(Text? text, string value)
    {
        if (text is { isDestroyed: false }) text.text = value;
    }
}
