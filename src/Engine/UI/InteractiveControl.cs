namespace CityDrive.Engine.UI;

/// <summary>
/// A control the pointer works: it tints its <see cref="targetGraphic"/> for normal, hovered, pressed and
/// disabled, and ignores the pointer while not <see cref="interactable"/> (it still blocks what lies below). A press
/// shows for at least <see cref="PressShownSeconds"/>, so a quick tap, pressed and released within one frame, is seen.
/// </summary>
public abstract class InteractiveControl : Behaviour, IPressTarget, IReleaseTarget, IHoverStartTarget, IHoverEndTarget
{
    public bool interactable = true;

    /// <summary>The graphic tinted by the state; null tints the graphic on the same object.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The least real time a press shows for.</summary>
    public const float PressShownSeconds = 0.15f;

    /// <summary>The pointer is over the control.</summary>
    public bool isHovered { get; private set; }

    /// <summary>A press that began on the control is held.</summary>
    public bool isPressed { get; private set; }

    public virtual void OnPress(PointerEvent e)
    {
        if (!interactable) return;
        isPressed = true;
        pressShownUntil = time.unscaledTime + PressShownSeconds;
        Press(e);
    }

    public virtual void OnRelease(PointerEvent e) => isPressed = false;
    public virtual void OnHoverStart(PointerEvent e) => isHovered = true;
    public virtual void OnHoverEnd(PointerEvent e) => isHovered = false;

    /// <summary>What the control does when pressed.</summary>
    protected virtual void Press(PointerEvent e) { }

    // The real time until which the last press shows; NaN before the first.
    float pressShownUntil = float.NaN;

    /// <summary>The control shows as pressed: held, or tapped a moment ago.</summary>
    public bool showsPressed => isPressed || time.unscaledTime < pressShownUntil;

    protected internal override void OnDisable()
    {
        isPressed = isHovered = false;
        pressShownUntil = float.NaN;
        Tint();
    }

    protected internal override void OnFrame() => Tint();

    void Tint()
    {
        var g = targetGraphic ?? GetComponent<Graphic>();
        if (g == null) return;
        g.tint = !interactable ? disabledColor : showsPressed ? pressedColor : isHovered ? highlightedColor : normalColor;
    }
}
