using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;

namespace CityDrive.Content.Looks;

/// <summary>
/// The pictures of the on-screen driving controls, painted in code from distance functions (soft one-pixel edges,
/// so they stay smooth when the HUD scales them): a steering wheel, an arrow key, a pedal, a round badge and the
/// map's pointer.
/// White on transparent, so each control tints its own.
/// </summary>
internal static class ControlIcons
{
    public const string Wheel = "Icon Steering Wheel";
    public const string Arrow = "Icon Arrow";
    public const string Pedal = "Icon Pedal";
    public const string Badge = "Icon Badge";
    public const string Pointer = "Icon Pointer";

    public static void Create(ContentLibrary library)
    {
        library.Add(Paint(Wheel, 256, WheelShape));
        library.Add(Paint(Arrow, 128, ArrowShape));
        library.Add(Paint(Pedal, 128, PedalShape));
        library.Add(Paint(Badge, 128, BadgeShape));
        library.Add(Paint(Pointer, 64, PointerShape));
    }

    /// <summary>A shape gives, for a point in -1..1 (y up), its coverage 0..1 and brightness 0..1.</summary>
    delegate (float alpha, float light) Shape(Vector2 p, float pixel);

    static Texture Paint(string name, int size, Shape shape)
    {
        var t = new Texture(size, size, name) { wrapMode = TextureWrapMode.Clamp };
        float pixel = 2f / size;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) * pixel - 1f, (y + 0.5f) * pixel - 1f);
            var (a, l) = shape(p, pixel);
            t.SetPixel(x, y, new Color(l, l, l, Scalar.Clamp01(a)));
        }
        t.Apply();
        return t;
    }

    /// <summary>Coverage of the inside of a distance field (negative inside), anti-aliased over one pixel.</summary>
    static float Inside(float distance, float pixel) => Scalar.Clamp01(0.5f - distance / pixel);

    static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Scalar.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length() - width;
    }

    static (float, float) WheelShape(Vector2 p, float px)
    {
        float r = p.Length();
        float rim = MathF.Abs(r - 0.8f) - 0.12f;
        float hub = r - 0.24f;
        // Three spokes: left, right and down, as on a road car.
        float spokes = MathF.Min(Segment(p, Vector2.Zero, new(-0.75f, 0.05f), 0.075f),
            MathF.Min(Segment(p, Vector2.Zero, new(0.75f, 0.05f), 0.075f), Segment(p, Vector2.Zero, new(0f, -0.75f), 0.075f)));
        float body = MathF.Min(rim, MathF.Min(hub, spokes));
        float marker = RoundedBox(p - new Vector2(0f, 0.8f), new(0.05f, 0.13f), 0.03f);
        float a = Inside(body, px);
        // The rim's grips shade slightly darker, the marker at the top is bright: the player sees the wheel turn.
        float grip = 0.82f + 0.1f * MathF.Cos(MathF.Atan2(p.Y, p.X) * 18f);
        float light = rim < 0f ? grip : 0.9f;
        float m = Inside(marker, px);
        return (MathF.Max(a, m), Scalar.Lerp(light, 1f, m) * (1f - 0.25f * Inside(r - 0.1f, px)));
    }

    static (float, float) ArrowShape(Vector2 p, float px)
    {
        float key = RoundedBox(p, new(0.9f, 0.9f), 0.28f);
        float edge = Inside(key, px);
        // A white chevron on a darker key: the key shows through at 0.35 brightness.
        float chevron = MathF.Min(Segment(p, new(-0.42f, -0.12f), new(0f, 0.3f), 0.11f), Segment(p, new(0.42f, -0.12f), new(0f, 0.3f), 0.11f));
        float c = Inside(chevron, px);
        float rimLight = 0.35f + 0.2f * Scalar.Clamp01(1f + key / 0.12f);
        return (MathF.Max(edge * 0.8f, c), Scalar.Lerp(rimLight, 1f, c));
    }

    static (float, float) PedalShape(Vector2 p, float px)
    {
        float plate = RoundedBox(p, new(0.62f, 0.9f), 0.22f);
        float a = Inside(plate, px);
        // Horizontal ridges of rubber on the plate.
        float ridge = MathF.Abs(MathF.IEEERemainder(p.Y, 0.28f)) - 0.045f;
        float onRidge = Inside(ridge, px) * Inside(RoundedBox(p, new(0.48f, 0.74f), 0.1f), px);
        return (a, Scalar.Lerp(0.75f, 1f, onRidge));
    }

    static (float, float) BadgeShape(Vector2 p, float px)
    {
        float r = p.Length();
        float a = Inside(r - 0.92f, px);
        float ring = Inside(MathF.Abs(r - 0.8f) - 0.05f, px);
        return (a, Scalar.Lerp(0.7f, 1f, ring));
    }

    /// <summary>A navigation arrowhead pointing up with a notch at its tail, bright with a darker rim.</summary>
    static (float, float) PointerShape(Vector2 p, float px)
    {
        // Mirrored about the centre line: the right half is the triangle tip, outer tail corner, notch.
        Vector2 q = new(MathF.Abs(p.X), p.Y);
        float outer = EdgeDistance(q, new(0f, 0.92f), new(0.72f, -0.82f));
        float notch = EdgeDistance(q, new(0.72f, -0.82f), new(0f, -0.4f));
        float shape = MathF.Max(outer, notch);
        return (Inside(shape, px), Scalar.Lerp(0.55f, 1f, Inside(shape + 0.12f, px)));
    }

    /// <summary>Signed distance to the line through a and b: negative on its left, the inside of a clockwise outline.</summary>
    static float EdgeDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 d = Vector2.Normalize(b - a), ap = p - a;
        return ap.Y * d.X - ap.X * d.Y;
    }
}
