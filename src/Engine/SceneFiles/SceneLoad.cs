using System.Numerics;
using System.Text.Json;

using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// One load of a scene file (or a copy) into a host. The whole file is parsed and checked first; then the objects
/// are made switched off, their components added (constructors set the defaults) and the saved fields applied, and
/// only then are they switched on, so no step ever sees a half-filled component. If anything fails, every object
/// made so far is removed again.
/// </summary>
internal sealed class SceneLoad
{
    readonly GameHost host;
    readonly ScenePlan plan;
    readonly List<SceneObject> made = new();
    readonly HashSet<ObjectPlan> reused = new();

    public SceneLoad(GameHost host, ScenePlan plan)
    {
        this.host = host;
        this.plan = plan;
    }

    /// <summary>Where a copy's root goes: under this parent, and at this world pose when one is given.</summary>
    public Transform? rootParent { get; init; }
    public (Vector3 position, Quaternion rotation)? rootPose { get; init; }

    /// <summary>The scene objects without a parent in the file, in file order; templates are not among them.</summary>
    public List<SceneObject> roots { get; } = new();

    public static SceneLoad FromText(GameHost host, string text, string file)
    {
        JsonElement root = SceneJson.Parse(text, file);
        var plan = ScenePlan.Parse(root, new ReadContext(file, host.assets, externals: null));
        plan.Check();
        return new SceneLoad(host, plan);
    }

    /// <summary>Makes the objects, yielding progress in 0..1 after every <paramref name="objectsPerStep"/> objects.</summary>
    public IEnumerable<float> Steps(int objectsPerStep)
    {
        RegisterMeshes();
        Guarded(ReuseTemplates);
        int done = 0, total = plan.objects.Count;
        foreach (ObjectPlan o in plan.objects)
        {
            if (reused.Contains(o)) continue;
            Guarded(() => Create(o));
            if (++done % objectsPerStep == 0 && done < total) yield return 0.05f + 0.85f * done / total;
        }
        yield return 0.9f;
        Guarded(ApplyFields);
        Guarded(Activate);
        yield return 1f;
    }

    /// <summary>Runs all steps at once; returns the created root objects.</summary>
    public List<SceneObject> RunToEnd()
    {
        foreach (float _ in Steps(int.MaxValue)) { }
        return roots;
    }

    /// <summary>The file's own meshes become the host's assets, so that saving the loaded objects writes them again.</summary>
    void RegisterMeshes()
    {
        foreach (var (name, mesh) in plan.context.fileMeshes)
            if (!host.assets.TryGet(name, out Mesh? registered) || registered != mesh) host.assets.RegisterHeldInFiles(name, mesh);
    }

    /// <summary>
    /// Templates are kept for the host's life, so loading the same file again (the city after the garage) uses the
    /// ones it made before when their saved text is unchanged, and references from the scene point at them.
    /// </summary>
    void ReuseTemplates()
    {
        foreach (ObjectPlan root in plan.templateRoots.ToArray())
        {
            List<ObjectPlan> subtree = Subtree(root);
            string key = SourceKey(subtree);
            if (!host.resources.TryReuse(root.name, key, out IReadOnlyList<SceneObject>? existing) || existing.Count != subtree.Count) continue;
            for (int i = 0; i < subtree.Count; i++)
            {
                ObjectPlan o = subtree[i];
                o.created = existing[i];
                o.createdComponents = SaveReferences.SavedComponents(existing[i]).ToArray();
                reused.Add(o);
            }
        }
    }

    List<ObjectPlan> Subtree(ObjectPlan root) => plan.objects.Where(o => o.root == root).ToList();

    string SourceKey(List<ObjectPlan> subtree) =>
        plan.context.file + "\n" + string.Join("\n", subtree.Select(o => o.json.GetRawText()));

    void Create(ObjectPlan o)
    {
        var created = new SceneObject(host, o.name);
        made.Add(created);
        created.SetActive(false);
        created.tag = o.tag;
        o.created = created;
        Transform? parent = o.parent?.created!.transform ?? (o.isTemplate ? null : rootParent);
        if (parent != null) created.transform.SetParent(parent, keepWorldPose: false);
        created.transform.RestoreLocalPose(o.position, o.rotation, o.scale);
        if (o.parent == null && !o.isTemplate)
        {
            if (rootPose is var (position, rotation)) created.transform.SetPositionAndRotation(position, rotation);
            roots.Add(created);
        }
        o.createdComponents = new Component[o.components.Count];
        for (int i = 0; i < o.components.Count; i++)
        {
            Type type = o.components[i].type;
            try
            {
                Component c = created.AddComponent(type);
                if (c is Behaviour b) b.enabled = o.components[i].enabled;
                o.createdComponents[i] = c;
            }
            catch (Exception e)
            {
                Exception cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
                throw new SceneFileException(plan.context.file, o.name, null, $"creating component {type.Name} failed: {cause.Message}", cause);
            }
        }
    }

    void ApplyFields()
    {
        plan.context.checking = false;
        foreach (ObjectPlan o in plan.objects)
        {
            if (reused.Contains(o)) continue;
            for (int i = 0; i < o.components.Count; i++) plan.ReadFields(o, i, o.createdComponents[i]);
        }
    }

    /// <summary>
    /// Templates go under the host's switched-off holder. Every other object gets its saved switch while its root is
    /// still off, then the roots in file order, so each subtree becomes active in one go and, in a live scene, the
    /// creation steps run in file order.
    /// </summary>
    void Activate()
    {
        foreach (ObjectPlan root in plan.templateRoots)
        {
            if (reused.Contains(root))
            {
                host.resources.Renew(root.name, root.created!);
                continue;
            }
            List<ObjectPlan> subtree = Subtree(root);
            host.resources.Add(root.created!, SourceKey(subtree), subtree.Select(o => o.created!).ToArray());
        }
        foreach (ObjectPlan o in plan.objects)
            if (!reused.Contains(o) && (o.parent != null || o.isTemplate)) o.created!.SetActive(o.active);
        foreach (ObjectPlan o in plan.objects)
            if (o.parent == null && !o.isTemplate) o.created!.SetActive(o.active);
    }

    void Guarded(Action step)
    {
        try { step(); }
        catch (Exception e)
        {
            for (int i = made.Count - 1; i >= 0; i--)
                if (!made[i].isDestroyed) Lifecycle.DestroyObject(made[i]);
            if (e is SceneFileException) throw;
            throw new SceneFileException(plan.context.file, null, null, $"loading failed: {e.Message}", e);
        }
    }
}
