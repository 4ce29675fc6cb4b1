using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Engine.Physics;

/// <summary>A box of <see cref="size"/> (full edge lengths) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override void BuildShapes(Vector3 scale, List<LocalShape> shapes)
    {
        Vector3 s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-3f));
        shapes.Add(new LocalShape(new BoxShape(s.X, s.Y, s.Z), center * scale));
    }
}
