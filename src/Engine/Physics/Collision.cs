using System.Numerics;

namespace CityDrive.Engine.Physics;

/// <summary>One point of a contact between two colliders.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);

/// <summary>
/// What a behaviour learns when its collider first touches another: the other collider, the contact points (normals
/// pointing out of the other collider, towards this one) and the relative velocity, this side's velocity minus the
/// other's at the first contact point, as they were just before the step in which they met.
/// </summary>
public sealed class Collision(Collider collider, Vector3 relativeVelocity, ContactPoint[] contacts)
{
    public Collider collider { get; } = collider;
    public SceneObject sceneObject => collider.sceneObject;
    public Transform transform => collider.transform;
    public Vector3 relativeVelocity { get; } = relativeVelocity;
    public ContactPoint[] contacts { get; } = contacts;
}
