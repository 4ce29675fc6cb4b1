namespace CityDrive.Engine.UI;

/// <summary>
/// A TrueType font file. The default is DejaVu Sans (Bitstream Vera licence, free to use and ship), which the
/// desktop backend carries next to its assembly.
/// </summary>
public sealed class Font(string name, string? path = null)
{
    public string name { get; } = name;

    /// <summary>The .ttf file; null for the default font.</summary>
    public string? path { get; } = path;

    public static Font Default { get; } = new("DejaVuSans");

    public override string ToString() => name;
}
