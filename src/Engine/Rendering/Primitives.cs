/*
 * Builds common shapes by arithmetic alone. Each method fills a fresh MeshBuilder with positions,
 * outward normals and texture coordinates, joins them into triangles by index and returns a new
 * mesh, so calls share no state. Winding is left to MeshBuilder.Triangle, which orders corners by
 * the vertex normals; a wrong normal would therefore turn a face inside out as well as light it
 * wrongly.
 */
using System.Numerics;

namespace CityDrive.Engine.Rendering;

/// <summary>Simple meshes made in code, centred on the origin, with normals and texture coordinates.</summary>
public static class Primitives
{
    /// <summary>A box with flat faces (four own vertices per face).</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        Vector3 h = size * 0.5f;
        foreach (var (n, up) in new[] { (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ), (Vector3.UnitX, Vector3.UnitY),
                                         (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY) })
        {
            Vector3 right = Vector3.Cross(n, up);
            // Multiplying an axis by h keeps only that axis's half-size: for size (2, 4, 6) and n
            // = +X, c is (1, 0, 0), u is (0, 0, 3) and v is (0, 2, 0).
            Vector3 c = n * h, u = right * h, v = up * h;
            b.Quad(c - u - v, c - u + v, c + u + v, c + u - v, n);
        }
        return b.Build(name);
    }

    /// <summary>A flat rectangle in the XZ plane facing up, its texture repeated <paramref name="uvScale"/> times.</summary>
    public static Mesh Plane(float width, float depth, float uvScale = 1f, string name = "Plane")
    {
        var b = new MeshBuilder();
        float x = width / 2, z = depth / 2;
        b.Quad(new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z), Vector3.UnitY, uvScale);
        return b.Build(name);
    }

    /// <summary>A unit square in the XY plane facing -Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad(string name = "Quad")
    {
        var b = new MeshBuilder();
        b.Quad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), -Vector3.UnitZ);
        return b.Build(name);
    }

    /// <summary>A cylinder along the Y axis with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, string name = "Cylinder")
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A cylinder needs at least 3 segments.");
        var b = new MeshBuilder();
        float y = height / 2;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 n0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), n1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            // Neighbouring segments repeat their edge vertices with equal normals, which keeps the
            // shading smooth while u can end at 1 on the seam instead of jumping back to 0.
            int s = b.Vertex(n0 * radius - Vector3.UnitY * y, n0, new(u0, 0));
            b.Vertex(n0 * radius + Vector3.UnitY * y, n0, new(u0, 1));
            b.Vertex(n1 * radius + Vector3.UnitY * y, n1, new(u1, 1));
            b.Vertex(n1 * radius - Vector3.UnitY * y, n1, new(u1, 0));
            b.Triangle(s, s + 1, s + 2);
            b.Triangle(s, s + 2, s + 3);
            foreach (float side in new[] { 1f, -1f })
            {
                Vector3 n = Vector3.UnitY * side;
                int c = b.Vertex(n * y, n, new(0.5f, 0.5f));
                int p0 = b.Vertex(n0 * radius + n * y, n, new(0.5f + n0.X / 2, 0.5f + n0.Z / 2));
                int p1 = b.Vertex(n1 * radius + n * y, n, new(0.5f + n1.X / 2, 0.5f + n1.Z / 2));
                // Both caps use the same corner order although they face opposite ways; Triangle
                // swaps the top cap's corners to match its normal.
                b.Triangle(c, p0, p1);
            }
        }
        return b.Build(name);
    }

    /// <summary>A smooth latitude-longitude sphere.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 12, string name = "Sphere")
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), "A sphere needs at least 3 segments and 2 rings.");
        var b = new MeshBuilder();
        // Both loops run one past the count: the last column lies on the first but has u = 1, and
        // rows go from the bottom pole (v = 0) to the top. The defaults give 13 × 25 = 325
        // vertices.
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.PI * r / rings, phi = MathF.Tau * s / segments;
                Vector3 n = new(MathF.Sin(theta) * MathF.Cos(phi), -MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * radius, n, new((float)s / segments, (float)r / rings));
            }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // A row holds segments + 1 vertices, so i1 sits directly above i0: with 24
                // segments, r = 1 and s = 2 give 27 and 52.
                int i0 = r * (segments + 1) + s, i1 = i0 + segments + 1;
                b.Triangle(i0, i1, i1 + 1);
                b.Triangle(i0, i1 + 1, i0 + 1);
            }
        return b.Build(name);
    }
}
