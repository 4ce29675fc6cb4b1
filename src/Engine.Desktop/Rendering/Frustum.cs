/*
 * Tests axis-aligned boxes against a camera's view volume. The constructor turns the camera's pose
 * and lens into planes, and Intersects measures a box against each in turn, stopping at the first
 * that excludes it. Box and camera must both be in engine coordinates, before any mirroring for
 * raylib.
 */
using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>The six planes of a camera's view volume in the engine's frame, normals pointing inwards.</summary>
readonly struct Frustum
{
    readonly Vector4[] planes;

    public Frustum(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 r = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 u = Vector3.Transform(Vector3.UnitY, rotation);
        // The field of view is the full vertical angle in degrees, so PI / 360 gives half of it in
        // radians: 60 degrees yields tan 30, about 0.577.
        float ty = MathF.Tan(fieldOfView * MathF.PI / 360f), tx = ty * aspect;
        planes =
        [
            Plane(f, position + f * near),
            Plane(-f, position + f * far),
            Plane(Vector3.Normalize(f * tx + r), position),
            Plane(Vector3.Normalize(f * tx - r), position),
            Plane(Vector3.Normalize(f * ty + u), position),
            Plane(Vector3.Normalize(f * ty - u), position),
        ];
    }

    /// <summary>
    /// W is chosen so that dot(normal, point) + W is the signed distance, positive on the inner
    /// side.
    /// </summary>
    static Vector4 Plane(Vector3 normal, Vector3 through) => new(normal, -Vector3.Dot(normal, through));

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(Vector3 min, Vector3 max)
    {
        Vector3 c = (min + max) * 0.5f, e = (max - min) * 0.5f;
        foreach (var p in planes)
        {
            Vector3 n = new(p.X, p.Y, p.Z);
            // The box's half-size along the normal: with a centre 1.5 outside and a reach of 2,
            // the nearest corner is 0.5 inside and the box is kept.
            float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (Vector3.Dot(n, c) + p.W + reach < 0) return false;
        }
        return true;
    }

    public bool Intersects(Bounds b) => Intersects(b.min, b.max);
}
