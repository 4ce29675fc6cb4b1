using CityDrive.Engine;
using CityDrive.Engine.Rendering;

namespace CityDrive.Content.Looks;

/// <summary>
/// White shapes for the menus, tinted by the images that show them: a disc (swatches, the picker's markers), a ring
/// and the loading spinner's arc, whose tail fades out. Drawn with soft edges.
/// </summary>
public static class UiShapes
{
    public const string Disc = "Ui Disc", Ring = "Ui Ring", Arc = "Ui Arc";
    const int Size = 128;

    internal static IEnumerable<Texture> Create()
    {
        yield return Draw(Disc, (d, _) => Edge(1f - d));
        yield return Draw(Ring, (d, _) => Edge(1f - d) * Edge(d - 0.78f));
        // Three quarters of a ring, from full at the head (angle 0) fading to nothing at the tail.
        yield return Draw(Arc, (d, turn) => Edge(1f - d) * Edge(d - 0.74f) * (turn < 0.75f ? 1f - turn / 0.75f : 0f));
    }

    /// <summary>Coverage 0..1 from a signed distance inside the shape (in radii), soft over about a pixel.</summary>
    static float Edge(float inside) => Scalar.Clamp01(inside * Size / 2f);

    static Texture Draw(string name, Func<float, float, float> alpha)
    {
        var t = new Texture(Size, Size, name) { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Turns clockwise from the top, where the spinner's head is.
                float turn = (MathF.Atan2(dx, dy) / MathF.Tau + 1f) % 1f;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, alpha(d, turn)));
            }
        t.Apply();
        return t;
    }
}
