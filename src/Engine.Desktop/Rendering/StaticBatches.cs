using System.Numerics;
using CityDrive.Engine.Rendering;
using EngineColor = CityDrive.Engine.Color;
using EngineMaterial = CityDrive.Engine.Rendering.Material;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// Static renderers merged into a few big world-space meshes, one per region of the ground and kind of surface,
/// so a city of thousands of boxes takes a few dozen draw calls and is culled by region. Surfaces that differ only
/// in colour share a mesh: the colour is baked into the vertices. Rebuilt whenever a static renderer joins,
/// leaves, moves, or changes its mesh, its materials or their colours.
/// </summary>
sealed class StaticBatches : IDisposable
{
    const float regionSize = 64f;

    public sealed record Batch(Raylib_cs.Mesh mesh, Vector3 min, Vector3 max, EngineMaterial material, bool castShadows, bool receiveShadows,
        (int x, int z) region, float minDistance, float maxDistance)
    {
        /// <summary>
        /// Whether a camera at <paramref name="eye"/> draws it. The distance is taken to the region's square on the
        /// ground, the same for every batch of the region, so a detailed mesh and its far stand-in never both show
        /// or both miss.
        /// </summary>
        public bool DrawnFrom(Vector3 eye)
        {
            if (!DrawRange.IsLimited(minDistance, maxDistance)) return true;
            float x0 = region.x * regionSize, z0 = region.z * regionSize;
            float dx = MathF.Max(MathF.Max(x0 - eye.X, eye.X - (x0 + regionSize)), 0f);
            float dz = MathF.Max(MathF.Max(z0 - eye.Z, eye.Z - (z0 + regionSize)), 0f);
            return DrawRange.Includes(minDistance, maxDistance, MathF.Sqrt(dx * dx + eye.Y * eye.Y + dz * dz));
        }
    }

    readonly record struct Seen(int transformVersion, Mesh? mesh, int meshVersion, bool enabled, EngineMaterial?[] materials, EngineColor[] colors);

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
                || s.meshVersion != (mr.sharedMesh?.version ?? 0) || s.enabled != mr.enabled || !Same(s, mr.assignedMaterials))
                return true;
        }
        return count != seen.Count;
    }

    static bool Same(Seen s, EngineMaterial?[] now)
    {
        if (s.materials.Length != now.Length) return false;
        for (int i = 0; i < now.Length; i++)
            if (!ReferenceEquals(s.materials[i], now[i]) || (now[i] is { } m && m.color != s.colors[i])) return false;
        return true;
    }

    void Rebuild(RenderWorld world, EngineMaterial fallback)
    {
        Free();
        seen.Clear();
        var groups = new Dictionary<(int, int, SurfaceKey, float, float), (EngineMaterial look, MeshChunks chunks)>();
        foreach (var r in world.activeRenderers)
        {
            if (!r.isStatic || r is not MeshRenderer mr) continue;
            var materials = (EngineMaterial?[])mr.assignedMaterials.Clone();
            seen[mr] = new Seen(mr.transform.version, mr.sharedMesh, mr.sharedMesh?.version ?? 0, mr.enabled, materials,
                materials.Select(m => m?.color ?? default).ToArray());
            if (!mr.enabled || mr.sharedMesh is not { } mesh) continue;
            Vector3 c = mr.bounds.center;
            int cx = (int)MathF.Floor(c.X / regionSize), cz = (int)MathF.Floor(c.Z / regionSize);
            Matrix4x4 toWorld = mr.transform.localToWorldMatrix;
            for (int s = 0; s < mesh.subMeshCount && s < Math.Max(1, materials.Length); s++)
            {
                var material = s < materials.Length ? materials[s] ?? fallback : fallback;
                var surface = SurfaceKey.Of(material, mr);
                var key = (cx, cz, surface, mr.minDrawDistance, mr.maxDrawDistance);
                if (!groups.TryGetValue(key, out var group))
                {
                    group = (surface.Look(material), new MeshChunks());
                    groups[key] = group;
                }
                group.chunks.Add(mesh, s, toWorld, material.color);
            }
        }
        foreach (var ((x, z, surface, near, far), (look, chunks)) in groups)
            foreach (var (mesh, min, max) in chunks.Upload())
                batches.Add(new Batch(mesh, min, max, look, surface.cast, surface.receive, (x, z), near, far));
        builtVersion = world.staticVersion;
    }

    void Free()
    {
        foreach (var b in batches) Raylib_cs.Raylib.UnloadMesh(b.mesh);
        batches.Clear();
    }

    public void Dispose() => Free();
}
