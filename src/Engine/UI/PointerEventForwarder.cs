namespace CityDrive.Engine.UI;

/// <summary>Passes the pointer events of its element on to another component (which handles the kinds it implements).</summary>
public sealed class PointerEventForwarder : Component,
    IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public Component? target;

    Component? live => target is { isDestroyed: false } t ? t : null;

    public void OnPointerDown(PointerEventData e) { if (live is IPointerDownHandler h) h.OnPointerDown(e); }
    public void OnPointerUp(PointerEventData e) { if (live is IPointerUpHandler h) h.OnPointerUp(e); }
    public void OnDrag(PointerEventData e) { if (live is IDragHandler h) h.OnDrag(e); }
    public void OnPointerEnter(PointerEventData e) { if (live is IPointerEnterHandler h) h.OnPointerEnter(e); }
    public void OnPointerExit(PointerEventData e) { if (live is IPointerExitHandler h) h.OnPointerExit(e); }
    public void OnPointerClick(PointerEventData e) { if (live is IPointerClickHandler h) h.OnPointerClick(e); }
}
