/*
 * Turns changes of active state, enabled state and lifetime into component callbacks, and keeps
 * the host's step lists in line with them. Activation leads through creation to enabling, while
 * destruction disables first and then tears down. The created and running flags are set before
 * their callbacks run, so a callback that re-enters these methods does not repeat a step.
 * Callbacks go through Guard, so one that throws is logged and the sequence continues.
 */
namespace CityDrive.Engine;

/// <summary>The steps that activation, enabling and destruction call for, in one place.</summary>
internal static class Lifecycle
{
    /// <summary>Runs creation (once) and enabling for every component of an object that became active.</summary>
    public static void ActivateObject(SceneObject o)
    {
        // Copy: a creation step may add components to its own object.
        foreach (Component c in o.componentsUnchecked.ToArray())
        {
            if (c.isDestroyed || !o.activeInHierarchy) continue;
            Activate(c);
        }
    }

    /// <summary>
    /// A plain component's first activation runs only OnCreate; later ones report the change. A
    /// behaviour goes on to Enable, which does nothing if OnCreate already switched it on.
    /// </summary>
    public static void Activate(Component c)
    {
        if (!c.created)
        {
            c.created = true;
            Guard.Run(c, "OnCreate", c.OnCreate);
        }
        else if (c is not Behaviour)
        {
            Guard.Run(c, "activation", () => c.OnActivationChanged(true));
        }
        if (c is Behaviour b && b.enabled && !b.isDestroyed && b.sceneObject.activeInHierarchy) Enable(b);
    }

    public static void DeactivateObject(SceneObject o)
    {
        o.host.routines.StopAll(o);
        foreach (Component c in o.componentsUnchecked.ToArray())
        {
            // A component that was never created has not been told it was active, so it gets no
            // notice.
            if (!c.created || c.isDestroyed) continue;
            if (c is Behaviour b) { if (b.running) Disable(b); }
            else Guard.Run(c, "deactivation", () => c.OnActivationChanged(false));
        }
    }

    public static void Enable(Behaviour b)
    {
        if (b.running) return;
        b.running = true;
        GameHost host = b.host;
        host.steps.Add(b);
        Guard.Run(b, "OnEnable", b.OnEnable);
        // OnEnable may have disabled the behaviour again, so running is tested once more before
        // the start is queued.
        if (!b.started && b.running) host.steps.QueueStart(b);
    }

    public static void Disable(Behaviour b)
    {
        if (!b.running) return;
        b.running = false;
        b.host.steps.Remove(b);
        Guard.Run(b, "OnDisable", b.OnDisable);
    }

    /// <summary>Disables and destroys one component now.</summary>
    public static void DestroyComponent(Component c)
    {
        // A component may be queued twice, or along with its object; the second pass ends here.
        if (c.isDestroyed) return;
        if (c is Transform) throw new InvalidOperationException("A transform cannot be destroyed apart from its object.");
        SceneObject o = c.ownerOrNull!;
        if (c is Behaviour b)
        {
            if (b.running) Disable(b);
            o.host.routines.StopAll(b);
            o.host.routines.CancelCallLater(b, null);
        }
        // OnDestroy has to run before the mark, because sceneObject and what is built on it throw
        // once isDestroyed is set.
        if (c.created) Guard.Run(c, "OnDestroy", c.OnDestroy);
        c.MarkDestroyed();
        o.RemoveComponent(c);
    }

    /// <summary>Destroys an object and its subtree now: children first, then the object itself.</summary>
    public static void DestroyObject(SceneObject o)
    {
        if (o.isDestroyed) return;
        foreach (Transform child in o.transform.childList.ToArray()) DestroyObject(child.sceneObject);
        if (o.activeInHierarchy && o.scene.isLive)
            foreach (Component c in o.componentsUnchecked)
                if (c is Behaviour { running: true } b) Disable(b);
        foreach (Component c in o.componentsUnchecked.ToArray())
        {
            // DestroyComponent refuses transforms, so the object's own is marked separately below.
            if (c is Transform) continue;
            DestroyComponent(c);
        }
        o.transform.MarkDestroyed();
        Transform t = o.transform;
        if (t.parent == null) o.scene.RemoveRoot(o);
        t.DetachFromParent();
        o.host.registry.Remove(o);
        o.MarkDestroyed();
    }
}
