using System.Numerics;
using EngineColor = CityDrive.Engine.Color;
using EngineMesh = CityDrive.Engine.Rendering.Mesh;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// Vertices gathered for one raylib mesh, already in raylib's frame with OpenGL's winding, at most what 16-bit
/// indices address. Adding hands over the gathered data (through the flush callback) before it would overflow.
/// </summary>
sealed class VertexData
{
    public const int maxVertices = ushort.MaxValue;
    public const int maxIndices = maxVertices * 3;
    static readonly int[] order = [0, 2, 1];

    public readonly List<float> positions = [], normals = [], uvs = [];
    public readonly List<byte> colors = [];
    public readonly List<ushort> indices = [];
    // Where each source vertex went in this chunk; an entry counts only if its stamp is the current one.
    int[] remapTo = [], remapStamp = [];
    int stamp;

    /// <summary>Box around the gathered vertices in the engine's frame.</summary>
    public Vector3 min = new(float.MaxValue), max = new(float.MinValue);

    public int vertexCount => positions.Count / 3;
    public bool isEmpty => indices.Count == 0;

    /// <summary>
    /// Adds one sub-mesh moved by <paramref name="toWorld"/> (an engine row-vector matrix), its vertex colours
    /// multiplied by <paramref name="tint"/>. Only the vertices its triangles use are copied.
    /// </summary>
    public void Add(EngineMesh mesh, int subMesh, Matrix4x4 toWorld, EngineColor tint, Action flush)
    {
        var p = mesh.vertexSpan;
        var n = mesh.normalSpan;
        var uv = mesh.uvSpan;
        var c = mesh.colorSpan;
        var tris = mesh.GetTriangleSpan(subMesh);
        Matrix4x4.Invert(toWorld, out var inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        if (remapTo.Length < p.Length)
        {
            remapTo = new int[p.Length];
            remapStamp = new int[p.Length];
        }
        stamp++;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            if (vertexCount + 3 > maxVertices || indices.Count + 3 > maxIndices)
            {
                flush();
                stamp++;
            }
            // The engine's clockwise fronts stay clockwise on screen after the mirror; OpenGL wants counter-clockwise.
            foreach (int k in order)
            {
                int i = tris[t + k];
                ushort at;
                if (remapStamp[i] == stamp) at = (ushort)remapTo[i];
                else
                {
                    at = (ushort)vertexCount;
                    remapTo[i] = at;
                    remapStamp[i] = stamp;
                    Vector3 w = Vector3.Transform(p[i], toWorld);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                    Vector3 nn = n.Length > 0 ? Vector3.Normalize(Vector3.TransformNormal(n[i], normalMatrix)) : Vector3.UnitY;
                    Push(positions, Coordinates.ToRaylib(w));
                    Push(normals, Coordinates.ToRaylib(nn));
                    uvs.Add(uv.Length > 0 ? uv[i].X : 0);
                    uvs.Add(uv.Length > 0 ? uv[i].Y : 0);
                    var col = c.Length > 0 ? c[i] : EngineColor.white;
                    var (r, g, b, a) = new EngineColor(col.r * tint.r, col.g * tint.g, col.b * tint.b, col.a * tint.a).ToBytes();
                    colors.Add(r); colors.Add(g); colors.Add(b); colors.Add(a);
                }
                indices.Add(at);
            }
        }
    }

    public void Clear()
    {
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
    }

    static void Push(List<float> list, Vector3 v) { list.Add(v.X); list.Add(v.Y); list.Add(v.Z); }
}
