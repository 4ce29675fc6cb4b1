using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// Applies the control scheme chosen in the garage when the driving screen starts: the on-screen arrows, the
/// on-screen wheel, or tilt. It starts after the other behaviours of its scene, so that tilt steering, which
/// switches tilt off in its own start step, does not undo the chosen tilt scheme.
/// </summary>
[StartOrder(100)]
public sealed class GameInputManager : Behaviour
{
    public SceneObject? wheel;
    public SceneObject? arrows;

    /// <summary>
    /// The pedal buttons that the wheel and tilt schemes drive with; the arrows have pedals of their own, so the
    /// pedals hide with the arrow scheme.
    /// </summary>
    public SceneObject? pedals;

    protected override void OnStart()
    {
        switch (CarSettings.controlOption)
        {
            case ControlOption.Arrows:
                Show(ControlOption.Arrows);
                TiltSteering.isTiltActive = false;
                break;
            case ControlOption.Wheel:
                Show(ControlOption.Wheel);
                TiltSteering.isTiltActive = false;
                break;
            case ControlOption.Tilt:
                Show(ControlOption.Tilt);
                TiltSteering.isTiltActive = true;
                break;
        }
    }

    void Show(ControlOption scheme)
    {
        SetShown(arrows, scheme == ControlOption.Arrows);
        SetShown(wheel, scheme == ControlOption.Wheel);
        SetShown(pedals, scheme != ControlOption.Arrows);
    }

    static void SetShown(SceneObject? o, bool shown)
    {
        if (o is { isDestroyed: false }) o.SetActive(shown);
    }
}
