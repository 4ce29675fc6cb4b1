/*
 * Presses and drags both go through one conversion, from pointer position to a 0..1 spot in the
 * object's own box, which the picker turns into a colour.
 */
using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Packages.ColorPicker;

public enum PickerArea { SaturationValue, Hue }

/// <summary>One pressable area of the colour picker: it passes presses and drags on to the picker.</summary>
public sealed class PickerPart : Behaviour, IPressTarget, IDragTarget
{
    public ColorPickerControl? picker;
    public PickerArea area;

    public void OnPress(PointerEvent e) => Pick(e);

    public void OnDrag(PointerEvent e) => Pick(e);

    void Pick(PointerEvent e)
    {
        if (picker == null || GetComponent<UiBox>() is not { } box) return;
        var local = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(e.position, 0f), transform.worldToLocalMatrix);
        Rect r = box.rect;
        // With r.x = -100 and width 200, local.X = 50 gives 0.75; a drag past the edge holds at 0
        // or 1, and an empty box gives 0 without dividing.
        float x = r.width > 0 ? Scalar.Clamp01((local.X - r.x) / r.width) : 0f;
        float y = r.height > 0 ? Scalar.Clamp01((local.Y - r.y) / r.height) : 0f;
        picker.PickAt(area, x, y);
    }
}
