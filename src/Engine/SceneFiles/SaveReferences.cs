using System.Text.Json.Nodes;

namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// The ids of the objects one save or copy writes, and how references are written: <c>{"$object": id}</c> for an
/// object or its transform, with <c>"$component": i</c> (index among its saved components) for a component.
/// </summary>
internal sealed class SaveReferences(string fileName, ReferenceMode mode)
{
    /// <summary>Written in place of a default that refers outside; equal to no saved value.</summary>
    static readonly string OutsideDefault = "\u0000outside";

    readonly Dictionary<SceneObject, int> ids = new();
    readonly HashSet<SceneObject> templates = new();

    public string file => fileName;

    public ReferenceMode referenceMode => mode;

    /// <summary>Outside things a copy refers to, by the index its <c>{"$external": i}</c> carries.</summary>
    public List<object> externals { get; } = new();

    /// <summary>Gives the object the next id; false when it already has one.</summary>
    public bool Add(SceneObject o, bool isTemplate)
    {
        if (ids.ContainsKey(o)) return false;
        ids.Add(o, ids.Count + 1);
        if (isTemplate) templates.Add(o);
        return true;
    }

    public bool TryGetId(SceneObject o, out int id) => ids.TryGetValue(o, out id);

    public JsonNode? ToObject(SceneObject o, FieldPath at) =>
        o.isDestroyed ? null : Reference(o, null, at) ?? Outside(o, at, $"refers to '{o.name}', which is not among the saved objects");

    public JsonNode? ToComponent(Component c, FieldPath at)
    {
        if (c.isDestroyed || c.ownerOrNull is not { isDestroyed: false } o) return null;
        int? index = c is Transform ? null : SavedIndex(o, c);
        return Reference(o, index, at) ?? Outside(c, at, $"refers to {c.GetType().Name} on '{o.name}', which is not among the saved objects");
    }

    /// <summary>A value the file cannot hold: an error when saving, the same value again in a copy.</summary>
    public JsonNode Outside(object value, FieldPath at, string problem)
    {
        switch (mode)
        {
            case ReferenceMode.Copy:
                externals.Add(value);
                return new JsonObject { ["$external"] = externals.Count - 1 };
            case ReferenceMode.Defaults:
                return JsonValue.Create(OutsideDefault);
            default:
                throw new SceneFileException(fileName, at.objectName, at.field, problem);
        }
    }

    /// <summary>The saved components of an object: all but its transform, in order.</summary>
    public static IEnumerable<Component> SavedComponents(SceneObject o) =>
        o.componentsUnchecked.Where(c => c is not Transform && !c.isDestroyed);

    /// <summary>An object and its descendants, parents first, children in order.</summary>
    public static List<SceneObject> Subtree(SceneObject root)
    {
        var list = new List<SceneObject>();
        var stack = new Stack<SceneObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            SceneObject o = stack.Pop();
            if (o.isDestroyed) continue;
            list.Add(o);
            IReadOnlyList<Transform> children = o.transform.childList;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].sceneObject);
        }
        return list;
    }

    JsonObject? Reference(SceneObject o, int? component, FieldPath at)
    {
        if (!ids.TryGetValue(o, out int id)) return null;
        if (mode == ReferenceMode.Save && at.inTemplate && !templates.Contains(o))
            throw new SceneFileException(fileName, at.objectName, at.field,
                $"refers to scene object '{o.name}'; a template outlives scenes, so it may refer only to templates");
        var json = new JsonObject { ["$object"] = id };
        if (component is { } i) json["$component"] = i;
        return json;
    }

    static int SavedIndex(SceneObject o, Component c)
    {
        int i = 0;
        foreach (Component saved in SavedComponents(o))
        {
            if (saved == c) return i;
            i++;
        }
        return -1;
    }
}
