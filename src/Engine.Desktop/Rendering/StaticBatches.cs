using System.Numerics;
using CityDrive.Engine.Rendering;
using EngineMaterial = CityDrive.Engine.Rendering.Material;

namespace CityDrive.Desktop.Rendering;

/// <summary>
/// Static renderers merged into a few big world-space meshes, one per region of the ground and material, so a
/// city of thousands of boxes takes a few dozen draw calls and is culled by region. Rebuilt whenever a static
/// renderer joins, leaves, moves or changes its mesh or materials.
/// </summary>
sealed class StaticBatches : IDisposable
{
    const float regionSize = 64f;

    public sealed record Batch(Raylib_cs.Mesh mesh, Vector3 min, Vector3 max, EngineMaterial material, bool castShadows, bool receiveShadows);

    readonly record struct Seen(int transformVersion, Mesh? mesh, int meshVersion, bool enabled, EngineMaterial?[] materials);

    readonly List<Batch> batches = [];
    readonly Dictionary<MeshRenderer, Seen> seen = new(ReferenceEqualityComparer.Instance);
    int builtVersion = -1;

    /// <summary>Rebuilds the batches when the static set changed.</summary>
    public IReadOnlyList<Batch> Get(RenderWorld world, EngineMaterial fallback)
    {
        if (world.staticVersion != builtVersion || Changed(world)) Rebuild(world, fallback);
        return batches;
    }

    public int batchCount => batches.Count;

    bool Changed(RenderWorld world)
    {
        int count = 0;
        foreach (var r in world.activeRenderers)
        {
            if (!r.isStatic || r is not MeshRenderer mr) continue;
            count++;
            if (!seen.TryGetValue(mr, out var s) || s.transformVersion != mr.transform.version || !ReferenceEquals(s.mesh, mr.sharedMesh)
                || s.meshVersion != (mr.sharedMesh?.version ?? 0) || s.enabled != mr.enabled || !SameMaterials(s.materials, mr.sharedMaterials))
                return true;
        }
        return count != seen.Count;
    }

    static bool SameMaterials(EngineMaterial?[] a, EngineMaterial?[] b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    void Rebuild(RenderWorld world, EngineMaterial fallback)
    {
        Free();
        seen.Clear();
        var groups = new Dictionary<(int, int, EngineMaterial, bool, bool), MeshChunks>();
        foreach (var r in world.activeRenderers)
        {
            if (!r.isStatic || r is not MeshRenderer mr) continue;
            seen[mr] = new Seen(mr.transform.version, mr.sharedMesh, mr.sharedMesh?.version ?? 0, mr.enabled, (EngineMaterial?[])mr.sharedMaterials.Clone());
            if (!mr.enabled || mr.sharedMesh is not { } mesh) continue;
            Vector3 c = mr.bounds.center;
            int cx = (int)MathF.Floor(c.X / regionSize), cz = (int)MathF.Floor(c.Z / regionSize);
            Matrix4x4 toWorld = mr.transform.localToWorldMatrix;
            for (int s = 0; s < mesh.subMeshCount && s < Math.Max(1, mr.sharedMaterials.Length); s++)
            {
                var material = s < mr.sharedMaterials.Length ? mr.sharedMaterials[s] ?? fallback : fallback;
                var key = (cx, cz, material, mr.castShadows, mr.receiveShadows);
                if (!groups.TryGetValue(key, out var chunks)) groups[key] = chunks = new MeshChunks();
                chunks.Add(mesh, s, toWorld);
            }
        }
        foreach (var ((_, _, material, cast, receive), chunks) in groups)
            foreach (var (mesh, min, max) in chunks.Upload())
                batches.Add(new Batch(mesh, min, max, material, cast, receive));
        builtVersion = world.staticVersion;
    }

    void Free()
    {
        foreach (var b in batches) Raylib_cs.Raylib.UnloadMesh(b.mesh);
        batches.Clear();
    }

    public void Dispose() => Free();
}
