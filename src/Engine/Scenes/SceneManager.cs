namespace CityDrive.Engine;

/// <summary>
/// Scenes by build index and by name, loaded at once or in the background. Loading replaces the active scene; objects
/// that asked to survive live in a scene of their own that is never replaced.
/// </summary>
public sealed class SceneManager
{
    readonly GameHost host;
    readonly Dictionary<int, (string name, SceneSource source)> byIndex = new();
    readonly Dictionary<string, (int index, SceneSource source)> byName = new();
    readonly List<SceneLoadOperation> loading = new();
    Scene? building;
    (int index, string name, SceneSource source)? deferred;

    internal SceneManager(GameHost host)
    {
        this.host = host;
        activeScene = new Scene("Untitled", -1, isLive: true);
        survivors = new Scene("Survivors", -1, isLive: true);
    }

    public Scene activeScene { get; private set; }

    /// <summary>Holds the objects that survive scene changes.</summary>
    public Scene survivors { get; }

    internal Scene sceneForNewObjects => building ?? activeScene;

    /// <summary>Registers a scene; extra scenes for tests and tools use index -1 and are loaded by name.</summary>
    public void Register(int buildIndex, string name, SceneSource source)
    {
        if (buildIndex >= 0) byIndex[buildIndex] = (name, source);
        byName[name] = (buildIndex, source);
    }

    public bool IsRegistered(int buildIndex) => byIndex.ContainsKey(buildIndex);

    /// <summary>
    /// Loads a scene at once. Called from inside a frame, the switch happens at the end of that frame, so the caller
    /// finishes its step on a scene that still exists.
    /// </summary>
    public void LoadScene(int buildIndex)
    {
        var (name, source) = Lookup(buildIndex);
        LoadNow(buildIndex, name, source);
    }

    public void LoadScene(string name)
    {
        var (index, source) = Lookup(name);
        LoadNow(index, name, source);
    }

    /// <summary>Builds a scene over the coming frames; when its progress reaches 1 it replaces the current scene.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var (name, source) = Lookup(buildIndex);
        return StartAsync(buildIndex, name, source);
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var (index, source) = Lookup(name);
        return StartAsync(index, name, source);
    }

    void LoadNow(int index, string name, SceneSource source)
    {
        if (host.inFrame)
        {
            deferred = (index, name, source);
            return;
        }
        var scene = new Scene(name, index, isLive: false);
        using IEnumerator<float> steps = Begin(scene, source);
        while (MoveNext(scene, steps)) { }
        Activate(scene);
    }

    SceneLoadOperation StartAsync(int index, string name, SceneSource source)
    {
        var scene = new Scene(name, index, isLive: false);
        var op = new SceneLoadOperation(scene, source);
        loading.Add(op);
        return op;
    }

    IEnumerator<float> Begin(Scene scene, SceneSource source) =>
        Guarded(scene, () => source.Build(scene, host).GetEnumerator());

    bool MoveNext(Scene scene, IEnumerator<float> steps) => Guarded(scene, steps.MoveNext);

    /// <summary>Runs build work with new objects going into the scene; on failure removes what it made and rethrows.</summary>
    T Guarded<T>(Scene scene, Func<T> work)
    {
        building = scene;
        try { return work(); }
        catch
        {
            Discard(scene);
            throw;
        }
        finally { building = null; }
    }

    /// <summary>Advances background loads by one step each; called at the end of every frame.</summary>
    internal void Advance()
    {
        if (deferred is var (index, name, source))
        {
            deferred = null;
            LoadNow(index, name, source);
        }
        for (int i = 0; i < loading.Count; i++)
        {
            SceneLoadOperation op = loading[i];
            if (op.progress >= 1f)
            {
                loading.RemoveAt(i--);
                op.steps?.Dispose();
                Activate(op.scene);
                op.isDone = true;
                op.RaiseCompleted();
                continue;
            }
            try
            {
                op.steps ??= Begin(op.scene, op.source);
                if (MoveNext(op.scene, op.steps)) op.progress = Math.Clamp(op.steps.Current, op.progress, 0.99f);
                else op.progress = 1f;
            }
            catch (Exception e)
            {
                loading.RemoveAt(i--);
                op.steps?.Dispose();
                op.error = e;
                host.log.Exception(e, $"Loading scene '{op.scene.name}'");
            }
        }
    }

    void Activate(Scene scene)
    {
        Scene old = activeScene;
        foreach (SceneObject o in old.rootObjects.ToArray()) Lifecycle.DestroyObject(o);
        activeScene = scene;
        scene.isLive = true;
        foreach (SceneObject o in scene.AllObjects().ToArray())
            if (!o.isDestroyed && o.activeInHierarchy) Lifecycle.ActivateObject(o);
        host.log.Info($"Scene '{scene.name}' loaded.");
    }

    /// <summary>Removes a failed scene's objects; none of them ever ran a step.</summary>
    void Discard(Scene scene)
    {
        foreach (SceneObject o in scene.AllObjects().ToArray())
        {
            host.registry.Remove(o);
            o.MarkDestroyed();
        }
    }

    internal void MakeSurvivor(SceneObject root)
    {
        if (root.scene == survivors) return;
        root.MoveToScene(survivors);
    }

    (string, SceneSource) Lookup(int index) =>
        byIndex.TryGetValue(index, out var s) ? s : throw new ArgumentException($"No scene is registered with build index {index}.");

    (int, SceneSource) Lookup(string name) =>
        byName.TryGetValue(name, out var s) ? s : throw new ArgumentException($"No scene is registered with the name '{name}'.");
}
