using System.Numerics;
using CityDrive.Engine.Rendering;
using EngineMaterial = CityDrive.Engine.Rendering.Material;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// Static renderers merged into a few big world-space meshes, one per region of the ground and kind of surface,
/// so a city of thousands of boxes takes a few dozen draw calls and is culled by region. Surfaces that differ only
/// in colour share a mesh: the colour is baked into the vertices. A region is merged again when one of its static
/// renderers joins, leaves, moves, or changes its mesh, its materials or their colours.
/// </summary>
sealed class StaticBatches : IDisposable
{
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
            float x0 = region.x * StaticRegions.size, z0 = region.z * StaticRegions.size;
            float dx = MathF.Max(MathF.Max(x0 - eye.X, eye.X - (x0 + StaticRegions.size)), 0f);
            float dz = MathF.Max(MathF.Max(z0 - eye.Z, eye.Z - (z0 + StaticRegions.size)), 0f);
            return DrawRange.Includes(minDistance, maxDistance, MathF.Sqrt(dx * dx + eye.Y * eye.Y + dz * dz));
        }
    }

    readonly List<Batch> batches = [];
    readonly List<Batch> casters = [];
    readonly StaticRegions regions = new();

    /// <summary>
    /// Everything in a region (and draw range) that casts shadows, merged into one positions-only mesh whatever its
    /// surfaces: the depth pass draws a region in one call instead of one per kind of surface.
    /// </summary>
    public IReadOnlyList<Batch> shadowCasters => casters;

    /// <summary>Merges again the regions whose static renderers changed.</summary>
    public IReadOnlyList<Batch> Get(RenderWorld world, EngineMaterial fallback)
    {
        var changed = regions.Changed(world);
        if (changed.Count > 0)
        {
            Rebuild(world, fallback, changed);
            regionsMerged += changed.Count;
        }
        return batches;
    }

    public int batchCount => batches.Count;

    /// <summary>Regions merged so far (a region merged again counts again): what a hitch may have been doing.</summary>
    public long regionsMerged { get; private set; }

    void Rebuild(RenderWorld world, EngineMaterial fallback, IReadOnlySet<(int x, int z)> changed)
    {
        Drop(batches, changed);
        Drop(casters, changed);
        var groups = new Dictionary<(int, int, SurfaceKey, float, float), (EngineMaterial look, MeshChunks chunks)>();
        var casting = new Dictionary<(int, int, float, float), MeshChunks>();
        foreach (var r in world.activeRenderers)
        {
            if (!r.isStatic || r is not MeshRenderer mr || !mr.enabled || mr.mesh is not { } mesh || !regions.In(mr, changed)) continue;
            var (cx, cz) = StaticRegions.Of(mr);
            var materials = mr.assignedMaterials;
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
                if (!surface.cast || material.renderMode != RenderMode.Opaque) continue;
                var range = (cx, cz, mr.minDrawDistance, mr.maxDrawDistance);
                if (!casting.TryGetValue(range, out var depth)) casting[range] = depth = new MeshChunks(positionsOnly: true);
                depth.Add(mesh, s, toWorld, material.color);
            }
        }
        foreach (var ((x, z, surface, near, far), (look, chunks)) in groups)
            foreach (var (mesh, min, max) in chunks.Upload())
                batches.Add(new Batch(mesh, min, max, look, surface.cast, surface.receive, (x, z), near, far));
        foreach (var ((x, z, near, far), chunks) in casting)
            foreach (var (mesh, min, max) in chunks.Upload())
                casters.Add(new Batch(mesh, min, max, fallback, true, false, (x, z), near, far));
    }

    static void Drop(List<Batch> list, IReadOnlySet<(int x, int z)> changed)
    {
        foreach (var b in list)
            if (changed.Contains(b.region)) Raylib_cs.Raylib.UnloadMesh(b.mesh);
        list.RemoveAll(b => changed.Contains(b.region));
    }

    public void Dispose()
    {
        foreach (var b in batches.Concat(casters)) Raylib_cs.Raylib.UnloadMesh(b.mesh);
        batches.Clear();
        casters.Clear();
    }
}
