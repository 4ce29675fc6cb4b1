using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Content.Cars;

/// <summary>
/// Car body meshes made in code: a lower body lofted along a side profile with bevelled top edges, a glasshouse
/// narrower at the roof than at the belt line, and a roof panel. Faces are flat (own vertices each) so the lit
/// shader shows the panels' edges.
/// </summary>
public static class CarShapes
{
    /// <summary>
    /// The lower body: <paramref name="top"/> gives the top line and <paramref name="bottom"/> the bottom line (with the
    /// wheel arches) as (z, y), front to rear, over the same length. The sides are vertical and the top edges are
    /// bevelled by <paramref name="bevel"/>.
    /// </summary>
    public static Mesh Body(string name, IReadOnlyList<Vector2> top, IReadOnlyList<Vector2> bottom, float width, float bevel, float cell = DentCell)
    {
        int Cells(float length) => Math.Max(1, (int)MathF.Ceiling(length / cell - 1e-3f));
        var b = new MeshBuilder();
        float x = width / 2f, xi = x - bevel;
        Vector3 P(float px, float y, float z) => new(px, y, z);
        float[] stations = top.Select(p => p.X).Concat(bottom.Select(p => p.X)).Distinct().OrderByDescending(z => z).ToArray();
        // The panels are grids of cells of about DentCell: a dent moves vertices, and a flat panel with none inside it
        // (a whole car front) would not show one. Panels that meet share their edge's cells: across the car every
        // panel takes the width's count, up the sides the tallest side's, along it each station's own.
        int wide = Cells(2f * x), slant = Cells(bevel * MathF.Sqrt(2f));
        int tall = Cells(stations.Max(z => At(top, z) - bevel - At(bottom, z)));
        for (int i = 0; i + 1 < stations.Length; i++)
        {
            float z0 = stations[i], z1 = stations[i + 1];
            float y0 = At(top, z0), y1 = At(top, z1), b0 = At(bottom, z0), b1 = At(bottom, z1);
            int along = Cells(z0 - z1);
            Panel(b, Vector3.UnitY, wide, along, P(-xi, y0, z0), P(xi, y0, z0), P(xi, y1, z1), P(-xi, y1, z1));
            foreach (float s in new[] { -1f, 1f })
            {
                Panel(b, new Vector3(s, 1f, 0f), slant, along, P(s * x, y0 - bevel, z0), P(s * xi, y0, z0), P(s * xi, y1, z1), P(s * x, y1 - bevel, z1));
                Panel(b, new Vector3(s, 0f, 0f), tall, along, P(s * x, b0, z0), P(s * x, y0 - bevel, z0), P(s * x, y1 - bevel, z1), P(s * x, b1, z1));
            }
            Panel(b, -Vector3.UnitY, wide, along, P(-x, b0, z0), P(x, b0, z0), P(x, b1, z1), P(-x, b1, z1));
        }
        foreach (var (z, outward) in new[] { (stations[0], Vector3.UnitZ), (stations[^1], -Vector3.UnitZ) })
        {
            float y = At(top, z), yb = At(bottom, z);
            Panel(b, outward, tall, wide, P(-x, yb, z), P(-x, y - bevel, z), P(x, y - bevel, z), P(x, yb, z));
            Panel(b, outward, slant, wide, P(-x, y - bevel, z), P(-xi, y, z), P(xi, y, z), P(x, y - bevel, z));
        }
        return b.Build(name);
    }

    /// <summary>Largest side of a cell of the lower body's panels, in metres.</summary>
    public const float DentCell = 0.2f;

    /// <summary>
    /// A flat quadrilateral as a grid of <paramref name="across"/> cells from corner 0 to 1 (and 3 to 2) by
    /// <paramref name="along"/> from corner 0 to 3 (and 1 to 2), facing along <paramref name="outward"/>.
    /// </summary>
    static void Panel(MeshBuilder b, Vector3 outward, int across, int along, Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3)
    {
        Vector3 n = Vector3.Cross(c1 - c0, c2 - c0);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c2 - c0, c3 - c0);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0f) n = -n;
        int first = -1;
        for (int j = 0; j <= along; j++)
            for (int i = 0; i <= across; i++)
            {
                float u = (float)i / across, v = (float)j / along;
                int k = b.Vertex(Vector3.Lerp(Vector3.Lerp(c0, c1, u), Vector3.Lerp(c3, c2, u), v), n, new Vector2(u, v));
                if (first < 0) first = k;
            }
        int At(int i, int j) => first + j * (across + 1) + i;
        for (int j = 0; j < along; j++)
            for (int i = 0; i < across; i++)
            {
                b.Triangle(At(i, j), At(i + 1, j), At(i + 1, j + 1));
                b.Triangle(At(i, j), At(i + 1, j + 1), At(i, j + 1));
            }
    }

    /// <summary>The height of a line given front to rear as (z, y) at z, linear between its points.</summary>
    static float At(IReadOnlyList<Vector2> line, float z)
    {
        if (z >= line[0].X) return line[0].Y;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector2 a = line[i], c = line[i + 1];
            if (z <= a.X && z >= c.X) return a.X == c.X ? MathF.Max(a.Y, c.Y) : a.Y + (c.Y - a.Y) * (a.X - z) / (a.X - c.X);
        }
        return line[^1].Y;
    }

    /// <summary>How much higher the body's bottom is at the bumpers than between the wheels.</summary>
    public const float OverhangRise = 0.14f;

    /// <summary>
    /// A bottom line at <paramref name="height"/> between the wheels, rising by <see cref="OverhangRise"/> towards
    /// the bumpers, with an arch over each axle that clears a wheel of the radius.
    /// </summary>
    public static Vector2[] ArchedBottom(float front, float rear, float height, float radius, params float[] axles)
    {
        var line = new List<Vector2> { new(front, height + OverhangRise) };
        float reach = radius + 0.1f, shoulder = radius * 0.55f, archTop = radius * 2f + 0.06f;
        foreach (float axle in axles.OrderByDescending(a => a))
        {
            line.Add(new(axle + reach, height));
            line.Add(new(axle + shoulder, archTop));
            line.Add(new(axle - shoulder, archTop));
            line.Add(new(axle - reach, height));
        }
        line.Add(new(rear, height + OverhangRise));
        return line.ToArray();
    }

    /// <summary>
    /// A six-faced solid between a lower and an upper rectangle, each given by its front and rear z, its height and
    /// its width: the glasshouse, a roof panel, a bumper with a raked face.
    /// </summary>
    public static Mesh Loft(string name, (float front, float rear, float y, float width) lower, (float front, float rear, float y, float width) upper)
    {
        var b = new MeshBuilder();
        Vector3[] c = new Vector3[8];
        for (int i = 0; i < 2; i++)
        {
            var (front, rear, y, width) = i == 0 ? lower : upper;
            float x = width / 2f;
            c[i * 4 + 0] = new(-x, y, front);
            c[i * 4 + 1] = new(x, y, front);
            c[i * 4 + 2] = new(x, y, rear);
            c[i * 4 + 3] = new(-x, y, rear);
        }
        Face(b, -Vector3.UnitY, c[0], c[1], c[2], c[3]);
        Face(b, Vector3.UnitY, c[4], c[5], c[6], c[7]);
        Face(b, Vector3.UnitZ, c[0], c[1], c[5], c[4]);
        Face(b, -Vector3.UnitZ, c[3], c[2], c[6], c[7]);
        Face(b, Vector3.UnitX, c[1], c[2], c[6], c[5]);
        Face(b, -Vector3.UnitX, c[0], c[3], c[7], c[4]);
        return b.Build(name);
    }

    /// <summary>A flat convex polygon whose normal is the one of the two that points along <paramref name="outward"/>.</summary>
    static void Face(MeshBuilder b, Vector3 outward, params Vector3[] corners)
    {
        Vector3 n = Vector3.Zero;
        for (int i = 1; i + 1 < corners.Length && n.LengthSquared() < 1e-12f; i++)
            n = Vector3.Cross(corners[i] - corners[0], corners[i + 1] - corners[0]);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0f) n = -n;
        int first = b.Vertex(corners[0], n, Vector2.Zero);
        for (int i = 1; i < corners.Length; i++) b.Vertex(corners[i], n, new Vector2(i % 2, i / 2 % 2));
        for (int i = 1; i + 1 < corners.Length; i++) b.Triangle(first, first + i, first + i + 1);
    }
}
