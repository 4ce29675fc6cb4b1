using System.Numerics;
using CityDrive.Engine.Rendering;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Casts a ray (a camera's ray through a screen point, say) against every collider and returns the nearest hit
    /// within <paramref name="maxDistance"/>. Triggers are skipped unless <paramref name="hitTriggers"/> is set; the
    /// colliders of <paramref name="ignore"/> are skipped, and so is a collider the ray starts inside.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false,
        RigidBody? ignore = null) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, hitTriggers, ignore);

    /// <inheritdoc cref="Raycast(Ray, out RaycastHit, float, bool, RigidBody?)"/>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        bool hitTriggers = false, RigidBody? ignore = null)
    {
        hit = default;
        FlushPending();
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        Vector3 dir = direction / length;

        (rayIgnore, rayHitsTriggers) = (ignore, hitTriggers);
        JVector o = origin.ToJ(), d = dir.ToJ();
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(o, d, acceptRay, outsideRay, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : world.DynamicTree.RayCast(o, d, maxDistance, acceptRay, outsideRay, out proxy, out normal, out lambda);
        rayIgnore = null;
        if (!found || proxy == null) return false;

        Collider collider = proxy is TriggerProxy tp ? tp.collider : ColliderOf((RigidBodyShape)proxy)!;
        hit = new RaycastHit(origin + dir * lambda, Vector3.Normalize(normal.ToNumerics()), lambda, collider);
        return true;
    }

    // The filters of the ray being cast, made once: traffic casts hundreds of rays a step, and a closure per ray
    // would be garbage. Rays are cast on the main thread only.
    RigidBody? rayIgnore;
    bool rayHitsTriggers;
    DynamicTree.RayCastFilterPre? acceptRayFilter;
    DynamicTree.RayCastFilterPre acceptRay => acceptRayFilter ??= AcceptRay;
    static readonly DynamicTree.RayCastFilterPost outsideRay = result => result.Normal.LengthSquared() > 0f;

    bool AcceptRay(IDynamicTreeProxy proxy)
    {
        Collider? c = proxy switch
        {
            TriggerProxy t => rayHitsTriggers ? t.collider : null,
            RigidBodyShape s => ColliderOf(s),
            _ => null,
        };
        return c != null && (rayIgnore == null || c.binding.body != rayIgnore);
    }
}
