using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = CityDrive.Engine.Color;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// Turns triangle lists into static raylib meshes, starting a new mesh before one would pass the 65,535 vertices
/// that 16-bit indices can address. Meshes for the shadow map's depth pass keep the positions only.
/// </summary>
sealed class MeshChunks(bool positionsOnly = false)
{
    readonly VertexData data = new();
    readonly List<(Raylib_cs.Mesh mesh, Vector3 min, Vector3 max)> done = [];

    /// <summary>Adds one sub-mesh, moved by an engine row-vector matrix and tinted; see <see cref="VertexData.Add"/>.</summary>
    public void Add(CityDrive.Engine.Rendering.Mesh mesh, int subMesh, Matrix4x4 toWorld, EngineColor tint) =>
        data.Add(mesh, subMesh, toWorld, tint, Flush);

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
        var result = done.ToList();
        done.Clear();
        return result;
    }

    unsafe void Flush()
    {
        if (data.isEmpty) return;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = data.vertexCount,
            TriangleCount = data.indices.Count / 3,
            Vertices = Copy(CollectionsMarshal.AsSpan(data.positions)),
            Indices = Copy(CollectionsMarshal.AsSpan(data.indices)),
        };
        if (!positionsOnly)
        {
            m.Normals = Copy(CollectionsMarshal.AsSpan(data.normals));
            m.TexCoords = Copy(CollectionsMarshal.AsSpan(data.uvs));
            m.Colors = Copy(CollectionsMarshal.AsSpan(data.colors));
        }
        done.Add((m, data.min, data.max));
        data.Clear();
    }

    /// <summary>Native memory from raylib's allocator, which <c>UnloadMesh</c> frees.</summary>
    static unsafe T* Copy<T>(ReadOnlySpan<T> source) where T : unmanaged
    {
        T* target = (T*)Raylib.MemAlloc((uint)(source.Length * sizeof(T)));
        source.CopyTo(new Span<T>(target, source.Length));
        return target;
    }
}
