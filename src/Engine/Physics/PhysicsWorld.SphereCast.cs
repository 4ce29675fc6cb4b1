using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/> against the static scenery
    /// (buildings, walls, the ground) and returns the first place it touches within <paramref name="maxDistance"/>:
    /// the hit's distance is how far the sphere's centre got. Bodies that move and triggers are passed through, so a
    /// camera kept clear of the scenery this way does not jump at every car going by. A sphere that starts in the
    /// scenery hits at distance 0.
    /// </summary>
    public bool SphereCastScenery(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        FlushPending();
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !(radius > 0f) || !Finite(origin)) return false;
        Vector3 dir = direction / length;

        JVector o = origin.ToJ(), d = dir.ToJ();
        if (!world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, acceptScenery, null,
                out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda) ||
            proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } collider) return false;

        Vector3 n = normal.ToNumerics();
        hit = new RaycastHit(pointB.ToNumerics(), n.LengthSquared() > 0f ? Vector3.Normalize(n) : -dir, lambda, collider);
        return true;
    }

    static readonly DynamicTree.SweepCastFilterPre acceptScenery =
        proxy => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };
}
