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
        if (Problem(path) is { } problem)
        {
            log.Error($"Font file '{path}' {problem}; text of font '{font.name}' uses the built-in font. Reinstall CityDrive to repair it.");
            f = Raylib.GetFontDefault();
        }
        else
        {
            f = Raylib.LoadFontEx(path, bakeSize, codepoints, codepoints.Length);
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        }
        fonts[font] = f;
        return f;
    }

    /// <summary>Why the font file cannot be used, or null: read and checked here, since raylib crashes on a damaged one.</summary>
    static string? Problem(string path)
    {
        if (!File.Exists(path)) return "is missing";
        try { return FontFileCheck.Problem(File.ReadAllBytes(path)) is { } damage ? $"is damaged ({damage})" : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read ({e.Message})";
        }
    }

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault();
        foreach (var f in fonts.Values)
            if (f.Texture.Id != builtIn.Texture.Id) Raylib.UnloadFont(f);
        fonts.Clear();
    }
}
