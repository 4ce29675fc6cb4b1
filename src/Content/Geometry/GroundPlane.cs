using System.Numerics;

namespace CityDrive.Content.Geometry;

/// <summary>
/// Points and directions on the ground, where builders plan in (x, z) and headings: a ground point is a
/// <see cref="Vector2"/> (x, z), and a heading is in degrees, 0 along +z and 90 along +x, as the engine's
/// left-handed frame turns about +y.
/// </summary>
public static class GroundPlane
{
    /// <summary>The ground point <paramref name="p"/> lifted to height <paramref name="y"/>.</summary>
    public static Vector3 At(Vector2 p, float y = 0f) => new(p.X, y, p.Y);

    /// <summary>Where a point lies on the ground, its height dropped.</summary>
    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>The heading of a direction on the ground, in [0, 360).</summary>
    public static float Heading(Vector2 d) => MathF.Atan2(d.X, d.Y) * 180f / MathF.PI is var h && h < 0 ? h + 360f : h;

    /// <summary>The unit direction of a heading.</summary>
    public static Vector2 Ahead(float heading) => new(MathF.Sin(heading * MathF.PI / 180f), MathF.Cos(heading * MathF.PI / 180f));

    /// <summary>The turn about +y that faces +z along a heading.</summary>
    public static Quaternion Turn(float heading) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);

    /// <summary>The right-hand side of a level direction: east of north.</summary>
    public static Vector3 Right(Vector3 along) => new(along.Z, 0f, -along.X);
}
