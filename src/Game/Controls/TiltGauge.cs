using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// A small level on the HUD while tilt steering is on: a needle shows the tilt across the bar and a band shows the
/// neutral zone where the car goes straight. Hidden (its graphics switched off) while tilt is off. It also shows
/// whichever of the tilt buttons changes the current state.
/// </summary>
public sealed class TiltGauge : Behaviour
{
    /// <summary>Moves across the bar with the tilt.</summary>
    public UiBox? needle;

    /// <summary>Sized to the neutral zone.</summary>
    public UiBox? neutralZone;

    /// <summary>The children shown only while tilting.</summary>
    public SceneObject? face;

    /// <summary>The buttons that switch tilt on and off: one place, showing the one that changes what tilt is now.</summary>
    public SceneObject? enableButton, disableButton;

    protected override void OnFrame()
    {
        bool on = TiltSteering.isTiltActive;
        SceneObject.SetActiveIfAlive(face, on);
        SceneObject.SetActiveIfAlive(enableButton, !on);
        SceneObject.SetActiveIfAlive(disableButton, on);
        if (!on || GetComponent<UiBox>() is not { } bar) return;
        float half = bar.rect.size.X * 0.5f;
        if (neutralZone is { isDestroyed: false } zone)
            zone.sizeBeyondSpan = new Vector2(2f * TiltSteering.DeadZone * half, zone.sizeBeyondSpan.Y);
        if (needle is { isDestroyed: false } n)
        {
            float v = Math.Clamp(host.input.acceleration.X * TiltSteering.Gain, -1f, 1f);
            n.placeOffset = new Vector2(v * half, n.placeOffset.Y);
        }
    }
}
