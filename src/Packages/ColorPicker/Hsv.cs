using CityDrive.Engine;

namespace CityDrive.Packages.ColorPicker;

/// <summary>Hue, saturation and value, each 0..1, and the conversions to and from RGB.</summary>
public readonly record struct Hsv(float h, float s, float v)
{
    public Color ToColor(float alpha = 1f)
    {
        float h6 = (h - MathF.Floor(h)) * 6f;
        int sector = (int)h6 % 6;
        float f = h6 - MathF.Floor(h6);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return sector switch
        {
            0 => new Color(v, t, p, alpha),
            1 => new Color(q, v, p, alpha),
            2 => new Color(p, v, t, alpha),
            3 => new Color(p, q, v, alpha),
            4 => new Color(t, p, v, alpha),
            _ => new Color(v, p, q, alpha),
        };
    }

    /// <summary>The colour's HSV; a grey has no hue of its own and takes <paramref name="hueOfGrey"/>.</summary>
    public static Hsv From(Color c, float hueOfGrey = 0f)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        float s = max <= 0f ? 0f : d / max;
        if (d <= 1e-6f) return new Hsv(hueOfGrey, s, max);
        float h = max == c.r ? (c.g - c.b) / d : max == c.g ? 2f + (c.b - c.r) / d : 4f + (c.r - c.g) / d;
        h /= 6f;
        if (h < 0f) h += 1f;
        return new Hsv(h, s, max);
    }
}
