using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CityDrive.Engine.Physics;

/// <summary>
/// Claims every broad-phase pair that involves a trigger: the trigger records the other collider when the shapes
/// really overlap, and the pair never reaches the narrow phase. Runs on collision threads when the world steps
/// multithreaded.
/// </summary>
internal sealed class TriggerFilter(PhysicsWorld physics) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        TriggerProxy? trigger = proxyA as TriggerProxy;
        IDynamicTreeProxy other = proxyB;
        if (trigger == null)
        {
            trigger = proxyB as TriggerProxy;
            other = proxyA;
        }

        if (trigger == null) return true;

        // Static scenery never enters a trigger, and triggers do not see each other.
        if (other is RigidBodyShape { RigidBody.MotionType: not MotionType.Static } shape
            && physics.ColliderOf(shape) is { } collider
            && !(collider.binding.body != null && collider.binding.body == trigger.collider.binding.body)
            && trigger.Overlaps(shape))
        {
            trigger.Collect(collider);
        }

        return false;
    }
}
