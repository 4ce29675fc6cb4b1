namespace CityDrive.Engine;

/// <summary>Every live object of a host, with a tag index for the game's frequent finds by tag.</summary>
internal sealed class ObjectRegistry
{
    readonly List<SceneObject> all = new();
    readonly Dictionary<string, List<SceneObject>> byTag = new();

    public IReadOnlyList<SceneObject> objects => all;

    public void Add(SceneObject o)
    {
        all.Add(o);
        TagList(o.tag).Add(o);
    }

    public void Remove(SceneObject o)
    {
        all.Remove(o);
        TagList(o.tag).Remove(o);
    }

    public void Retag(SceneObject o, string from, string to)
    {
        TagList(from).Remove(o);
        TagList(to).Add(o);
    }

    public IReadOnlyList<SceneObject> WithTag(string tag) => byTag.TryGetValue(tag, out var list) ? list : [];

    List<SceneObject> TagList(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<SceneObject>();
        return list;
    }
}
