using System.Numerics;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed frame (+Z forward) meets raylib's right-handed one: mirror Z.
/// Mirroring world and camera together leaves the picture (and the on-screen winding) as it was, so uploads
/// reverse each triangle to give OpenGL its counter-clockwise fronts.
/// </summary>
static class Coordinates
{
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    static readonly Matrix4x4 mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>An engine row-vector matrix as raylib wants it: mirrored on both sides, then transposed to column-major.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 engine) => Matrix4x4.Transpose(mirror * engine * mirror);

    public static Raylib_cs.Color ToRaylib(CityDrive.Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
