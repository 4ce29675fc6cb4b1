using CityDrive.Engine;
using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>
/// A fixed prop (post, sign, fence panel) that a hard enough hit knocks loose: its kinematic body becomes a physics
/// body for good. A gentler touch leaves it standing.
/// </summary>
public sealed class PropDamage : Behaviour
{
    /// <summary>Relative speed in m/s that a hit must exceed to free the prop.</summary>
    public float forceRequired = 2f;

    protected override void OnCollision(Collision collision) => Hit(collision.relativeVelocity.Length());

    /// <summary>A hit at a relative speed in m/s; returns whether the prop is loose afterwards.</summary>
    public bool Hit(float relativeSpeed)
    {
        RigidBody? body = GetComponentInChildren<RigidBody>();
        if (body == null) return false;
        if (relativeSpeed > forceRequired) body.isKinematic = false;
        return !body.isKinematic;
    }
}
