using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Engine.Physics;

/// <summary>
/// A Jitter2 shape and where it sits in its collider's object frame. Kept apart until the shape is placed on a
/// body, so that a shape already at the body's centre of mass needs no TransformedShape (which costs every step).
/// </summary>
internal readonly record struct LocalShape(RigidBodyShape shape, Vector3 position, Quaternion rotation)
{
    public LocalShape(RigidBodyShape shape, Vector3 position) : this(shape, position, Quaternion.Identity) { }

    /// <summary>The shape placed at a pose, wrapped only when the pose is not the identity.</summary>
    public static RigidBodyShape Place(RigidBodyShape shape, Vector3 position, Quaternion rotation)
    {
        bool still = position.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;
        return still ? shape : new TransformedShape(shape, position.ToJ(), rotation.ToJMatrix());
    }
}
