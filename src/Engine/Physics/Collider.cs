using System.Numerics;

namespace CityDrive.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts, or a trigger volume when <see cref="isTrigger"/> is set. A collider belongs
/// to the nearest <see cref="RigidBody"/> on its object or above it; without one it is static.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    /// <summary>Offset of the shape in the object's local axes.</summary>
    public Vector3 center;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody? attachedRigidbody => ownerOrNull is { isDestroyed: false } ? GetComponentInParent<RigidBody>() : null;

    /// <summary>Where the collider's shapes live in the physics world while it is active.</summary>
    internal ColliderBinding binding;

    /// <summary>Waiting to be built at the next physics step.</summary>
    internal bool queued;

    /// <summary>
    /// Adds this collider's shapes in its object's frame, already scaled by <paramref name="scale"/>. A trigger takes
    /// the first shape only, so a trigger's shape must be convex.
    /// </summary>
    internal abstract void BuildShapes(Vector3 scale, List<LocalShape> shapes);

    protected internal override void OnCreate() => host.physics.AddCollider(this);

    protected internal override void OnActivationChanged(bool activeInHierarchy)
    {
        if (activeInHierarchy) host.physics.AddCollider(this);
        else host.physics.RemoveCollider(this);
    }

    protected internal override void OnDestroy()
    {
        host.physics.RemoveCollider(this);
        host.physics.RaiseExitsNow();
    }

    /// <summary>Rebuilds the collider at the next physics step, after its size or shape fields changed.</summary>
    public void Refresh()
    {
        if (!created || !sceneObject.activeInHierarchy) return;
        host.physics.RemoveCollider(this);
        host.physics.AddCollider(this);
    }
}
