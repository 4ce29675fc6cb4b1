using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.ColorPicker;

/// <summary>
/// A colour picker: a saturation/value square beside a hue bar, both pressed or dragged with the mouse, preset
/// swatches (buttons bound to <see cref="PickSwatch"/>) and a preview. It draws its gradients itself.
/// </summary>
public sealed class ColorPickerControl : Behaviour, IColorPicker
{
    const int SquareSize = 64, BarHeight = 128;

    /// <summary>The square (saturation to the right, value upwards) and the hue bar (hue upwards).</summary>
    public Image? saturationValue, hueBar;

    /// <summary>Markers moved to the picked spot of the square and to the hue on the bar.</summary>
    public UiBox? squareMarker, hueMarker;

    /// <summary>Shows the picked colour.</summary>
    public Image? preview;

    public GameEvent<Color> onColorChanged = new();

    /// <summary>The colour shown; its hue is kept apart so that greys and black keep the square's hue.</summary>
    public Color pickedColor = Color.white;
    public float hue;

    Texture? squareTexture;

    public Color color => pickedColor;

    GameEvent<Color> IColorPicker.colorChanged => onColorChanged;

    // The gradients are made when the picker starts, so a scene saved after loading holds no generated textures.
    protected override void OnStart()
    {
        if (hueBar != null) hueBar.texture = HueTexture();
        squareTexture = new Texture(SquareSize, SquareSize, "Colour Picker Square") { wrapMode = TextureWrapMode.Clamp };
        if (saturationValue != null) saturationValue.texture = squareTexture;
        Show();
    }

    public void SetColor(Color c)
    {
        Hsv hsv = Hsv.From(c, hue);
        hue = hsv.h;
        pickedColor = c;
        Show();
    }

    /// <summary>A preset: shows it and reports it as the player's choice.</summary>
    public void PickSwatch(Color c)
    {
        SetColor(c);
        onColorChanged.Invoke(color);
    }

    /// <summary>A press at (x, y), each 0..1 across the area, chooses saturation and value, or the hue.</summary>
    public void PickAt(PickerArea area, float x, float y)
    {
        Hsv now = Hsv.From(color, hue);
        Hsv next = area == PickerArea.Hue ? now with { h = Math.Min(y, 0.9999f) } : now with { s = x, v = y };
        hue = next.h;
        pickedColor = next.ToColor(color.a);
        Show();
        onColorChanged.Invoke(color);
    }

    void Show()
    {
        Hsv hsv = Hsv.From(color, hue);
        PaintSquare();
        if (preview != null) preview.color = color with { a = 1f };
        if (squareMarker != null) Place(squareMarker, new Vector2(hsv.s, hsv.v));
        if (hueMarker != null) Place(hueMarker, new Vector2(0.5f, hue));
    }

    void PaintSquare()
    {
        if (squareTexture == null) return;
        for (int y = 0; y < SquareSize; y++)
            for (int x = 0; x < SquareSize; x++)
                squareTexture.SetPixel(x, y, new Hsv(hue, x / (SquareSize - 1f), y / (SquareSize - 1f)).ToColor());
        squareTexture.Apply();
    }

    static Texture HueTexture()
    {
        var t = new Texture(1, BarHeight, "Colour Picker Hues") { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < BarHeight; y++) t.SetPixel(0, y, new Hsv(y / (BarHeight - 1f), 1f, 1f).ToColor());
        t.Apply();
        return t;
    }

    static void Place(UiBox marker, Vector2 at)
    {
        marker.spanMin = marker.spanMax = at;
        marker.placeOffset = Vector2.Zero;
    }
}
