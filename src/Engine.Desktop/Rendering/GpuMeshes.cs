using System.Numerics;
using Raylib_cs;
using EngineMesh = CityDrive.Engine.Rendering.Mesh;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// The GPU copies of engine meshes, in their local frame, one raylib mesh list per sub-mesh. A mesh is uploaded
/// again when its version changes, and freed when nothing has drawn it for a while; one whose triangles stayed (a
/// mesh rewritten every frame, say) has its vertex buffers rewritten in place instead.
/// </summary>
sealed class GpuMeshes : IDisposable
{
    const int unusedFramesBeforeFree = 600;

    sealed class Entry
    {
        public int version, topologyVersion;
        public int lastUsed;
        public Raylib_cs.Mesh[][] parts = [];
    }

    readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> stale = [];
    readonly VertexData scratch = new();
    readonly Action overflowed;
    bool overflow;
    int frame;

    public GpuMeshes() => overflowed = () => overflow = true;

    /// <summary>The raylib meshes that draw one sub-mesh, uploading them if needed.</summary>
    public Raylib_cs.Mesh[] Get(EngineMesh mesh, int subMesh)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { version = mesh.version - 1 };
            entries[mesh] = e;
        }
        e.lastUsed = frame;
        if (e.version != mesh.version && !(e.topologyVersion == mesh.topologyVersion && Rewrite(mesh, e)))
        {
            Free(e);
            e.parts = new Raylib_cs.Mesh[mesh.subMeshCount][];
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var chunks = new MeshChunks();
                chunks.Add(mesh, s, Matrix4x4.Identity, CityDrive.Engine.Color.white);
                e.parts[s] = chunks.Upload().Select(c => c.mesh).ToArray();
            }
            e.topologyVersion = mesh.topologyVersion;
        }
        e.version = mesh.version;
        return subMesh < e.parts.Length ? e.parts[subMesh] : [];
    }

    /// <summary>
    /// Writes the vertices of a mesh whose triangles stayed into its GPU buffers, where each sub-mesh is one raylib
    /// mesh: the same triangles gather the same vertices in the same order. False when it is not so.
    /// </summary>
    bool Rewrite(EngineMesh mesh, Entry e)
    {
        if (e.parts.Length != mesh.subMeshCount) return false;
        foreach (var list in e.parts) if (list.Length != 1) return false;
        for (int s = 0; s < e.parts.Length; s++)
        {
            var m = e.parts[s][0];
            scratch.Clear();
            overflow = false;
            scratch.Add(mesh, s, Matrix4x4.Identity, CityDrive.Engine.Color.white, overflowed);
            if (overflow || scratch.vertexCount != m.VertexCount || scratch.indices.Count != m.TriangleCount * 3) return false;
            MeshBuffers.WriteVertices(m, scratch);
        }
        return true;
    }

    /// <summary>Frees meshes nothing drew lately; call once per frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (mesh, e) in entries)
            if (frame - e.lastUsed > unusedFramesBeforeFree) { Free(e); stale.Add(mesh); }
        foreach (var m in stale) entries.Remove(m);
    }

    static void Free(Entry e)
    {
        foreach (var list in e.parts)
            foreach (var m in list) Raylib.UnloadMesh(m);
        e.parts = [];
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Free(e);
        entries.Clear();
    }
}
