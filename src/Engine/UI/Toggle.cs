namespace CityDrive.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; its <see cref="graphic"/> (the check mark) shows the state.</summary>
public sealed class Toggle : InteractiveControl, IClickTarget
{
    bool on = true;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? graphic;

    public GameEvent<bool> onValueChanged = new();

    [Saved]
    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        if (graphic != null && !graphic.isDestroyed) graphic.enabled = value;
    }

    public void OnClick(PointerEvent e)
    {
        if (interactable && isRunning) isOn = !isOn;
    }

    protected internal override void OnCreate() => SetIsOnWithoutNotify(on);
}
