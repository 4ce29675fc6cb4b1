/*
 * Ties each registered wheel to a slot in its body's WheelSet. PrepareWheels runs before the
 * substeps, attaching wheels that lack a live body and refilling their setups, which the set then
 * solves in OnPreStep. A wheel's index addresses both rb.wheels and the set, so the two must
 * change together.
 */
namespace CityDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<WheelCollider> wheels = new();

    internal void AddWheel(WheelCollider w)
    {
        if (!wheels.Contains(w)) wheels.Add(w);
    }

    internal void RemoveWheel(WheelCollider w)
    {
        Detach(w);
        wheels.Remove(w);
    }

    /// <summary>Attaches new wheels to their bodies and hands every wheel's tuning and inputs to its solver.</summary>
    void PrepareWheels()
    {
        foreach (WheelCollider w in wheels)
        {
            // Tried again every step, so a wheel with no usable parent body stays listed and is
            // merely skipped below.
            if (w.body?.jitter == null) Attach(w);
            if (w.body is not { jitter: { } j, wheelSet: { } set } rb) continue;
            if (w.FillSetup(ref set.setups[w.index], rb) && !j.IsActive) j.SetActivationState(true);
        }
    }

    void Attach(WheelCollider w)
    {
        Detach(w);
        if (w.GetComponentInParent<RigidBody>() is not { jitter: { } j } rb || !Accepts(w)) return;
        rb.wheelSet ??= new WheelSet(j);
        w.body = rb;
        w.index = rb.wheelSet.Add();
        rb.wheels.Add(w);
    }

    void Detach(WheelCollider w)
    {
        if (w.body is not { } rb) return;
        if (rb.wheelSet is { } set && w.index >= 0 && w.index < set.count)
        {
            w.lastState = set.states[w.index];
            int last = set.count - 1;
            set.RemoveAt(w.index);
            // The last wheel fills the gap: removing index 1 of 4 moves wheel 3 into slot 1 and
            // renumbers it 1.
            rb.wheels[w.index] = rb.wheels[last];
            rb.wheels.RemoveAt(last);
            if (w.index != last) rb.wheels[w.index].index = w.index;
        }

        w.body = null;
        w.index = -1;
        w.ForgetPlacement();
    }

    /// <summary>A body leaving the world drops its wheels; they attach again when it returns.</summary>
    void DetachWheels(RigidBody rb)
    {
        // Loops over a copy because Detach shrinks rb.wheels.
        foreach (WheelCollider w in rb.wheels.ToArray()) Detach(w);
        rb.wheelSet = null;
    }
}
