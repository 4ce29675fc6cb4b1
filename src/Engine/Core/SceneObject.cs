using System.Diagnostics.CodeAnalysis;

namespace CityDrive.Engine;

/// <summary>
/// A named thing in a scene: a transform, a tag, an active switch and a list of components. Destruction takes
/// effect at the end of the frame; afterwards <see cref="isDestroyed"/> is true and any use throws.
/// </summary>
public sealed partial class SceneObject
{
    readonly List<Component> componentList = new();
    readonly Transform ownTransform;
    string objectTag = Tags.Untagged;
    bool active = true;

    /// <summary>Creates an object in the scene being built, or else in the active scene.</summary>
    public SceneObject(GameHost host, string name = "SceneObject")
    {
        this.host = host;
        this.name = name;
        ownTransform = new Transform();
        ownTransform.Attach(this);
        componentList.Add(ownTransform);
        scene = host.scenes.sceneForNewObjects;
        scene.AddRoot(this);
        host.registry.Add(this);
        activeInHierarchy = true;
    }

    public GameHost host { get; }
    public string name { get; set; }

    /// <summary>Its place in the host's creation order, which the finds by type keep.</summary>
    internal long serial;
    public Scene scene { get; internal set; }
    public bool isDestroyed { get; private set; }

    /// <summary>True once Destroy was called, before the end of the frame removes the object.</summary>
    public bool isDestroyPending { get; internal set; }

    public Transform transform => Alive().ownTransform;
    public IReadOnlyList<Component> components => Alive().componentList;

    public string tag
    {
        get => objectTag;
        set
        {
            Alive();
            if (value == objectTag) return;
            host.registry.Retag(this, objectTag, value);
            objectTag = value;
        }
    }

    public bool activeSelf => active;

    /// <summary>Active itself and every parent active.</summary>
    public bool activeInHierarchy { get; private set; }

    public bool CompareTag(string t) => objectTag == t;

    /// <summary>False for null or destroyed objects: the test to use before touching a stored reference.</summary>
    public static bool IsAlive([NotNullWhen(true)] SceneObject? o) => o is { isDestroyed: false };

    /// <summary>Switches a stored reference on or off; null or destroyed objects are left alone.</summary>
    public static void SetActiveIfAlive(SceneObject? o, bool value)
    {
        if (IsAlive(o)) o.SetActive(value);
    }

    public void SetActive(bool value)
    {
        Alive();
        if (active == value) return;
        active = value;
        RefreshActivation();
    }

    public T AddComponent<T>() where T : Component, new() => (T)Add(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        return Add((Component)Activator.CreateInstance(type)!);
    }

    Component Add(Component c)
    {
        Alive();
        c.Attach(this);
        componentList.Add(c);
        host.registry.ComponentAdded(c);
        if (activeInHierarchy && scene.isLive) Lifecycle.Activate(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in Alive().componentList)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (Component c in Alive().componentList)
            if (c is T t && !c.isDestroyed) found.Add(t);
        return found.ToArray();
    }

    /// <summary>This object's component of type T, else the nearest parent's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>Depth-first search of this object and its children; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (Transform child in transform.childList)
            if (child.sceneObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (Component c in componentList)
            if (c is T t && !c.isDestroyed) found.Add(t);
        foreach (Transform child in transform.childList)
            child.sceneObject.CollectInChildren(found, includeInactive);
    }

    /// <summary>Destroys this object and its subtree at the end of the frame.</summary>
    public void Destroy()
    {
        if (isDestroyed || isDestroyPending) return;
        host.destruction.Enqueue(this);
    }

    /// <summary>Keeps this object (its root, with all children) alive through scene loads.</summary>
    public void SurvivesSceneChange()
    {
        SceneObject rootObject = transform.root.sceneObject;
        host.scenes.MakeSurvivor(rootObject);
    }

    internal SceneObject Alive() => isDestroyed ? throw new DestroyedObjectException($"scene object '{name}'") : this;

    internal void OnParentChanged()
    {
        Transform? p = ownTransform.parent;
        if (p == null) scene.AddRoot(this);
        else
        {
            scene.RemoveRoot(this);
            if (p.sceneObject.scene != scene) MoveToScene(p.sceneObject.scene);
        }
        RefreshActivation();
    }

    internal void MoveToScene(Scene target)
    {
        bool wasRoot = ownTransform.parent == null;
        if (wasRoot) scene.RemoveRoot(this);
        scene = target;
        if (wasRoot) target.AddRoot(this);
        foreach (Transform c in ownTransform.childList) c.sceneObject.MoveToScene(target);
    }

    /// <summary>
    /// Recomputes active-in-hierarchy for this subtree, then runs the steps the change calls for, so that every
    /// step already sees the final state of the whole subtree.
    /// </summary>
    internal void RefreshActivation()
    {
        var changed = new List<SceneObject>();
        CollectActivationChanges(changed);
        if (changed.Count == 0 || !scene.isLive) return;
        foreach (SceneObject o in changed)
        {
            if (o.isDestroyed) continue;
            if (o.activeInHierarchy) Lifecycle.ActivateObject(o);
            else Lifecycle.DeactivateObject(o);
        }
    }

    void CollectActivationChanges(List<SceneObject> changed)
    {
        bool now = active && (ownTransform.parent?.sceneObject.activeInHierarchy ?? true);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        changed.Add(this);
        foreach (Transform c in ownTransform.childList) c.sceneObject.CollectActivationChanges(changed);
    }

    internal void RemoveComponent(Component c)
    {
        componentList.Remove(c);
        host.registry.ComponentRemoved(c);
    }

    internal void MarkDestroyed()
    {
        isDestroyed = true;
        isDestroyPending = false;
    }

    internal List<Component> componentsUnchecked => componentList;

    public override string ToString() => name;
}
