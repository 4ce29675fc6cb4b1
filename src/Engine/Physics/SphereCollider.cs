using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.center"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override void BuildShapes(Vector3 scale, List<LocalShape> shapes)
    {
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        shapes.Add(new LocalShape(new SphereShape(MathF.Max(radius * s, 1e-3f)), center * scale));
    }
}
