using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Platform;

/// <summary>
/// The skid-mark facility on one wheel: while its wheel collider slides over the ground it marks the ground along
/// the contact and emits smoke from <see cref="smoke"/>. Found with GetComponent on the wheel collider's object.
/// Main thread.
/// </summary>
public interface ISkidMarks
{
    /// <summary>The car's rigid body, whose motion over the ground the marks follow.</summary>
    RigidBody? carBody { get; set; }

    /// <summary>The emitter that smokes while the wheel slides; null for marks only.</summary>
    ParticleSystem? smoke { get; set; }
}
