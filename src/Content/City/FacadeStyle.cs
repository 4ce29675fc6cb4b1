using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;

namespace CityDrive.Content.City;

/// <summary>
/// A kind of facade: a texture of one window cell (wall white, so the building's vertex colour paints it), repeated
/// once per cell of <see cref="CellWidth"/> by one floor, and where in the cell a lit window's glow goes.
/// </summary>
public sealed class FacadeStyle
{
    public const float CellWidth = 3f;
    const int size = 64;

    FacadeStyle(string name, Vector4 glass, Vector4 lit, float litChance, Action<Texture> paint)
    {
        this.name = name;
        this.glass = glass;
        this.lit = lit;
        this.litChance = litChance;
        this.paint = paint;
        average = Mean(MakeTexture());
    }

    static Color Mean(Texture t)
    {
        float r = 0, g = 0, b = 0;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                Color c = t.GetPixel(x, y);
                r += c.r; g += c.g; b += c.b;
            }
        float n = t.width * t.height;
        return new Color(r / n, g / n, b / n);
    }

    readonly Action<Texture> paint;

    public string name { get; }

    /// <summary>The glass of the cell as (u0, v0, u1, v1) in cell units.</summary>
    public Vector4 glass { get; }

    /// <summary>Where a lit window's glow covers the cell, (u0, v0, u1, v1).</summary>
    public Vector4 lit { get; }

    /// <summary>The cell's mean colour: what the facade fades to from afar, where the texture's smallest level shows.</summary>
    public Color average { get; }

    /// <summary>How many of the windows glow.</summary>
    public float litChance { get; }

    public Texture MakeTexture()
    {
        var t = new Texture(size, size, name) { filterMode = FilterMode.Trilinear, wrapMode = TextureWrapMode.Repeat };
        t.Fill(0, 0, size, size, Color.white);
        paint(t);
        t.Apply();
        return t;
    }

    static void Glass(Texture t, Vector4 r, Color top, Color bottom)
    {
        int x0 = (int)(r.X * size), y0 = (int)(r.Y * size), x1 = (int)(r.Z * size), y1 = (int)(r.W * size);
        for (int y = y0; y < y1; y++)
            t.Fill(x0, y, x1 - x0, 1, Color.Lerp(bottom, top, (y - y0) / (float)Math.Max(1, y1 - y0 - 1)));
    }

    static void Rect(Texture t, float u0, float v0, float u1, float v1, Color c) =>
        t.Fill((int)(u0 * size), (int)(v0 * size), Math.Max(1, (int)((u1 - u0) * size)), Math.Max(1, (int)((v1 - v0) * size)), c);

    /// <summary>Curtain-wall glass with slim frames: towers.</summary>
    public static readonly FacadeStyle Glazed = new("City Glass Facade", new(0.05f, 0.1f, 0.95f, 0.97f), new(0.1f, 0.16f, 0.9f, 0.9f), 0.10f, t =>
    {
        Glass(t, new(0.05f, 0.1f, 0.95f, 0.97f), new Color(0.62f, 0.70f, 0.80f), new Color(0.30f, 0.36f, 0.45f));
        Rect(t, 0.48f, 0.1f, 0.52f, 0.97f, new Color(0.75f, 0.75f, 0.75f));
        Rect(t, 0f, 0f, 1f, 0.1f, new Color(0.85f, 0.85f, 0.85f));
    });

    /// <summary>Ribbon windows between concrete bands: offices.</summary>
    public static readonly FacadeStyle Ribbon = new("City Office Facade", new(0f, 0.3f, 1f, 0.85f), new(0.08f, 0.34f, 0.92f, 0.8f), 0.14f, t =>
    {
        Glass(t, new(0f, 0.3f, 1f, 0.85f), new Color(0.42f, 0.50f, 0.60f), new Color(0.20f, 0.24f, 0.30f));
        Rect(t, 0f, 0.3f, 0.04f, 0.85f, new Color(0.55f, 0.55f, 0.55f));
        Rect(t, 0.5f, 0.3f, 0.53f, 0.85f, new Color(0.55f, 0.55f, 0.55f));
        Rect(t, 0f, 0.26f, 1f, 0.3f, new Color(0.78f, 0.78f, 0.78f));
    });

    /// <summary>Single framed windows with sills: flats, houses, upper floors of shops.</summary>
    public static readonly FacadeStyle Punched = new("City Residential Facade", new(0.28f, 0.3f, 0.72f, 0.82f), new(0.31f, 0.33f, 0.69f, 0.79f), 0.2f, t =>
    {
        Rect(t, 0.25f, 0.27f, 0.75f, 0.85f, new Color(0.93f, 0.93f, 0.93f));
        Glass(t, new(0.28f, 0.3f, 0.72f, 0.82f), new Color(0.40f, 0.46f, 0.54f), new Color(0.16f, 0.19f, 0.24f));
        Rect(t, 0.49f, 0.3f, 0.51f, 0.82f, new Color(0.85f, 0.85f, 0.85f));
        Rect(t, 0.22f, 0.23f, 0.78f, 0.28f, new Color(0.70f, 0.70f, 0.70f));
    });

    /// <summary>Shop windows on the ground floor, a fascia above.</summary>
    public static readonly FacadeStyle Shopfront = new("City Shopfront", new(0.06f, 0.05f, 0.94f, 0.7f), new(0.1f, 0.08f, 0.9f, 0.66f), 0.3f, t =>
    {
        Glass(t, new(0.06f, 0.05f, 0.94f, 0.7f), new Color(0.48f, 0.56f, 0.62f), new Color(0.22f, 0.26f, 0.30f));
        Rect(t, 0f, 0.76f, 1f, 0.92f, new Color(0.55f, 0.55f, 0.58f));
        Rect(t, 0.47f, 0.05f, 0.53f, 0.7f, new Color(0.35f, 0.35f, 0.35f));
    });

    public static readonly FacadeStyle[] All = [Glazed, Ribbon, Punched, Shopfront];
}
