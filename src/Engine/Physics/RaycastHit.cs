using System.Numerics;

namespace CityDrive.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    /// <summary>The body of the collider hit, or null for static scenery.</summary>
    public RigidBody? rigidbody => collider.attachedRigidbody;

    public Transform transform => collider.transform;
}
