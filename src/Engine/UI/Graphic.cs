namespace CityDrive.Engine.UI;

/// <summary>A visible UI element: drawn over the 3D view in hierarchy order, and a target for the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    /// <summary>Takes pointer events and blocks them from the elements below.</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplies <see cref="color"/> when drawn; buttons tint their graphic with it.</summary>
    [NotSaved]
    public Color tint = Color.white;

    /// <summary>The colour it is drawn with.</summary>
    public Color drawColor => new(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a * tint.a);

    public UiBox? box => GetComponent<UiBox>();
}
