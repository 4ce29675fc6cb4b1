using System.Numerics;

namespace CityDrive.Engine.Physics;

/// <summary>One point of a contact between two colliders.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);

/// <summary>What a behaviour learns about a contact: the other collider, where they touch and how fast they met.</summary>
public sealed class Collision(Collider collider, Vector3 relativeVelocity, ContactPoint[] contacts)
{
    public Collider collider { get; } = collider;
    public SceneObject sceneObject => collider.sceneObject;
    public Transform transform => collider.transform;
    public Vector3 relativeVelocity { get; } = relativeVelocity;
    public ContactPoint[] contacts { get; } = contacts;
}
