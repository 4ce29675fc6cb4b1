using System.Numerics;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a mesh made in code; each triangle is turned so its front faces along its
/// vertices' normals, so callers may give corners in either order.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = [], normals = [];
    readonly List<Vector2> uvs = [];
    readonly List<int> indices = [];

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p); normals.Add(n); uvs.Add(uv);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        Vector3 outward = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    /// <summary>Corners in order bottom-left, top-left, top-right, bottom-right as seen from the front.</summary>
    public void Quad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector3 n, float uvScale = 1f)
    {
        int s = Vertex(bl, n, Vector2.Zero);
        Vertex(tl, n, new(0, uvScale));
        Vertex(tr, n, new(uvScale, uvScale));
        Vertex(br, n, new(uvScale, 0));
        Triangle(s, s + 1, s + 2);
        Triangle(s, s + 2, s + 3);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name) { vertices = positions.ToArray() };
        m.normals = normals.ToArray();
        m.uv = uvs.ToArray();
        m.triangles = indices.ToArray();
        return m;
    }
}
