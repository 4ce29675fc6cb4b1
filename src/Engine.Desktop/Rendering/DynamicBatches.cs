using System.Numerics;
using System.Runtime.InteropServices;
using CityDrive.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = CityDrive.Engine.Rendering.Material;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// Small moving meshes (car bodies, lamps, props) merged on the CPU every frame into a few meshes per kind of
/// surface, with their colours in the vertices: a hundred cars then cost a handful of draw calls instead of
/// hundreds. The GPU buffers are made once at full size and refilled.
/// </summary>
sealed unsafe class DynamicBatches : IDisposable
{
    /// <summary>Larger meshes are cheaper to draw on their own than to copy every frame.</summary>
    public const int maxVerticesEach = 1024;

    public readonly record struct Batch(Raylib_cs.Mesh mesh, EngineMaterial material, bool castShadows, Vector3 min, Vector3 max);

    readonly Dictionary<SurfaceKey, (EngineMaterial look, List<(MeshRenderer renderer, int subMesh, EngineMaterial material)> parts)> groups = [];
    readonly List<Raylib_cs.Mesh> pool = [];
    readonly List<Batch> batches = [];
    readonly VertexData data = new();
    int used;

    /// <summary>Whether a renderer is drawn through the batches: a small mesh with opaque materials only.</summary>
    public static bool Takes(MeshRenderer r)
    {
        if (r.mesh is not { } mesh || mesh.vertexCount > maxVerticesEach) return false;
        foreach (var m in r.assignedMaterials) if (m is { renderMode: RenderMode.Transparent }) return false;
        return true;
    }

    /// <summary>Starts a frame's batches.</summary>
    public void Begin()
    {
        foreach (var g in groups.Values) g.parts.Clear();
        batches.Clear();
        used = 0;
    }

    /// <summary>Adds a renderer (one that <see cref="Takes"/>) to this frame.</summary>
    public void Add(MeshRenderer r, EngineMaterial fallback)
    {
        var mesh = r.mesh!;
        int count = Math.Min(mesh.subMeshCount, Math.Max(1, r.assignedMaterials.Length));
        for (int s = 0; s < count; s++)
        {
            var material = s < r.assignedMaterials.Length ? r.assignedMaterials[s] ?? fallback : fallback;
            var key = SurfaceKey.Of(material, r);
            if (!groups.TryGetValue(key, out var group)) groups[key] = group = (key.Look(material), []);
            group.parts.Add((r, s, material));
        }
    }

    /// <summary>Merges and uploads this frame's batches.</summary>
    public IReadOnlyList<Batch> End()
    {
        foreach (var (key, (look, parts)) in groups)
        {
            if (parts.Count == 0) continue;
            data.Clear();
            foreach (var (r, s, material) in parts)
                data.Add(r.mesh!, s, r.transform.localToWorldMatrix, material.color, () => Flush(look, key.cast));
            Flush(look, key.cast);
        }
        return batches;
    }

    void Flush(EngineMaterial look, bool cast)
    {
        if (data.isEmpty) return;
        if (used == pool.Count) pool.Add(Allocate());
        var m = pool[used++];
        MeshBuffers.WriteVertices(m, data);
        MeshBuffers.Write(m, MeshBuffers.indices, CollectionsMarshal.AsSpan(data.indices));
        m.TriangleCount = data.indices.Count / 3;
        batches.Add(new Batch(m, look, cast, data.min, data.max));
        data.Clear();
    }

    /// <summary>A dynamic GPU mesh with room for the most vertices and indices one batch may hold.</summary>
    static Raylib_cs.Mesh Allocate()
    {
        int v = VertexData.maxVertices, i = VertexData.maxIndices;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = v,
            TriangleCount = i / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(v * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(v * 2 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(v * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(v * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(i * sizeof(ushort))),
        };
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in pool) Raylib.UnloadMesh(m);
        pool.Clear();
    }
}
