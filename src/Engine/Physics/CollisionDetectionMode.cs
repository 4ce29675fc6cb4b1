namespace CityDrive.Engine.Physics;

/// <summary>How a body looks for contacts: once per step, or continuously along its path (for fast bodies).</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
}
