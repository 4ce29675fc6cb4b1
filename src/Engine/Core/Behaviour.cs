using System.Collections;
using CityDrive.Engine.Physics;

namespace CityDrive.Engine;

/// <summary>
/// A component with the game's steps. The host calls them on its main thread in the frame order: start before the
/// first physics or frame step, physics steps, frame steps, then routines.
/// </summary>
public abstract partial class Behaviour : Component
{
    bool enabledSelf = true;

    /// <summary>Set once OnStart has run.</summary>
    internal bool started;

    /// <summary>True while registered with the host's step lists (created, enabled and active).</summary>
    internal bool running;

    internal int frameSlot = -1, physicsSlot = -1;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (ownerOrNull is { } o && created && o.activeInHierarchy && o.scene.isLive && !isDestroyed)
            {
                if (value) Lifecycle.Enable(this);
                else Lifecycle.Disable(this);
            }
        }
    }

    public bool isRunning => running;

    /// <summary>Runs once before the first physics or frame step.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Runs once per rendered frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Runs once per fixed physics step, before the world steps.</summary>
    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollision(Collision collision) { }

    /// <summary>Runs when the application quits.</summary>
    protected internal virtual void OnQuit() { }

    internal void RaiseTriggerEnter(Collider other) { if (running) Guard.Run(this, "OnTriggerEnter", static (b, o) => b.OnTriggerEnter(o), other); }
    internal void RaiseTriggerStay(Collider other) { if (running) Guard.Run(this, "OnTriggerStay", static (b, o) => b.OnTriggerStay(o), other); }
    internal void RaiseTriggerExit(Collider other) { if (!isDestroyed) Guard.Run(this, "OnTriggerExit", static (b, o) => b.OnTriggerExit(o), other); }
    internal void RaiseCollision(Collision collision) { if (running) Guard.Run(this, "OnCollision", static (b, c) => b.OnCollision(c), collision); }

    /// <summary>Starts a routine that the host advances once per frame after the frame steps.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!sceneObject.activeInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on '{name}': the object is switched off.");
        return host.routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.owner == this) routine.Stop();
    }

    public void StopAllRoutines() => host.routines.StopAll(this);

    /// <summary>Calls the parameterless method of this behaviour with the given name after a delay in game time.</summary>
    public void CallLater(string methodName, float seconds) => host.routines.CallLater(this, methodName, seconds);

    /// <summary>Cancels pending delayed calls of one method, or of all methods when null.</summary>
    public void CancelCallLater(string? methodName = null) => host.routines.CancelCallLater(this, methodName);

    public bool IsCallLaterPending(string methodName) => host.routines.IsCallLaterPending(this, methodName);
}
