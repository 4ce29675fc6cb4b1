using System.Numerics;

namespace CityDrive.Engine.UI;

/// <summary>
/// Stacks the active child elements from the top down with <see cref="spacing"/> between them, inside
/// <see cref="padding"/>; with <see cref="childControlWidth"/> they take the full inner width, else they keep their
/// width and are placed by <see cref="childAlignment"/>.
/// </summary>
public sealed class UiColumn : Behaviour
{
    /// <summary>Inner margins: left, right, top, bottom.</summary>
    public Vector4 padding;
    public float spacing;
    public TextPlacement childAlignment = TextPlacement.TopLeft;
    public bool childControlWidth = true;

    /// <summary>Places the children; the UI runs it before each layout pass.</summary>
    internal void Arrange()
    {
        var self = GetComponent<UiBox>();
        if (self == null) return;
        Rect r = self.rect;
        float inner = r.width - padding.X - padding.Y;
        float y = -padding.Z;
        int column = (int)childAlignment % 3;
        foreach (var child in transform.childList)
        {
            if (!child.sceneObject.activeSelf || child.sceneObject.GetComponent<UiBox>() is not { } rt) continue;
            float height = rt.sizeBeyondSpan.Y + rt.ParentRect().height * (rt.spanMax.Y - rt.spanMin.Y);
            float width = childControlWidth ? inner : rt.rect.width;
            float left = padding.X + column switch { 0 => 0, 1 => (inner - width) / 2, _ => inner - width };
            rt.spanMin = rt.spanMax = new Vector2(0, 1);
            rt.sizeBeyondSpan = new Vector2(width, height);
            rt.placeOffset = new Vector2(left + rt.placePoint.X * width, y - (1 - rt.placePoint.Y) * height);
            rt.Place();
            y -= height + spacing;
        }
    }
}
