using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: <see cref="height"/> is the full length including both caps,
/// along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    internal override void BuildShapes(Vector3 scale, List<LocalShape> shapes)
    {
        Vector3 a = Vector3.Abs(scale);
        float axisScale = direction == 0 ? a.X : direction == 2 ? a.Z : a.Y;
        float radialScale = direction == 0 ? MathF.Max(a.Y, a.Z) : direction == 2 ? MathF.Max(a.X, a.Y) : MathF.Max(a.X, a.Z);
        float r = MathF.Max(radius * radialScale, 1e-3f);
        float length = MathF.Max(height * axisScale - 2f * r, 0f);

        // Jitter's capsule lies along Y.
        Quaternion turn = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        shapes.Add(new LocalShape(new CapsuleShape(r, length), center * scale, turn));
    }
}
