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
        ControlOption scheme = CarSettings.controlOption;
        if (scheme is not (ControlOption.Arrows or ControlOption.Wheel or ControlOption.Tilt)) return;
        SceneObject.SetActiveIfAlive(arrows, scheme == ControlOption.Arrows);
        SceneObject.SetActiveIfAlive(wheel, scheme == ControlOption.Wheel);
        SceneObject.SetActiveIfAlive(pedals, scheme != ControlOption.Arrows);
        TiltSteering.isTiltActive = scheme == ControlOption.Tilt;
    }
}
