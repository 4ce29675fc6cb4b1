using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Shape pairs whose contact began but has not pushed yet (CCD predicts contacts before they touch).</summary>
    readonly HashSet<Arbiter> beganContacts = new();
    /// <summary>Shape pairs already reported, until they separate.</summary>
    readonly HashSet<Arbiter> reportedContacts = new();
    readonly List<Arbiter> scratchArbiters = new();
    readonly List<CollisionEvent> collisionEvents = new();

    /// <summary>
    /// Physics steps a collision's relative velocity looks back over: continuous detection can slow a fast body on a
    /// contact that the solver has not yet pushed on, so by the step the contact counts, the impact is spent (a car
    /// at 10 m/s into a post read 0.15 m/s).
    /// </summary>
    internal const int ImpactSteps = 5;

    readonly record struct CollisionEvent(Collider a, Collider b, Vector3 relativeVelocity, ContactPoint[] contactsOnA);

    void OnBeginCollide(Arbiter arbiter)
    {
        lock (beganContacts) beganContacts.Add(arbiter);
    }

    void OnEndCollide(Arbiter arbiter)
    {
        lock (beganContacts)
        {
            beganContacts.Remove(arbiter);
            reportedContacts.Remove(arbiter);
        }
    }

    /// <summary>Removing a body or its shapes drops its contacts without end events.</summary>
    void ForgetContacts(JRigidBody body)
    {
        foreach (Arbiter arbiter in body.Contacts)
        {
            beganContacts.Remove(arbiter);
            reportedContacts.Remove(arbiter);
        }
    }

    /// <summary>A contact counts as a collision once the solver has pushed on it.</summary>
    void CheckNewContacts()
    {
        if (beganContacts.Count == 0) return;
        scratchArbiters.Clear();
        scratchArbiters.AddRange(beganContacts);
        foreach (Arbiter arbiter in scratchArbiters)
        {
            ref ContactData data = ref arbiter.Handle.Data;
            if (!Pushed(ref data)) continue;
            beganContacts.Remove(arbiter);
            reportedContacts.Add(arbiter);
            Report(arbiter, ref data);
        }
    }

    static bool Pushed(ref ContactData data)
    {
        uint mask = data.UsageMask;
        return (mask & ContactData.MaskContact0) != 0 && data.Contact0.Impulse > 0f
               || (mask & ContactData.MaskContact1) != 0 && data.Contact1.Impulse > 0f
               || (mask & ContactData.MaskContact2) != 0 && data.Contact2.Impulse > 0f
               || (mask & ContactData.MaskContact3) != 0 && data.Contact3.Impulse > 0f;
    }

    void Report(Arbiter arbiter, ref ContactData data)
    {
        if (!shapeOwners.TryGetValue(data.Key.Key1, out Collider? first) || !shapeOwners.TryGetValue(data.Key.Key2, out Collider? second))
            return;
        JRigidBody body1 = arbiter.Body1, body2 = arbiter.Body2;
        // The key orders shapes by id, the arbiter's bodies need not follow it.
        (Collider a, Collider b) = OwnedBy(first, body1) ? (first, second) : (second, first);

        var points = new List<ContactPoint>(4);
        Vector3 p1 = body1.Position.ToNumerics(), p2 = body2.Position.ToNumerics();
        uint mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) points.Add(Point(data.Contact0, p1, p2));
        if ((mask & ContactData.MaskContact1) != 0) points.Add(Point(data.Contact1, p1, p2));
        if ((mask & ContactData.MaskContact2) != 0) points.Add(Point(data.Contact2, p1, p2));
        if ((mask & ContactData.MaskContact3) != 0) points.Add(Point(data.Contact3, p1, p2));
        Vector3 at = points.Count > 0 ? points[0].point : p1;

        Vector3 relative = VelocityBeforeStep(body1, at) - VelocityBeforeStep(body2, at);
        // The fastest the two moved against each other over the last steps, in case the impact was spent before.
        for (int i = 0; i < ImpactSteps; i++)
        {
            Vector3 earlier = Recent(body1, i) - Recent(body2, i);
            if (earlier.LengthSquared() > relative.LengthSquared()) relative = earlier;
        }
        collisionEvents.Add(new CollisionEvent(a, b, relative, points.ToArray()));
    }

    static ContactPoint Point(in ContactData.Contact c, Vector3 position1, Vector3 position2)
    {
        Vector3 onFirst = position1 + c.RelativePosition1.ToNumerics();
        Vector3 onSecond = position2 + c.RelativePosition2.ToNumerics();
        // Jitter2's normal pushes body 2 out; the contact on body 1's side points the other way.
        Vector3 normal = -c.Normal.ToNumerics();
        return new ContactPoint(onFirst, normal, Vector3.Dot(onFirst - onSecond, normal));
    }

    bool OwnedBy(Collider c, JRigidBody body) =>
        c.binding.staticBody == body || c.binding.body?.jitter == body;

    static Vector3 Recent(JRigidBody body, int i) => body.Tag is RigidBody rb ? rb.recentVelocities[i] : Vector3.Zero;

    void RememberVelocities()
    {
        foreach (RigidBody rb in bodies)
        {
            rb.recentVelocities[rb.recentNext] = rb.jitter!.Velocity.ToNumerics();
            rb.recentNext = (rb.recentNext + 1) % ImpactSteps;
        }
    }

    static Vector3 VelocityBeforeStep(JRigidBody body, Vector3 point)
    {
        if (body.Tag is not RigidBody rb) return Vector3.Zero;
        return rb.velocityBeforeStep + Vector3.Cross(rb.angularVelocityBeforeStep, point - rb.positionBeforeStep);
    }

    void RaiseCollisionEvents()
    {
        if (collisionEvents.Count == 0) return;
        CollisionEvent[] events = collisionEvents.ToArray();
        collisionEvents.Clear();
        foreach (CollisionEvent e in events)
        {
            var flipped = new ContactPoint[e.contactsOnA.Length];
            for (int i = 0; i < flipped.Length; i++)
                flipped[i] = e.contactsOnA[i] with { normal = -e.contactsOnA[i].normal };
            DispatchCollision(e.a, new Collision(e.b, e.relativeVelocity, e.contactsOnA));
            DispatchCollision(e.b, new Collision(e.a, -e.relativeVelocity, flipped));
        }
    }

    static void DispatchCollision(Collider on, Collision collision)
    {
        SceneObject? own = on.ownerOrNull;
        Dispatch(own, collision);
        SceneObject? bodyObject = on.binding.body?.ownerOrNull;
        if (bodyObject != own) Dispatch(bodyObject, collision);
    }

    static void Dispatch(SceneObject? o, Collision collision)
    {
        if (o == null || o.isDestroyed) return;
        List<Component> components = o.componentsUnchecked;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) b.RaiseCollision(collision);
    }
}
