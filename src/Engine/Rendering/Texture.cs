namespace CityDrive.Engine.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// An RGBA8 image made in code. Edit pixels, then call <see cref="Apply"/> so the backend uploads the change.
/// Rows run bottom to top (y = 0 is the lowest row), like the screen.
/// </summary>
public sealed class Texture
{
    readonly byte[] pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width is < 1 or > 8192 || height is < 1 or > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1..8192 pixels wide and high, not {width}x{height}.");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new byte[width * height * 4];
    }

    public string name { get; set; }
    public int width { get; }
    public int height { get; }
    public FilterMode filterMode { get; set { field = value; version++; } } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set { field = value; version++; } } = TextureWrapMode.Repeat;

    /// <summary>Increases on every <see cref="Apply"/>; backends re-upload when it changes.</summary>
    public int version { get; private set; }

    /// <summary>The RGBA bytes, bottom row first.</summary>
    public ReadOnlySpan<byte> rgba => pixels;

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        var (r, g, b, a) = c.ToBytes();
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    /// <summary>Fills a rectangle of pixels with one colour.</summary>
    public void Fill(int x, int y, int w, int h, Color c)
    {
        for (int yy = Math.Max(0, y); yy < Math.Min(height, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(width, x + w); xx++) SetPixel(xx, yy, c);
    }

    /// <summary>Replaces all pixels from RGBA bytes, bottom row first.</summary>
    public void SetPixels(ReadOnlySpan<byte> source)
    {
        if (source.Length != pixels.Length) throw new ArgumentException($"Texture '{name}' needs {pixels.Length} bytes, got {source.Length}.", nameof(source));
        source.CopyTo(pixels);
    }

    /// <summary>Marks the pixel edits as finished.</summary>
    public void Apply() => version++;

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside texture '{name}' ({width}x{height}).");
        return (y * width + x) * 4;
    }
}
