using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// A small level on the HUD while tilt steering is on: a needle shows the tilt across the bar and a band shows the
/// neutral zone where the car goes straight. Hidden (its graphics switched off) while tilt is off.
/// </summary>
public sealed class TiltGauge : Behaviour
{
    /// <summary>Moves across the bar with the tilt.</summary>
    public UiBox? needle;

    /// <summary>Sized to the neutral zone.</summary>
    public UiBox? neutralZone;

    /// <summary>The children shown only while tilting.</summary>
    public SceneObject? face;

    protected override void OnFrame()
    {
        bool on = TiltSteering.isTiltActive;
        if (face is { isDestroyed: false } f && f.activeSelf != on) f.SetActive(on);
        if (!on || GetComponent<UiBox>() is not { } bar) return;
        float half = bar.rect.size.X * 0.5f;
        if (neutralZone is { isDestroyed: false } zone)
            zone.sizeDelta = new Vector2(2f * TiltSteering.DeadZone * half, zone.sizeDelta.Y);
        if (needle is { isDestroyed: false } n)
        {
            float v = Math.Clamp(host.input.acceleration.X * TiltSteering.Gain, -1f, 1f);
            n.anchoredPosition = new Vector2(v * half, n.anchoredPosition.Y);
        }
    }
}
