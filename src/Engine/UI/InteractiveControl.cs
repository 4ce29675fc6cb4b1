namespace CityDrive.Engine.UI;

/// <summary>
/// A control the pointer works: it tints its <see cref="targetGraphic"/> for normal, hovered, pressed and
/// disabled, and ignores the pointer while not <see cref="interactable"/> (it still blocks what lies below).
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

    /// <summary>The pointer is over the control.</summary>
    public bool isHovered { get; private set; }

    /// <summary>A press that began on the control is held.</summary>
    public bool isPressed { get; private set; }

    public virtual void OnPress(PointerEvent e)
    {
        if (!interactable) return;
        isPressed = true;
        Press(e);
    }

    public virtual void OnRelease(PointerEvent e) => isPressed = false;
    public virtual void OnHoverStart(PointerEvent e) => isHovered = true;
    public virtual void OnHoverEnd(PointerEvent e) => isHovered = false;

    /// <summary>What the control does when pressed.</summary>
    protected virtual void Press(PointerEvent e) { }

    protected internal override void OnDisable()
    {
        isPressed = isHovered = false;
        Tint();
    }

    protected internal override void OnFrame() => Tint();

    void Tint()
    {
        var g = targetGraphic ?? GetComponent<Graphic>();
        if (g == null) return;
        g.tint = !interactable ? disabledColor : isPressed ? pressedColor : isHovered ? highlightedColor : normalColor;
    }
}
