namespace CityDrive.Engine.UI;

/// <summary>A push button: <see cref="onClick"/> runs when a press on it is released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public GameEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (interactable && isActiveAndEnabled) onClick.Invoke();
    }
}
