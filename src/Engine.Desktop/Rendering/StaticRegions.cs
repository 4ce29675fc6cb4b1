using CityDrive.Engine.Rendering;
using EngineColor = CityDrive.Engine.Color;
using EngineMaterial = CityDrive.Engine.Rendering.Material;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// Which square of the ground each static renderer stands in, and which squares changed since the last look: a
/// renderer that joined, left, moved, was switched on or off, or changed its mesh, its materials or their colours.
/// Only those squares are merged again, so a prop knocked loose in one street does not remerge the whole city.
/// </summary>
sealed class StaticRegions
{
    public const float size = 64f;

    readonly record struct Seen(int transformVersion, Mesh? mesh, int meshVersion, bool enabled, EngineMaterial?[] materials,
        EngineColor[] colors, (int x, int z) region);

    readonly Dictionary<MeshRenderer, Seen> seen = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<MeshRenderer> present = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<(int x, int z)> dirty = [];
    int lookedAt = -1;

    /// <summary>The square a renderer's bounds centre stands in.</summary>
    public static (int x, int z) Of(MeshRenderer r)
    {
        var c = r.bounds.center;
        return ((int)MathF.Floor(c.X / size), (int)MathF.Floor(c.Z / size));
    }

    /// <summary>The squares whose static renderers changed since the last call; empty when none did.</summary>
    public IReadOnlySet<(int x, int z)> Changed(RenderWorld world)
    {
        dirty.Clear();
        if (world.staticVersion == lookedAt && !AnyChanged(world)) return dirty;
        lookedAt = world.staticVersion;
        present.Clear();
        foreach (var r in world.activeRenderers)
        {
            if (!r.isStatic || r is not MeshRenderer mr) continue;
            present.Add(mr);
            bool known = seen.TryGetValue(mr, out var before);
            if (known && !Differs(before, mr)) continue;
            if (known) dirty.Add(before.region);
            var now = Look(mr);
            dirty.Add(now.region);
            seen[mr] = now;
        }
        if (present.Count != seen.Count)
        {
            foreach (var (mr, s) in seen)
                if (!present.Contains(mr))
                {
                    dirty.Add(s.region);
                    seen.Remove(mr);
                }
        }
        return dirty;
    }

    /// <summary>Whether the renderer was last seen in one of <paramref name="regions"/>.</summary>
    public bool In(MeshRenderer r, IReadOnlySet<(int x, int z)> regions) => seen.TryGetValue(r, out var s) && regions.Contains(s.region);

    bool AnyChanged(RenderWorld world)
    {
        int count = 0;
        foreach (var r in world.activeRenderers)
        {
            if (!r.isStatic || r is not MeshRenderer mr) continue;
            count++;
            if (!seen.TryGetValue(mr, out var s) || Differs(s, mr)) return true;
        }
        return count != seen.Count;
    }

    static bool Differs(Seen s, MeshRenderer mr) =>
        s.transformVersion != mr.transform.version || !ReferenceEquals(s.mesh, mr.mesh) || s.meshVersion != (mr.mesh?.version ?? 0)
        || s.enabled != mr.enabled || !Same(s, mr.assignedMaterials);

    static bool Same(Seen s, EngineMaterial?[] now)
    {
        if (s.materials.Length != now.Length) return false;
        for (int i = 0; i < now.Length; i++)
            if (!ReferenceEquals(s.materials[i], now[i]) || (now[i] is { } m && m.color != s.colors[i])) return false;
        return true;
    }

    static Seen Look(MeshRenderer mr)
    {
        var materials = (EngineMaterial?[])mr.assignedMaterials.Clone();
        return new Seen(mr.transform.version, mr.mesh, mr.mesh?.version ?? 0, mr.enabled, materials,
            materials.Select(m => m?.color ?? default).ToArray(), Of(mr));
    }
}
