/*
 * Advances an angle by frame time and places the object on a level circle round the centre, so its
 * pace does not depend on the frame rate; the defaults give one lap in nine seconds.
 */
using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Content.Demo;

/// <summary>Drives its object round a circle, facing where it goes.</summary>
public sealed class DemoMover : Behaviour
{
    public Vector3 center;
    public float radius = 8f;

    /// <summary>Degrees per second.</summary>
    public float speed = 40f;

    float angle;

    protected override void OnFrame()
    {
        angle += speed * time.deltaTime;
        float a = angle * Scalar.Deg2Rad;
        var at = center + new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
        // A point 0.1 radians further round the same circle, which gives the facing direction.
        var ahead = center + new Vector3(MathF.Sin(a + 0.1f) * radius, 0, MathF.Cos(a + 0.1f) * radius);
        transform.position = at;
        transform.LookAt(ahead, Vector3.UnitY);
    }
}
