using Raylib_cs;
using EngineFont = CityDrive.Engine.UI.Font;

namespace CityDrive.Engine.Desktop.UI;

/// <summary>
/// Fonts baked once at a large size (then drawn scaled down with mipmaps), with Latin-1 and Latin Extended-A
/// glyphs so that Serbian Latin names show.
/// </summary>
sealed class FontCache(CityDrive.Engine.Log log) : IDisposable
{
    const int bakeSize = 64;
    static readonly int[] codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 384 - 160)).ToArray();

    readonly Dictionary<EngineFont, Font> fonts = new(ReferenceEqualityComparer.Instance);

    /// <summary>Where the default font ships: next to this assembly.</summary>
    public static string defaultPath => Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");

    public Font Get(EngineFont font)
    {
        if (fonts.TryGetValue(font, out var f)) return f;
        string path = font.path ?? defaultPath;
        if (File.Exists(path))
        {
            f = Raylib.LoadFontEx(path, bakeSize, codepoints, codepoints.Length);
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        }
        else
        {
            log.Warning($"Font file '{path}' is missing; text of font '{font.name}' uses raylib's built-in font.");
            f = Raylib.GetFontDefault();
        }
        fonts[font] = f;
        return f;
    }

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault();
        foreach (var f in fonts.Values)
            if (f.Texture.Id != builtIn.Texture.Id) Raylib.UnloadFont(f);
        fonts.Clear();
    }
}
