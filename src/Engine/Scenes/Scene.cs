namespace CityDrive.Engine;

/// <summary>A set of root objects loaded together. Its objects run no step until the scene is live.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex, bool isLive)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        this.isLive = isLive;
    }

    public string name { get; }

    /// <summary>The build index, or -1 for named extra scenes and the survivors' scene.</summary>
    public int buildIndex { get; }

    /// <summary>False while the scene is being built in the background.</summary>
    public bool isLive { get; internal set; }

    public IReadOnlyList<SceneObject> rootObjects => roots;

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    /// <summary>All objects of the scene, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].transform);
        while (stack.Count > 0)
        {
            Transform t = stack.Pop();
            yield return t.sceneObject;
            for (int i = t.childCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public override string ToString() => name;
}
