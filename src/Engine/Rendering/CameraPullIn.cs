using System.Numerics;
using CityDrive.Engine.Physics;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Keeps a following camera out of the scenery: a sphere the size of the camera's near plane is swept each frame
/// from a point on the car to where the camera would be, and when a building, a tunnel wall or the ground is in
/// between the camera comes in along that line to just before it. It comes in at once (the view must never be
/// inside a wall) and eases back out once the way is clear, so it does not pop back.
/// </summary>
public sealed class CameraPullIn
{
    /// <summary>Covers the corners of a 0.3 m near plane at a 60 to 70 degree view on a wide screen.</summary>
    public float radius = 0.5f;

    /// <summary>Rate per second at which the camera goes back out to its distance.</summary>
    public float easeOut = 3f;

    /// <summary>The camera never comes nearer the point on the car than this.</summary>
    public float nearest = 0.5f;

    // How far along the line the camera may be; infinite while nothing holds it in.
    float reach = float.PositiveInfinity;

    /// <summary>True while the camera stands nearer than it wants to.</summary>
    public bool pulledIn => float.IsFinite(reach);

    /// <summary>Where the camera goes: <paramref name="wanted"/>, or nearer <paramref name="pivot"/> on the line between.</summary>
    public Vector3 Place(PhysicsWorld physics, Vector3 pivot, Vector3 wanted, float dt)
    {
        Vector3 line = wanted - pivot;
        float length = line.Length();
        if (!(length > nearest)) return wanted;
        Vector3 along = line / length;
        float free = physics.SphereCastScenery(pivot, radius, along, length, out RaycastHit hit) ? MathF.Max(hit.distance, nearest) : length;

        if (free < reach) reach = free;
        else reach += (free - reach) * (1f - MathF.Exp(-easeOut * dt));
        if (reach >= length - 0.01f)
        {
            reach = float.PositiveInfinity;
            return wanted;
        }
        return pivot + along * reach;
    }

    /// <summary>Forgets the last pull-in, for a camera that jumps to a new car.</summary>
    public void Reset() => reach = float.PositiveInfinity;
}
