using System.Numerics;
using CityDrive.Content.Geometry;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;

namespace CityDrive.Content.City;

/// <summary>
/// Gathers flat-shaded geometry with vertex colours into the sub-meshes of one mesh. Faces are given with their
/// outward normal and turned to face it, so callers need not mind the winding.
/// </summary>
public sealed class MeshBuilder(int subMeshCount = 1)
{
    readonly List<Vector3> positions = [], normals = [];
    readonly List<Vector2> uvs = [];
    readonly List<Color> colors = [];
    readonly List<int>[] subMeshes = Enumerable.Range(0, subMeshCount).Select(_ => new List<int>()).ToArray();

    public int vertexCount => positions.Count;
    public bool isEmpty => positions.Count == 0;
    public int triangleCount => subMeshes.Sum(s => s.Count) / 3;

    int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        positions.Add(p); normals.Add(n); uvs.Add(uv); colors.Add(c);
        return positions.Count - 1;
    }

    void Triangle(int sub, int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, normals[a]) < 0) (b, c) = (c, b);
        subMeshes[sub].Add(a); subMeshes[sub].Add(b); subMeshes[sub].Add(c);
    }

    /// <summary>A flat four-cornered face (corners in order round it) with texture coordinates per corner.</summary>
    public void Quad(int sub, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        int s = Vertex(a, normal, uvA, color);
        Vertex(b, normal, uvB, color);
        Vertex(c, normal, uvC, color);
        Vertex(d, normal, uvD, color);
        Triangle(sub, s, s + 1, s + 2);
        Triangle(sub, s, s + 2, s + 3);
    }

    public void Quad(int sub, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color) =>
        Quad(sub, a, b, c, d, normal, color, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);

    /// <summary>A quad whose normal is worked out from its corners, facing towards <paramref name="towards"/>'s side.</summary>
    public void Face(int sub, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 towards, Color color)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, d - a));
        if (Vector3.Dot(n, towards) < 0) n = -n;
        Quad(sub, a, b, c, d, n, color);
    }

    /// <summary>A flat triangle facing <paramref name="normal"/>.</summary>
    public void Tri(int sub, Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        int s = Vertex(a, normal, Vector2.Zero, color);
        Vertex(b, normal, Vector2.UnitY, color);
        Vertex(c, normal, Vector2.One, color);
        Triangle(sub, s, s + 1, s + 2);
    }

    /// <summary>A flat upward-facing convex polygon, fanned from its first corner.</summary>
    public void Polygon(int sub, IReadOnlyList<Vector3> corners, Color color)
    {
        int s = vertexCount;
        foreach (var p in corners) Vertex(p, Vector3.UnitY, new Vector2(p.X, p.Z) * 0.25f, color);
        for (int k = 1; k + 1 < corners.Count; k++) Triangle(sub, s, s + k, s + k + 1);
    }

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>, bottom left out.</summary>
    public void Box(int sub, Vector3 min, Vector3 max, Color color, bool bottom = false)
    {
        Vector3 a = min, b = max;
        Quad(sub, new(a.X, b.Y, a.Z), new(a.X, b.Y, b.Z), new(b.X, b.Y, b.Z), new(b.X, b.Y, a.Z), Vector3.UnitY, color);
        if (bottom) Quad(sub, new(a.X, a.Y, a.Z), new(b.X, a.Y, a.Z), new(b.X, a.Y, b.Z), new(a.X, a.Y, b.Z), -Vector3.UnitY, color);
        Quad(sub, new(a.X, a.Y, a.Z), new(a.X, b.Y, a.Z), new(b.X, b.Y, a.Z), new(b.X, a.Y, a.Z), -Vector3.UnitZ, color);
        Quad(sub, new(b.X, a.Y, b.Z), new(b.X, b.Y, b.Z), new(a.X, b.Y, b.Z), new(a.X, a.Y, b.Z), Vector3.UnitZ, color);
        Quad(sub, new(a.X, a.Y, b.Z), new(a.X, b.Y, b.Z), new(a.X, b.Y, a.Z), new(a.X, a.Y, a.Z), -Vector3.UnitX, color);
        Quad(sub, new(b.X, a.Y, a.Z), new(b.X, b.Y, a.Z), new(b.X, b.Y, b.Z), new(b.X, a.Y, b.Z), Vector3.UnitX, color);
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="centre"/>, turned by <paramref name="heading"/> degrees about y.</summary>
    public void TurnedBox(int sub, Vector3 centre, Vector3 size, float heading, Color color)
    {
        var turn = GroundPlane.Turn(heading);
        Vector3 h = size / 2f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x, y, z), turn);
        Vector3 N(Vector3 n) => Vector3.Transform(n, turn);
        Quad(sub, P(-h.X, h.Y, -h.Z), P(-h.X, h.Y, h.Z), P(h.X, h.Y, h.Z), P(h.X, h.Y, -h.Z), N(Vector3.UnitY), color);
        Quad(sub, P(-h.X, -h.Y, -h.Z), P(-h.X, h.Y, -h.Z), P(h.X, h.Y, -h.Z), P(h.X, -h.Y, -h.Z), N(-Vector3.UnitZ), color);
        Quad(sub, P(h.X, -h.Y, h.Z), P(h.X, h.Y, h.Z), P(-h.X, h.Y, h.Z), P(-h.X, -h.Y, h.Z), N(Vector3.UnitZ), color);
        Quad(sub, P(-h.X, -h.Y, h.Z), P(-h.X, h.Y, h.Z), P(-h.X, h.Y, -h.Z), P(-h.X, -h.Y, -h.Z), N(-Vector3.UnitX), color);
        Quad(sub, P(h.X, -h.Y, -h.Z), P(h.X, h.Y, -h.Z), P(h.X, h.Y, h.Z), P(h.X, -h.Y, h.Z), N(Vector3.UnitX), color);
    }

    /// <summary>A flat strip on the ground along a path, <paramref name="halfWidth"/> either side, at height y.</summary>
    public void Strip(int sub, IReadOnlyList<Vector2> path, float halfWidth, float y, Color color, float offset = 0f)
    {
        if (path.Count < 2) return;
        var left = Polyline.Offset(path, offset - halfWidth);
        var right = Polyline.Offset(path, offset + halfWidth);
        for (int k = 1; k < path.Count; k++)
            Quad(sub, GroundPlane.At(left[k - 1], y), GroundPlane.At(left[k], y), GroundPlane.At(right[k], y), GroundPlane.At(right[k - 1], y), Vector3.UnitY, color);
    }

    /// <summary>A vertical wall along a path from <paramref name="bottom"/> to <paramref name="top"/>, facing <paramref name="side"/> (+1 right, −1 left).</summary>
    public void Wall(int sub, IReadOnlyList<Vector2> path, float bottom, float top, float side, Color color)
    {
        for (int k = 1; k < path.Count; k++)
        {
            Vector2 a = path[k - 1], b = path[k];
            Vector2 n = Polyline.Right(Vector2.Normalize(b - a)) * side;
            Quad(sub, GroundPlane.At(a, bottom), GroundPlane.At(a, top), GroundPlane.At(b, top), GroundPlane.At(b, bottom), GroundPlane.At(n), color);
        }
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name) { vertices = positions.ToArray() };
        m.normals = normals.ToArray();
        m.uv = uvs.ToArray();
        m.colors = colors.ToArray();
        m.subMeshCount = subMeshes.Length;
        for (int s = 0; s < subMeshes.Length; s++) m.SetTriangles(subMeshes[s].ToArray(), s);
        return m;
    }
}
