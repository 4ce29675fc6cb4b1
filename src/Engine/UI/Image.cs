using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.UI;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A rectangle of colour, optionally textured. A <see cref="ImageType.Filled"/> image shows only the part given by
/// <see cref="fillAmount"/>: from the left (or right, bottom, top) edge, or swept around its centre.
/// </summary>
public sealed class Image : Graphic
{
    public Texture? texture;
    public ImageType type;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0..1; values outside are clamped when drawn.</summary>
    public float fillAmount = 1f;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;

    /// <summary>Radial fills sweep clockwise from their origin, else counter-clockwise.</summary>
    public bool fillClockwise = true;

    /// <summary>
    /// The visible part as a polygon in unit coordinates of the rectangle (0,0 lower left .. 1,1 upper right),
    /// returning its point count (0 when nothing shows): a counter-clockwise quad, or for a radial fill a fan whose
    /// first point is the centre (draw it as triangles centre, p[i], p[i+1]).
    /// </summary>
    public int GetFillPolygon(Span<Vector2> points)
    {
        if (points.Length < 8) throw new ArgumentException("Room for eight points is needed.", nameof(points));
        float f = type == ImageType.Filled ? Scalar.Clamp01(fillAmount) : 1f;
        if (f <= 0f) return 0;
        if (type != ImageType.Filled || fillMethod != FillMethod.Radial360)
        {
            float x0 = 0, x1 = 1, y0 = 0, y1 = 1;
            if (type == ImageType.Filled && fillMethod == FillMethod.Horizontal) { if (fillOrigin == 1) x0 = 1 - f; else x1 = f; }
            if (type == ImageType.Filled && fillMethod == FillMethod.Vertical) { if (fillOrigin == 1) y0 = 1 - f; else y1 = f; }
            points[0] = new(x0, y0); points[1] = new(x1, y0); points[2] = new(x1, y1); points[3] = new(x0, y1);
            return 4;
        }
        return RadialFan(f, points);
    }

    /// <summary>
    /// The centre, then points on the square's edge in the order of the sweep: the origin direction, the square's
    /// corners passed on the way (so the fan is exact for any amount), and the end of the sweep.
    /// </summary>
    int RadialFan(float f, Span<Vector2> points)
    {
        // Angles in turns, counter-clockwise from +X; the origins point down, right, up, left.
        float start = Math.Clamp(fillOrigin, 0, 3) switch { 0 => 0.75f, 1 => 0f, 2 => 0.25f, _ => 0.5f };
        float dir = fillClockwise ? -1f : 1f;
        Span<float> travel = stackalloc float[4];
        int corners = 0;
        for (int k = 0; k < 4; k++)
        {
            float t = Frac((0.125f + 0.25f * k - start) * dir);
            if (t > 0 && t < f) travel[corners++] = t;
        }
        travel[..corners].Sort();
        int n = 0;
        points[n++] = new(0.5f, 0.5f);
        points[n++] = EdgePoint(start);
        foreach (float t in travel[..corners]) points[n++] = EdgePoint(start + dir * t);
        points[n++] = EdgePoint(start + dir * f);
        return n;
    }

    static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>Where the ray from the centre at an angle (in turns) leaves the unit square.</summary>
    static Vector2 EdgePoint(float turns)
    {
        float a = turns * MathF.Tau;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float k = 0.5f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(0.5f + c * k, 0.5f + s * k);
    }
}
