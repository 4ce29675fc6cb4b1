using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>An on-screen pedal: feeds "Vertical" with <see cref="setValue"/> while pressed and 0 otherwise.</summary>
public sealed class ButtonAxisInput : Behaviour, IPressTarget, IReleaseTarget, IDragTarget
{
    /// <summary>The axis value while the button is held (1 for the throttle, -1 for the brake).</summary>
    public float setValue = 1f;

    /// <summary>Tints the pedal's picture while it is held, so the player sees the press.</summary>
    public Color pressedColor = new(1.35f, 1.35f, 1.35f, 1.25f);

    [NotSaved] public AxisFeed? _axisInput;

    protected override void OnCreate() => _axisInput = new AxisFeed(host, VirtualAxisNames.Vertical);

    protected override void OnEnable() => _axisInput?.Track();

    protected override void OnDisable()
    {
        ShowHeld(false);
        if (_axisInput == null) return;
        _axisInput.value = 0f;
        _axisInput.Untrack();
    }

    protected override void OnFrame() => _axisInput?.Refresh();

    public void OnPress(PointerEvent e)
    {
        if (_axisInput != null) _axisInput.value = setValue;
        ShowHeld(true);
    }

    public void OnRelease(PointerEvent e)
    {
        if (_axisInput != null) _axisInput.value = 0f;
        ShowHeld(false);
    }

    void ShowHeld(bool held)
    {
        if (GetComponent<Graphic>() is { } picture) picture.tint = held ? pressedColor : Color.white;
    }

    /// <summary>Sliding the finger on the pedal keeps it where it is.</summary>
    public void OnDrag(PointerEvent e) { }
}
