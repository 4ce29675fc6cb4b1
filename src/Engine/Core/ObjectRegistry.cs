namespace CityDrive.Engine;

/// <summary>
/// Every live object of a host, with a tag index for the game's frequent finds by tag and a component index, so that
/// finding a component by type looks at the objects that have one rather than at every object of a city.
/// </summary>
internal sealed class ObjectRegistry
{
    readonly List<SceneObject> all = new();
    readonly Dictionary<string, List<SceneObject>> byTag = new();
    readonly Dictionary<Type, List<Component>> byType = new();
    readonly Dictionary<Type, List<Component>[]> listsFor = new();
    long nextSerial;

    public IReadOnlyList<SceneObject> objects => all;

    public void Add(SceneObject o)
    {
        o.serial = nextSerial++;
        all.Add(o);
        TagList(o.tag).Add(o);
    }

    public void Remove(SceneObject o)
    {
        all.Remove(o);
        TagList(o.tag).Remove(o);
        foreach (Component c in o.componentsUnchecked) ComponentRemoved(c);
    }

    public void Retag(SceneObject o, string from, string to)
    {
        TagList(from).Remove(o);
        TagList(to).Add(o);
    }

    public IReadOnlyList<SceneObject> WithTag(string tag) => byTag.TryGetValue(tag, out var list) ? list : [];

    /// <summary>Transforms are left out: every object has one, and nobody looks for them by type.</summary>
    public void ComponentAdded(Component c)
    {
        if (c is Transform) return;
        Type type = c.GetType();
        if (!byType.TryGetValue(type, out var list))
        {
            byType[type] = list = new List<Component>();
            listsFor.Clear();
        }
        list.Add(c);
    }

    public void ComponentRemoved(Component c)
    {
        if (c is not Transform && byType.TryGetValue(c.GetType(), out var list)) list.Remove(c);
    }

    /// <summary>
    /// The components that may be a <paramref name="type"/>, grouped by their own type; null when transforms may be
    /// (the index does not hold them), so the caller looks at every object instead.
    /// </summary>
    public List<Component>[]? Candidates(Type type)
    {
        if (type.IsAssignableFrom(typeof(Transform))) return null;
        if (!listsFor.TryGetValue(type, out var lists))
            listsFor[type] = lists = byType.Where(e => type.IsAssignableFrom(e.Key)).Select(e => e.Value).ToArray();
        return lists;
    }

    List<SceneObject> TagList(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<SceneObject>();
        return list;
    }
}
