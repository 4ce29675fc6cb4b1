using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>
/// A trigger volume in the world's dynamic tree. It is not a body's shape, so it makes no contacts; the broad
/// phase pairs it with every shape whose box overlaps its own and <see cref="TriggerFilter"/> records the real
/// overlaps. Static triggers are inactive proxies and cost nothing while nothing moves near them.
/// </summary>
internal sealed class TriggerProxy : IDynamicTreeProxy, IRayCastable
{
    public readonly Collider collider;
    public readonly RigidBodyShape shape;
    public JVector position;
    public JQuaternion orientation = JQuaternion.Identity;

    /// <summary>Colliders inside as of the last physics step.</summary>
    public HashSet<Collider> inside = new();
    /// <summary>Colliders seen overlapping during the current physics step (written by collision threads).</summary>
    public HashSet<Collider> seen = new();

    public TriggerProxy(Collider collider, RigidBodyShape shape)
    {
        this.collider = collider;
        this.shape = shape;
    }

    public int SetIndex { get; set; } = -1;
    public int NodePtr { get; set; }
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; private set; }

    public void SetPose(JVector worldPosition, JQuaternion worldOrientation)
    {
        position = worldPosition;
        orientation = worldOrientation;
        shape.CalculateBoundingBox(orientation, position, out JBoundingBox box);
        WorldBoundingBox = box;
    }

    public bool Overlaps(RigidBodyShape other)
    {
        var body = other.RigidBody;
        return NarrowPhase.Overlap(shape, other, orientation, body.Orientation, position, body.Position);
    }

    public void Collect(Collider other)
    {
        lock (seen) seen.Add(other);
    }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        NarrowPhase.RayCast(shape, orientation, position, origin, direction, out lambda, out normal);
}
