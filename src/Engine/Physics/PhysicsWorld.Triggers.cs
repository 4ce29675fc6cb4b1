using Jitter2.Collision.Shapes;

namespace CityDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<TriggerProxy> triggers = new();
    readonly List<TriggerEvent> triggerEvents = new();
    readonly List<TriggerEvent> pendingExits = new();

    enum TriggerPhase { Enter, Stay, Exit }

    /// <summary>One callback pair: the trigger's side and the other collider's side.</summary>
    readonly record struct TriggerEvent(TriggerPhase phase, Collider trigger, Collider other,
        SceneObject? triggerBodyObject, SceneObject? otherBodyObject);

    void AddTrigger(Collider c, RigidBody? rb)
    {
        Transform t = c.transform;
        shapeScratch.Clear();
        c.BuildShapes(t.worldScale, shapeScratch);
        if (shapeScratch.Count == 0) return;
        var proxy = new TriggerProxy(c, LocalShape.Place(shapeScratch[0].shape, shapeScratch[0].position, shapeScratch[0].rotation));
        proxy.SetPose(t.position.ToJ(), t.rotation.ToJ());
        world.DynamicTree.AddProxy(proxy, false);
        c.binding.trigger = proxy;
        c.binding.transform = t;
        c.binding.body = rb;
        // Counted as moved, so that its first step also finds sleeping bodies it was switched on around.
        c.binding.transformVersion = int.MinValue;
        triggers.Add(proxy);
    }

    void RemoveTrigger(TriggerProxy proxy)
    {
        world.DynamicTree.RemoveProxy(proxy);
        triggers.Remove(proxy);
    }

    /// <summary>Moves triggers whose transforms moved; a moving trigger is an active proxy so it finds sleepers too.</summary>
    void SyncTriggers()
    {
        foreach (TriggerProxy proxy in triggers)
        {
            Transform t = proxy.collider.binding.transform!;
            bool moved = t.version != proxy.collider.binding.transformVersion;
            bool active = world.DynamicTree.IsActive(proxy);
            if (moved)
            {
                proxy.SetPose(t.position.ToJ(), t.rotation.ToJ());
                proxy.collider.binding.transformVersion = t.version;
                if (!active) world.DynamicTree.ActivateProxy(proxy);
                world.DynamicTree.Update(proxy);
            }
            else if (active) world.DynamicTree.DeactivateProxy(proxy);
        }
    }

    /// <summary>Compares this step's overlaps with the last step's and raises exits, entries and stays.</summary>
    void RaiseTriggerEvents()
    {
        triggerEvents.Clear();
        triggerEvents.AddRange(pendingExits);
        pendingExits.Clear();

        foreach (TriggerProxy proxy in triggers)
        {
            HashSet<Collider> seen = proxy.seen, inside = proxy.inside;
            foreach (Collider other in inside)
            {
                if (seen.Contains(other)) continue;
                // The tree drops pairs of two resting proxies, so a sleeping body inside is not reported: it has not
                // moved, so it is still inside. A body that woke this step is tested directly.
                if (StillInside(proxy, other)) seen.Add(other);
                else triggerEvents.Add(Event(TriggerPhase.Exit, proxy.collider, other));
            }

            foreach (Collider other in seen)
                triggerEvents.Add(Event(inside.Contains(other) ? TriggerPhase.Stay : TriggerPhase.Enter, proxy.collider, other));

            proxy.inside = seen;
            proxy.seen = inside;
            inside.Clear();
        }

        DispatchAll(triggerEvents);
    }

    /// <summary>
    /// Raises the exits of colliders that are being destroyed now, while both sides can still be read; exits of
    /// colliders switched off wait for the next step.
    /// </summary>
    internal void RaiseExitsNow()
    {
        if (pendingExits.Count == 0) return;
        var exits = pendingExits.ToList();
        pendingExits.Clear();
        DispatchAll(exits);
    }

    static void DispatchAll(List<TriggerEvent> events)
    {
        foreach (TriggerEvent e in events)
        {
            Dispatch(e.trigger.ownerOrNull, e.phase, e.other);
            if (e.triggerBodyObject != e.trigger.ownerOrNull) Dispatch(e.triggerBodyObject, e.phase, e.other);
            Dispatch(e.other.ownerOrNull, e.phase, e.trigger);
            if (e.otherBodyObject != e.other.ownerOrNull) Dispatch(e.otherBodyObject, e.phase, e.trigger);
        }
    }

    bool StillInside(TriggerProxy proxy, Collider other)
    {
        if (!other.binding.isBound || other.binding.body?.jitter is not { } body) return false;
        foreach (RigidBodyShape shape in body.Shapes)
        {
            if (ColliderOf(shape) != other) continue;
            if (!world.DynamicTree.IsActive(shape) || proxy.Overlaps(shape)) return true;
        }

        return false;
    }

    static TriggerEvent Event(TriggerPhase phase, Collider trigger, Collider other) =>
        new(phase, trigger, other, trigger.binding.body?.ownerOrNull, other.binding.body?.ownerOrNull);

    /// <summary>A collider that leaves the world leaves every trigger it was in: the exits run after the next step.</summary>
    void QueueExitsOf(Collider c)
    {
        if (c.binding.trigger is { } own)
        {
            foreach (Collider other in own.inside) pendingExits.Add(Event(TriggerPhase.Exit, c, other));
            own.inside.Clear();
            own.seen.Clear();
            return;
        }

        foreach (TriggerProxy proxy in triggers)
        {
            if (proxy.inside.Remove(c)) pendingExits.Add(Event(TriggerPhase.Exit, proxy.collider, c));
            proxy.seen.Remove(c);
        }
    }

    static void Dispatch(SceneObject? o, TriggerPhase phase, Collider other)
    {
        if (o == null || o.isDestroyed) return;
        List<Component> components = o.componentsUnchecked;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            switch (phase)
            {
                case TriggerPhase.Enter: b.RaiseTriggerEnter(other); break;
                case TriggerPhase.Stay: b.RaiseTriggerStay(other); break;
                default: b.RaiseTriggerExit(other); break;
            }
        }
    }
}
