using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<IDynamicTreeProxy> boxScratch = new();

    /// <summary>
    /// Whether a box (its centre, full size and rotation) overlaps a collider of a body that moves, dynamic or
    /// kinematic; static scenery and triggers do not count. For putting something where nothing stands.
    /// </summary>
    public bool AnyBodyInBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        FlushPending();
        if (!Finite(center) || !Finite(size) || !(size.X > 0f && size.Y > 0f && size.Z > 0f)) return false;
        var box = new BoxShape(size.X, size.Y, size.Z);
        JQuaternion turn = rotation.ToJ();
        JVector at = center.ToJ();
        box.CalculateBoundingBox(turn, at, out JBoundingBox bounds);
        boxScratch.Clear();
        world.DynamicTree.Query(boxScratch, bounds);
        foreach (IDynamicTreeProxy proxy in boxScratch)
        {
            if (proxy is not RigidBodyShape { RigidBody: { MotionType: not MotionType.Static } body } shape) continue;
            if (NarrowPhase.Overlap(box, shape, turn, body.Orientation, at, body.Position)) return true;
        }

        return false;
    }
}
