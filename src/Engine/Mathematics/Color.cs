/*
 * Carries an immutable colour whose channels are not range-checked when built or scaled, so values
 * above 1 survive until the byte conversion clamps them.
 */
namespace CityDrive.Engine;

/// <summary>A colour as four floats in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color white => new(1, 1, 1);
    public static Color black => new(0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    public static Color yellow => new(1, 0.92f, 0.016f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color clear => new(0, 0, 0, 0);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Scalar.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Alpha is scaled along with the colour channels, so halving opaque white gives 0.5 in all
    /// four.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);

    /// <summary>8-bit channels for backends and image files.</summary>
    public (byte r, byte g, byte b, byte a) ToBytes() => (ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Clamping comes before the cast, so 1.5 gives 255 rather than overflowing a byte; 0.5 becomes
    /// 127.5 and rounds to 128.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(Scalar.Clamp01(v) * 255f);
}
