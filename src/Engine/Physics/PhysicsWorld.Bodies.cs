using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Shared by AddStatic and RebuildShapes, which clear it before each collider and use up its
    /// contents before the next.
    /// </summary>
    readonly List<LocalShape> shapeScratch = new();
    readonly List<Collider> pendingColliders = new();

    internal void AddBody(RigidBody rb)
    {
        if (rb.jitter != null || !Accepts(rb)) return;
        JRigidBody j = world.CreateRigidBody();
        j.Tag = rb;
        j.BeginCollide += OnBeginCollide;
        j.EndCollide += OnEndCollide;
        rb.jitter = j;
        rb.bodyTransform = rb.transform;
        rb.applied = default;
        bodies.Add(rb);

        // Colliders below that were static or belonged to a body further up now move with this one.
        foreach (Collider c in rb.GetComponentsInChildren<Collider>())
        {
            // Colliders under a nested rigid body stay with that one.
            if (!c.created || c.attachedRigidbody != rb) continue;
            // AddCollider ignores a bound collider, so the old binding has to go first.
            RemoveCollider(c);
            AddCollider(c);
        }

        Transform t = rb.transform;
        // Provisional: RebuildShapes later shifts the position by the centre of mass.
        j.Position = t.position.ToJ();
        j.Orientation = t.rotation.ToJ();
        rb.shapesDirty = true;
        ApplySettings(rb);
        rb.TakePendingVelocity(j);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.jitter is not { } j) return;
        DetachWheels(rb);
        // Unbound by hand, because RemoveCollider would change this list during the loop and
        // rebuild the shapes once per collider.
        foreach (Collider c in rb.colliders)
        {
            QueueExitsOf(c);
            c.binding = default;
        }

        foreach (TriggerProxy t in triggers.ToArray())
            if (t.collider.binding.body == rb) RemoveCollider(t.collider);
        // Both calls walk lists held by j, so they run before it leaves the world.
        ForgetContacts(j);
        UnregisterShapes(j);
        world.Remove(j);
        rb.jitter = null;
        rb.colliders.Clear();
        bodies.Remove(rb);

        // While this body is gone, active colliders below it belong to a body further up or become static.
        if (rb.ownerOrNull is not { isDestroyed: false } o) return;
        foreach (Collider c in o.GetComponentsInChildren<Collider>())
            if (c.created && !c.binding.isBound) AddCollider(c);
    }

    /// <summary>
    /// Queues a collider; it is built at the next physics step or ray cast, so that fields set right after
    /// AddComponent take effect.
    /// </summary>
    internal void AddCollider(Collider c)
    {
        if (c.binding.isBound || c.queued) return;
        c.queued = true;
        pendingColliders.Add(c);
    }

    /// <summary>Builds queued colliders, then the shapes of every body whose colliders changed.</summary>
    void FlushPending()
    {
        if (pendingColliders.Count > 0)
        {
            // Works on a copy, so a collider queued during the loop waits for the next flush
            // instead of breaking the enumeration.
            Collider[] queued = pendingColliders.ToArray();
            pendingColliders.Clear();
            foreach (Collider c in queued)
            {
                c.queued = false;
                // The collider may have changed since it was queued; one skipped here needs
                // another AddCollider call, such as the one on activation.
                if (c.isDestroyed || c.binding.isBound || !c.sceneObject.activeInHierarchy || !Accepts(c)) continue;
                RigidBody? rb = c.attachedRigidbody;
                if (rb?.jitter != null) BindCollider(c, rb);
                else if (c.isTrigger) AddTrigger(c, null);
                else AddStatic(c);
            }
        }

        if (!anyShapesDirty) return;
        anyShapesDirty = false;
        foreach (RigidBody rb in bodies)
            if (rb.shapesDirty) RebuildShapes(rb);
    }

    /// <summary>Set when some body's shapes need rebuilding (rays flush first, so most flushes find nothing to do).</summary>
    internal bool anyShapesDirty;

    void BindCollider(Collider c, RigidBody rb)
    {
        if (c.isTrigger)
        {
            AddTrigger(c, rb);
            return;
        }

        c.binding.body = rb;
        rb.colliders.Add(c);
        // Only marked, so several colliders bound in one flush share one rebuild.
        rb.shapesDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.queued)
        {
            c.queued = false;
            pendingColliders.Remove(c);
        }

        if (!c.binding.isBound) return;
        QueueExitsOf(c);
        ColliderBinding b = c.binding;
        c.binding = default;

        if (b.trigger != null) RemoveTrigger(b.trigger);
        else if (b.staticBody != null)
        {
            ForgetContacts(b.staticBody);
            UnregisterShapes(b.staticBody);
            world.Remove(b.staticBody);
            staticColliders.Remove(c);
            staticVersion++;
        }
        else if (b.body != null)
        {
            b.body.colliders.Remove(c);
            if (b.body.jitter != null) RebuildShapes(b.body);
        }
    }

    void AddStatic(Collider c)
    {
        Transform t = c.transform;
        shapeScratch.Clear();
        c.BuildShapes(t.worldScale, shapeScratch);
        JRigidBody j = world.CreateRigidBody();
        j.MotionType = MotionType.Static;
        j.Position = t.position.ToJ();
        j.Orientation = t.rotation.ToJ();
        foreach (LocalShape local in shapeScratch)
        {
            RigidBodyShape s = LocalShape.Place(local.shape, local.position, local.rotation);
            j.AddShape(s, MassInertiaUpdateMode.Preserve);
            shapeOwners[s.ShapeId] = c;
        }

        c.binding.staticBody = j;
        c.binding.transform = t;
        c.binding.transformVersion = t.version;
        staticColliders.Add(c);
        staticVersion++;
    }

    /// <summary>
    /// Raised whenever a static collider is added, removed or moved: a wheel meets the plane its last ray found
    /// only while the static world it found it in stands as it was.
    /// </summary>
    internal int staticVersion;

    /// <summary>
    /// Rebuilds a body's shapes from its colliders, placed relative to the body and shifted so that the centre of
    /// mass is the Jitter2 body's origin.
    /// </summary>
    internal void RebuildShapes(RigidBody rb)
    {
        JRigidBody j = rb.jitter!;
        ForgetContacts(j);
        UnregisterShapes(j);
        j.ClearShapes(MassInertiaUpdateMode.Preserve);

        Transform bt = rb.transform;
        Quaternion inverse = Quaternion.Inverse(bt.rotation);
        var placed = new List<(LocalShape shape, Collider owner)>();
        foreach (Collider c in rb.colliders)
        {
            Transform ct = c.transform;
            shapeScratch.Clear();
            c.BuildShapes(ct.worldScale, shapeScratch);
            Vector3 offset = Vector3.Transform(ct.position - bt.position, inverse);
            Quaternion turn = inverse * ct.rotation;
            foreach (LocalShape s in shapeScratch)
                placed.Add((new LocalShape(s.shape, offset + Vector3.Transform(s.position, turn), turn * s.rotation), c));
        }

        if (!rb.hasCustomCenterOfMass)
        {
            Vector3 sum = Vector3.Zero;
            float total = 0f;
            foreach (var (s, _) in placed)
            {
                s.shape.CalculateMassInertia(out _, out var centre, out float m);
                sum += (s.position + Vector3.Transform(centre.ToNumerics(), s.rotation)) * m;
                total += m;
            }

            rb.SetComputedCenterOfMass(total > 0f ? sum / total : Vector3.Zero);
        }

        Vector3 com = rb.centerOfMass;
        foreach (var (s, owner) in placed)
        {
            RigidBodyShape shape = LocalShape.Place(s.shape, s.position - com, s.rotation);
            j.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapeOwners[shape.ShapeId] = owner;
        }

        Quaternion q = bt.rotation;
        j.Position = (bt.position + Vector3.Transform(com, q)).ToJ();
        j.Orientation = q.ToJ();
        j.SetMassInertia(MathF.Max(rb.mass, 1e-4f));
        rb.applied.mass = rb.mass;
        rb.transformVersion = bt.version;
        rb.shapesDirty = false;
    }

    void UnregisterShapes(JRigidBody j)
    {
        foreach (RigidBodyShape s in j.Shapes) shapeOwners.Remove(s.ShapeId);
    }
}
