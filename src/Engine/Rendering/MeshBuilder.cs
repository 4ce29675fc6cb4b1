using System.Numerics;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a mesh made in code, into one or more sub-meshes (one material each). Each
/// triangle is turned so its front faces along its vertices' normals, so callers may give corners in either order.
/// Vertex colours are kept only when some vertex was given one; the others are then white.
/// </summary>
public sealed class MeshBuilder(int subMeshCount = 1)
{
    readonly List<Vector3> positions = [], normals = [];
    readonly List<Vector2> uvs = [];
    readonly List<Color> colors = [];
    readonly List<int>[] subMeshes = Enumerable.Range(0, subMeshCount).Select(_ => new List<int>()).ToArray();
    bool coloured;

    public int vertexCount => positions.Count;
    public bool isEmpty => positions.Count == 0;
    public int triangleCount => subMeshes.Sum(s => s.Count) / 3;

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p); normals.Add(n); uvs.Add(uv); colors.Add(Color.white);
        return positions.Count - 1;
    }

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color color)
    {
        coloured = true;
        int v = Vertex(p, n, uv);
        colors[v] = color;
        return v;
    }

    public void Triangle(int a, int b, int c) => Triangle(0, a, b, c);

    public void Triangle(int subMesh, int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        Vector3 outward = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        List<int> indices = subMeshes[subMesh];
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

    /// <summary>A flat coloured four-cornered face (corners in order round it) with texture coordinates per corner.</summary>
    public void Quad(int subMesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        int s = Vertex(a, normal, uvA, color);
        Vertex(b, normal, uvB, color);
        Vertex(c, normal, uvC, color);
        Vertex(d, normal, uvD, color);
        Triangle(subMesh, s, s + 1, s + 2);
        Triangle(subMesh, s, s + 2, s + 3);
    }

    public void Quad(int subMesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color) =>
        Quad(subMesh, a, b, c, d, normal, color, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);

    /// <summary>A flat coloured triangle facing <paramref name="normal"/>.</summary>
    public void Tri(int subMesh, Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        int s = Vertex(a, normal, Vector2.Zero, color);
        Vertex(b, normal, Vector2.UnitY, color);
        Vertex(c, normal, Vector2.One, color);
        Triangle(subMesh, s, s + 1, s + 2);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name) { vertices = positions.ToArray() };
        m.normals = normals.ToArray();
        m.uv = uvs.ToArray();
        if (coloured) m.colors = colors.ToArray();
        m.subMeshCount = subMeshes.Length;
        for (int s = 0; s < subMeshes.Length; s++) m.SetTriangles(subMeshes[s].ToArray(), s);
        return m;
    }
}
