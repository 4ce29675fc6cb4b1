namespace CityDrive.Engine.UI;

/// <summary>A push button: <see cref="onClick"/> runs when a press on it is released over it.</summary>
public sealed class Button : InteractiveControl, IClickTarget
{
    public GameEvent onClick = new();

    public void OnClick(PointerEvent e)
    {
        if (interactable && isRunning) onClick.Invoke();
    }
}
