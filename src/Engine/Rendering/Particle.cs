using System.Numerics;

namespace CityDrive.Engine.Rendering;

/// <summary>One live billboard of a <see cref="ParticleSystem"/>, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float progress => lifetime > 0 ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}
