using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityDrive.Engine.Physics;

/// <summary>Which physics objects stand for one active collider.</summary>
internal struct ColliderBinding
{
    /// <summary>The static body the collider owns, when no rigid body carries it.</summary>
    public JRigidBody? staticBody;
    /// <summary>The rigid body whose shapes include this collider's.</summary>
    public RigidBody? body;
    public TriggerProxy? trigger;
    public Transform? transform;
    public int transformVersion;

    public readonly bool isBound => staticBody != null || body != null || trigger != null;
}
