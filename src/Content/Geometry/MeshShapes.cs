using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;

namespace CityDrive.Content.Geometry;

/// <summary>
/// The flat-shaded, vertex-coloured shapes the content's meshes are made of, added to a <see cref="MeshBuilder"/>'s
/// sub-mesh. Faces are given with their outward side, so callers need not mind the winding.
/// </summary>
public static class MeshShapes
{
    /// <summary>A quad whose normal is worked out from its corners, facing towards <paramref name="towards"/>'s side.</summary>
    public static void Face(this MeshBuilder b, int sub, Vector3 p, Vector3 q, Vector3 r, Vector3 s, Vector3 towards, Color color)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(q - p, s - p));
        if (Vector3.Dot(n, towards) < 0) n = -n;
        b.Quad(sub, p, q, r, s, n, color);
    }

    /// <summary>A flat upward-facing convex polygon, fanned from its first corner.</summary>
    public static void Polygon(this MeshBuilder b, int sub, IReadOnlyList<Vector3> corners, Color color)
    {
        int s = b.vertexCount;
        foreach (var p in corners) b.Vertex(p, Vector3.UnitY, new Vector2(p.X, p.Z) * 0.25f, color);
        for (int k = 1; k + 1 < corners.Count; k++) b.Triangle(sub, s, s + k, s + k + 1);
    }

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>, bottom left out.</summary>
    public static void Box(this MeshBuilder b, int sub, Vector3 min, Vector3 max, Color color, bool bottom = false)
    {
        Vector3 l = min, h = max;
        b.Quad(sub, new(l.X, h.Y, l.Z), new(l.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, l.Z), Vector3.UnitY, color);
        if (bottom) b.Quad(sub, new(l.X, l.Y, l.Z), new(h.X, l.Y, l.Z), new(h.X, l.Y, h.Z), new(l.X, l.Y, h.Z), -Vector3.UnitY, color);
        b.Quad(sub, new(l.X, l.Y, l.Z), new(l.X, h.Y, l.Z), new(h.X, h.Y, l.Z), new(h.X, l.Y, l.Z), -Vector3.UnitZ, color);
        b.Quad(sub, new(h.X, l.Y, h.Z), new(h.X, h.Y, h.Z), new(l.X, h.Y, h.Z), new(l.X, l.Y, h.Z), Vector3.UnitZ, color);
        b.Quad(sub, new(l.X, l.Y, h.Z), new(l.X, h.Y, h.Z), new(l.X, h.Y, l.Z), new(l.X, l.Y, l.Z), -Vector3.UnitX, color);
        b.Quad(sub, new(h.X, l.Y, l.Z), new(h.X, h.Y, l.Z), new(h.X, h.Y, h.Z), new(h.X, l.Y, h.Z), Vector3.UnitX, color);
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="centre"/>, turned to <paramref name="heading"/> (degrees), bottom left out.</summary>
    public static void TurnedBox(this MeshBuilder b, int sub, Vector3 centre, Vector3 size, float heading, Color color)
    {
        var turn = GroundPlane.Turn(heading);
        Vector3 h = size / 2f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x, y, z), turn);
        Vector3 N(Vector3 n) => Vector3.Transform(n, turn);
        b.Quad(sub, P(-h.X, h.Y, -h.Z), P(-h.X, h.Y, h.Z), P(h.X, h.Y, h.Z), P(h.X, h.Y, -h.Z), N(Vector3.UnitY), color);
        b.Quad(sub, P(-h.X, -h.Y, -h.Z), P(-h.X, h.Y, -h.Z), P(h.X, h.Y, -h.Z), P(h.X, -h.Y, -h.Z), N(-Vector3.UnitZ), color);
        b.Quad(sub, P(h.X, -h.Y, h.Z), P(h.X, h.Y, h.Z), P(-h.X, h.Y, h.Z), P(-h.X, -h.Y, h.Z), N(Vector3.UnitZ), color);
        b.Quad(sub, P(-h.X, -h.Y, h.Z), P(-h.X, h.Y, h.Z), P(-h.X, h.Y, -h.Z), P(-h.X, -h.Y, -h.Z), N(-Vector3.UnitX), color);
        b.Quad(sub, P(h.X, -h.Y, -h.Z), P(h.X, h.Y, -h.Z), P(h.X, h.Y, h.Z), P(h.X, -h.Y, h.Z), N(Vector3.UnitX), color);
    }

    /// <summary>A flat strip on the ground along a path, <paramref name="halfWidth"/> either side of it moved right by <paramref name="offset"/>, at height y.</summary>
    public static void Strip(this MeshBuilder b, int sub, IReadOnlyList<Vector2> path, float halfWidth, float y, Color color, float offset = 0f)
    {
        if (path.Count < 2) return;
        var left = Polyline.Offset(path, offset - halfWidth);
        var right = Polyline.Offset(path, offset + halfWidth);
        for (int k = 1; k < path.Count; k++)
            b.Quad(sub, GroundPlane.At(left[k - 1], y), GroundPlane.At(left[k], y), GroundPlane.At(right[k], y), GroundPlane.At(right[k - 1], y), Vector3.UnitY, color);
    }

    /// <summary>A vertical wall along a path from <paramref name="bottom"/> to <paramref name="top"/>, facing <paramref name="side"/> (+1 right, −1 left).</summary>
    public static void Wall(this MeshBuilder b, int sub, IReadOnlyList<Vector2> path, float bottom, float top, float side, Color color)
    {
        for (int k = 1; k < path.Count; k++)
        {
            Vector2 p = path[k - 1], q = path[k];
            Vector2 n = Polyline.Right(Vector2.Normalize(q - p)) * side;
            b.Quad(sub, GroundPlane.At(p, bottom), GroundPlane.At(p, top), GroundPlane.At(q, top), GroundPlane.At(q, bottom), GroundPlane.At(n), color);
        }
    }
}
