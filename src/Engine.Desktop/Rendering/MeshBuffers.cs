using Raylib_cs;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>Rewrites the GPU buffers of an uploaded raylib mesh in place, from the start of each buffer.</summary>
static unsafe class MeshBuffers
{
    // raylib's buffer slots in Mesh.vboId.
    public const int positions = 0, uvs = 1, normals = 2, colors = 3, indices = 6;

    public static void Write<T>(Raylib_cs.Mesh m, int buffer, Span<T> values) where T : unmanaged
    {
        fixed (T* p = values) Raylib.UpdateMeshBuffer(m, buffer, p, values.Length * sizeof(T), 0);
    }

    /// <summary>Rewrites a mesh's vertices (all but the indices) from gathered data of the same layout.</summary>
    public static void WriteVertices(Raylib_cs.Mesh m, VertexData data)
    {
        Write(m, positions, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(data.positions));
        Write(m, uvs, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(data.uvs));
        Write(m, normals, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(data.normals));
        Write(m, colors, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(data.colors));
    }
}
