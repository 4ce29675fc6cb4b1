namespace CityDrive.Engine.UI;

/// <summary>A line or block of text inside its rectangle; lines break at '\n' only.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Null draws with <see cref="Font.Default"/>.</summary>
    public Font? font;

    /// <summary>Glyph height in canvas units.</summary>
    public int fontSize = 14;

    public TextPlacement alignment = TextPlacement.TopLeft;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1f;

    /// <summary>A line wider than the rectangle is cut short at its edge, ending in "..." (<see cref="TextFit"/>).</summary>
    public bool cutToWidth;
}
