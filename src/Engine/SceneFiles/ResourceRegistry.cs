using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// Templates: object subtrees kept switched off, found by name and copied at run time ("TireSmoke", car templates).
/// They live under one switched-off holder that survives scene changes, so a template outlives the scene whose
/// file brought it, as do the objects that refer to it. A scene file's "templates" list lands here on load, and
/// saving a scene writes the templates that were added while it was loading or active. Main thread.
/// </summary>
public sealed class ResourceRegistry
{
    sealed record Entry(SceneObject template, Scene origin, string? sourceKey, IReadOnlyList<SceneObject> objects);

    readonly GameHost host;
    readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);
    SceneObject? holder;

    internal ResourceRegistry(GameHost host) => this.host = host;

    /// <summary>The names of the templates that still exist.</summary>
    public IEnumerable<string> names => byName.Where(e => !e.Value.template.isDestroyed).Select(e => e.Key);

    /// <summary>
    /// Makes an object, with its subtree, a template named after the object: it moves under the holder (keeping its
    /// local pose and its own active switch) and replaces any template of that name.
    /// </summary>
    public void Add(SceneObject template) => Add(template, null, SaveReferences.Subtree(template));

    public SceneObject Get(string name) =>
        TryGet(name, out SceneObject? template) ? template : throw new KeyNotFoundException($"No template named '{name}' is loaded.");

    public bool TryGet(string name, [NotNullWhen(true)] out SceneObject? template)
    {
        template = byName.TryGetValue(name, out Entry? e) && !e.template.isDestroyed ? e.template : null;
        return template != null;
    }

    /// <summary>A copy of the named template, switched on as the template's own switch says, under the parent if given.</summary>
    public SceneObject Copy(string name, Transform? parent = null) => SceneObject.Copy(Get(name), parent);

    public SceneObject Copy(string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneObject.Copy(Get(name), position, rotation, parent);

    internal void Add(SceneObject template, string? sourceKey, IReadOnlyList<SceneObject> objects)
    {
        Scene origin = template.scene;
        template.transform.SetParent(Holder().transform, keepWorldPose: false);
        byName[template.name] = new Entry(template, origin, sourceKey, objects);
    }

    /// <summary>The objects of a template made from the same saved text before, in file order.</summary>
    internal bool TryReuse(string name, string sourceKey, [NotNullWhen(true)] out IReadOnlyList<SceneObject>? objects)
    {
        objects = byName.TryGetValue(name, out Entry? e) && e.sourceKey == sourceKey && e.objects.All(SceneObject.IsAlive) ? e.objects : null;
        return objects != null;
    }

    /// <summary>A reused template now belongs to the scene that loaded it again.</summary>
    internal void Renew(string name, SceneObject template)
    {
        Entry e = byName[name];
        byName[name] = e with { origin = host.scenes.sceneForNewObjects, template = template };
    }

    /// <summary>The templates added while the scene was loading or active, which saving that scene writes.</summary>
    internal IEnumerable<SceneObject> AddedFrom(Scene scene) =>
        byName.Values.Where(e => e.origin == scene && !e.template.isDestroyed).Select(e => e.template);

    internal bool IsHolder(SceneObject o) => o == holder;

    SceneObject Holder()
    {
        if (SceneObject.IsAlive(holder)) return holder;
        holder = new SceneObject(host, "Templates");
        holder.SetActive(false);
        host.scenes.MakeSurvivor(holder);
        return holder;
    }
}
