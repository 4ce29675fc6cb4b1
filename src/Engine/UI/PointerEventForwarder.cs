/*
 * Relays pointer events to a component that may sit on another object; since it implements all six
 * kinds, the handler search stops here even for kinds the target lacks.
 */
namespace CityDrive.Engine.UI;

/// <summary>Passes the pointer events of its element on to another component (which handles the kinds it implements).</summary>
public sealed class PointerEventForwarder : Component,
    IPressTarget, IReleaseTarget, IDragTarget, IHoverStartTarget, IHoverEndTarget, IClickTarget
{
    public Component? target;

    /// <summary>
    /// Checked again at each event, so a target destroyed later gets nothing; null fails every type
    /// test below.
    /// </summary>
    Component? live => target is { isDestroyed: false } t ? t : null;

    public void OnPress(PointerEvent e) { if (live is IPressTarget h) h.OnPress(e); }
    public void OnRelease(PointerEvent e) { if (live is IReleaseTarget h) h.OnRelease(e); }
    public void OnDrag(PointerEvent e) { if (live is IDragTarget h) h.OnDrag(e); }
    public void OnHoverStart(PointerEvent e) { if (live is IHoverStartTarget h) h.OnHoverStart(e); }
    public void OnHoverEnd(PointerEvent e) { if (live is IHoverEndTarget h) h.OnHoverEnd(e); }
    public void OnClick(PointerEvent e) { if (live is IClickTarget h) h.OnClick(e); }
}
