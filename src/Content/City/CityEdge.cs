using System.Numerics;
using CityDrive.Content.Geometry;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using static CityDrive.Content.City.CityLayout;

namespace CityDrive.Content.City;

/// <summary>
/// The city's edge: a concrete crash barrier along the outer side of the ring road, all the way round but for the
/// tubes of the tunnels, whose walls stand there. Beyond it the hills are scenery. A car that still gets past (over
/// a tunnel hill, say) is put back on the road by the world's edge rule, which uses the same line.
/// </summary>
public static class CityEdge
{
    /// <summary>The barrier's middle, this far outside the ring road's centre line: the road, then a shoulder.</summary>
    public const float Offset = HalfRoad + 1.6f;
    public const float Height = 1.1f, Thickness = 0.5f;

    /// <summary>The barrier line's half size and corner radius, as the world's edge rule measures it.</summary>
    public const float HalfSize = Ring + Offset, CornerRadius = RingCornerRadius + Offset;

    /// <summary>The barrier's pieces as (from, to) on the ground, counter-clockwise from the middle of the south side.</summary>
    public static IEnumerable<(Vector2 from, Vector2 to)> Pieces()
    {
        Vector2[] corners = [new(0, -Ring), new(Ring, -Ring), new(Ring, Ring), new(-Ring, Ring), new(-Ring, -Ring), new(0, -Ring)];
        float[] radii = [0f, RingCornerRadius, RingCornerRadius, RingCornerRadius, RingCornerRadius, 0f];
        // Counter-clockwise, the right side is the outside.
        List<Vector2> line = Polyline.Offset(Polyline.Rounded(corners, radii), Offset);
        for (int k = 1; k < line.Count; k++)
        {
            Vector2 a = line[k - 1], b = line[k];
            if (Vector2.DistanceSquared(a, b) < 1e-4f) continue;
            foreach (var piece in OutsideTubes(a, b)) yield return piece;
        }
    }

    /// <summary>The part of a piece that does not run through a tunnel's tube (the sides are straight along z there).</summary>
    static IEnumerable<(Vector2, Vector2)> OutsideTubes(Vector2 a, Vector2 b)
    {
        bool alongTube = MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(MathF.Abs(a.X) - Ring) < Offset + 1f;
        float lo = MathF.Min(a.Y, b.Y), hi = MathF.Max(a.Y, b.Y);
        if (!alongTube || hi <= TunnelStart || lo >= TunnelEnd)
        {
            yield return (a, b);
            yield break;
        }
        float sign = MathF.Sign(b.Y - a.Y);
        float first = sign > 0 ? TunnelStart : TunnelEnd, second = sign > 0 ? TunnelEnd : TunnelStart;
        if ((first - a.Y) * sign > 0f) yield return (a, new Vector2(a.X, first));
        if ((b.Y - second) * sign > 0f) yield return (new Vector2(a.X, second), b);
    }

    /// <summary>The barrier: a grey concrete wall with a darker foot and a red-and-white band for the headlights.</summary>
    public static MeshBuilder Mesh()
    {
        var b = new MeshBuilder();
        var concrete = CityLooks.Concrete;
        int n = 0;
        foreach (var (from, to) in Pieces())
        {
            float length = Vector2.Distance(from, to), heading = GroundPlane.Heading(to - from);
            // Each piece a little longer than its stretch, so the bends show no gaps between the boxes.
            b.TurnedBox(0, GroundPlane.At((from + to) / 2f, Height / 2f), new Vector3(Thickness, Height, length + Thickness * 0.5f), heading, concrete);
            int bands = Math.Max(1, (int)MathF.Round(length / StripeLength));
            for (int k = 0; k < bands; k++)
            {
                Vector2 mid = Vector2.Lerp(from, to, (k + 0.5f) / bands);
                b.TurnedBox(0, GroundPlane.At(mid, Height - 0.2f), new Vector3(Thickness + 0.02f, 0.16f, length / bands), heading, n++ % 2 == 0 ? Red : White);
            }
        }
        return b;
    }

    /// <summary>The band along the top turns from red to white and back every few metres, so the barrier reads from afar.</summary>
    const float StripeLength = 4f;
    static readonly Color Red = new(0.78f, 0.12f, 0.10f), White = new(0.92f, 0.92f, 0.90f);
}
