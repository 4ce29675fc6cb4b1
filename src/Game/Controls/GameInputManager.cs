using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// Applies the control scheme chosen in the garage when the driving screen starts: the on-screen arrows, the
/// on-screen wheel, or tilt. It starts after the other behaviours of its scene, so that tilt steering, which
/// switches tilt off in its own start step, does not undo the chosen tilt scheme. The chosen set is shown as soon as
/// the HUD is switched on, before any start step, so the first frame drawn with the HUD shows that set alone.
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

    protected override void OnEnable() => ShowChosenSet();

    // Again at the start, for a HUD built live, whose set fields are filled in after this was switched on.
    protected override void OnStart()
    {
        ShowChosenSet();
        if (Known(CarSettings.controlOption, out ControlOption scheme)) TiltSteering.isTiltActive = scheme == ControlOption.Tilt;
    }

    void ShowChosenSet()
    {
        if (!Known(CarSettings.controlOption, out ControlOption scheme)) return;
        SceneObject.SetActiveIfAlive(arrows, scheme == ControlOption.Arrows);
        SceneObject.SetActiveIfAlive(wheel, scheme == ControlOption.Wheel);
        SceneObject.SetActiveIfAlive(pedals, scheme != ControlOption.Arrows);
    }

    static bool Known(ControlOption option, out ControlOption scheme)
    {
        scheme = option;
        return option is ControlOption.Arrows or ControlOption.Wheel or ControlOption.Tilt;
    }
}
