using System.Diagnostics.CodeAnalysis;

namespace CityDrive.Engine;

/// <summary>
/// Something that lives on a scene object. Plain components (transforms, colliders, renderers) hook into engine
/// systems through <see cref="OnCreate"/>, <see cref="OnActivationChanged"/> and <see cref="OnDestroy"/>;
/// behaviours add the game's steps.
/// </summary>
public abstract class Component
{
    SceneObject? owner;

    /// <summary>The object this component lives on.</summary>
    public SceneObject sceneObject => owner is { } o && !isDestroyed ? o : throw new DestroyedObjectException(Describe());

    public Transform transform => sceneObject.transform;
    public GameHost host => sceneObject.host;
    public GameTime time => sceneObject.host.time;
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }
    public bool CompareTag(string t) => sceneObject.CompareTag(t);

    /// <summary>True once the component (or its object) has been destroyed at the end of a frame.</summary>
    public bool isDestroyed { get; private set; }

    /// <summary>True once <see cref="OnCreate"/> has run.</summary>
    internal bool created;

    internal SceneObject? ownerOrNull => owner;

    internal void Attach(SceneObject o) => owner = o;

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public void Destroy() => sceneObject.host.destruction.Enqueue(this);

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => sceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Runs once, when the object is first active in the hierarchy (never for an object never activated).</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs when the object's active-in-hierarchy state changes after creation.</summary>
    protected internal virtual void OnActivationChanged(bool activeInHierarchy) { }

    /// <summary>Runs when the component is destroyed, if it was created.</summary>
    protected internal virtual void OnDestroy() { }

    internal void MarkDestroyed() => isDestroyed = true;

    internal string Describe() => $"component {GetType().Name} on '{owner?.name ?? "?"}'";

    public override string ToString() => $"{owner?.name ?? "?"} ({GetType().Name})";
}
