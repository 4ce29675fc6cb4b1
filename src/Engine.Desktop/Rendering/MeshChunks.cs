using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = CityDrive.Engine.Color;

namespace CityDrive.Desktop.Rendering;

/// <summary>
/// Turns triangle lists into raylib meshes in raylib's frame, starting a new mesh before one would pass the
/// 65,535 vertices that 16-bit indices can address. Only the vertices the triangles use are copied.
/// </summary>
sealed class MeshChunks
{
    const int maxVertices = ushort.MaxValue;
    static readonly int[] order = [0, 2, 1];

    readonly List<float> positions = [], normals = [], uvs = [];
    readonly List<byte> colors = [];
    readonly List<ushort> indices = [];
    readonly Dictionary<int, ushort> remap = [];
    readonly List<Raylib_cs.Mesh> done = [];
    Vector3 min = new(float.MaxValue), max = new(float.MinValue);
    readonly List<(Vector3 min, Vector3 max)> bounds = [];

    /// <summary>
    /// Adds the triangles of one sub-mesh, moved by <paramref name="toWorld"/> (an engine row-vector matrix).
    /// Positions go into raylib's frame; the engine-frame box is kept per chunk.
    /// </summary>
    public void Add(CityDrive.Engine.Rendering.Mesh mesh, int subMesh, Matrix4x4 toWorld)
    {
        var p = mesh.vertexSpan;
        var n = mesh.normalSpan;
        var uv = mesh.uvSpan;
        var c = mesh.colorSpan;
        var tris = mesh.GetTriangleSpan(subMesh);
        Matrix4x4.Invert(toWorld, out var inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        remap.Clear();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            if (positions.Count / 3 + 3 > maxVertices) { Flush(); remap.Clear(); }
            // The engine's clockwise fronts stay clockwise on screen after the mirror; OpenGL wants counter-clockwise.
            foreach (int k in order)
            {
                int i = tris[t + k];
                if (!remap.TryGetValue(i, out ushort at))
                {
                    at = (ushort)(positions.Count / 3);
                    remap[i] = at;
                    Vector3 w = Vector3.Transform(p[i], toWorld);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                    Vector3 nn = n.Length > 0 ? Vector3.Normalize(Vector3.TransformNormal(n[i], normalMatrix)) : Vector3.UnitY;
                    Push3(positions, Coordinates.ToRaylib(w));
                    Push3(normals, Coordinates.ToRaylib(nn));
                    uvs.Add(uv.Length > 0 ? uv[i].X : 0);
                    uvs.Add(uv.Length > 0 ? uv[i].Y : 0);
                    var (r, g, b, a) = (c.Length > 0 ? c[i] : EngineColor.white).ToBytes();
                    colors.Add(r); colors.Add(g); colors.Add(b); colors.Add(a);
                }
                indices.Add(at);
            }
        }
    }

    /// <summary>The finished raylib meshes, uploaded to the GPU, with their engine-frame boxes.</summary>
    public List<(Raylib_cs.Mesh mesh, Vector3 min, Vector3 max)> Upload()
    {
        var result = Finish();
        for (int i = 0; i < result.Count; i++)
        {
            var (m, min, max) = result[i];
            Raylib.UploadMesh(ref m, false);
            result[i] = (m, min, max);
        }
        return result;
    }

    /// <summary>The finished meshes in native memory, not yet on the GPU; the caller owns them.</summary>
    internal List<(Raylib_cs.Mesh mesh, Vector3 min, Vector3 max)> Finish()
    {
        Flush();
        var result = done.Select((m, i) => (m, bounds[i].min, bounds[i].max)).ToList();
        done.Clear();
        bounds.Clear();
        return result;
    }

    static void Push3(List<float> list, Vector3 v) { list.Add(v.X); list.Add(v.Y); list.Add(v.Z); }

    unsafe void Flush()
    {
        if (indices.Count == 0) return;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = positions.Count / 3,
            TriangleCount = indices.Count / 3,
            Vertices = Copy(CollectionsMarshal.AsSpan(positions)),
            Normals = Copy(CollectionsMarshal.AsSpan(normals)),
            TexCoords = Copy(CollectionsMarshal.AsSpan(uvs)),
            Colors = Copy(CollectionsMarshal.AsSpan(colors)),
            Indices = Copy(CollectionsMarshal.AsSpan(indices)),
        };
        done.Add(m);
        bounds.Add((min, max));
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
    }

    /// <summary>Native memory from raylib's allocator, which <c>UnloadMesh</c> frees.</summary>
    static unsafe T* Copy<T>(ReadOnlySpan<T> data) where T : unmanaged
    {
        T* target = (T*)Raylib.MemAlloc((uint)(data.Length * sizeof(T)));
        data.CopyTo(new Span<T>(target, data.Length));
        return target;
    }
}
