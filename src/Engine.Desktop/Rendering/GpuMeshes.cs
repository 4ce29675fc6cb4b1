using System.Numerics;
using Raylib_cs;
using EngineMesh = CityDrive.Engine.Rendering.Mesh;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// The GPU copies of engine meshes, in their local frame, one raylib mesh list per sub-mesh. A mesh is uploaded
/// again when its version changes, and freed when nothing has drawn it for a while.
/// </summary>
sealed class GpuMeshes : IDisposable
{
    const int unusedFramesBeforeFree = 600;

    sealed class Entry
    {
        public int version;
        public int lastUsed;
        public Raylib_cs.Mesh[][] parts = [];
    }

    readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> stale = [];
    int frame;

    /// <summary>The raylib meshes that draw one sub-mesh, uploading them if needed.</summary>
    public Raylib_cs.Mesh[] Get(EngineMesh mesh, int subMesh)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { version = mesh.version - 1 };
            entries[mesh] = e;
        }
        e.lastUsed = frame;
        if (e.version != mesh.version)
        {
            Free(e);
            e.parts = new Raylib_cs.Mesh[mesh.subMeshCount][];
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var chunks = new MeshChunks();
                chunks.Add(mesh, s, Matrix4x4.Identity, CityDrive.Engine.Color.white);
                e.parts[s] = chunks.Upload().Select(c => c.mesh).ToArray();
            }
            e.version = mesh.version;
        }
        return subMesh < e.parts.Length ? e.parts[subMesh] : [];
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
