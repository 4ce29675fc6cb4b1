using System.Numerics;
using CityDrive.Engine;

namespace SoundDrive;

/// <summary>
/// Steers a car along a polyline by pure pursuit (aims at the point a speed-dependent distance ahead on the path)
/// and holds a target speed with the pedals, or lets the caller press them.
/// </summary>
sealed class Autopilot(Vector3[] path)
{
    int segment;

    /// <summary>Steering −1..1 towards the path ahead of the car.</summary>
    public float Steer(Transform car, float metresPerSecond, float maxSteerDegrees)
    {
        Vector3 at = car.position;
        while (segment < path.Length - 2 && Vector3.Dot(at - path[segment + 1], path[segment + 1] - path[segment]) > 0) segment++;
        Vector3 target = PointAhead(at, 5f + 0.45f * metresPerSecond);
        Vector3 local = car.InverseTransformPoint(target);
        float angle = MathF.Atan2(local.X, local.Z) * Scalar.Rad2Deg;
        return Math.Clamp(1.6f * angle / maxSteerDegrees, -1f, 1f);
    }

    /// <summary>The pedal ("Vertical") that moves the speed towards a target: throttle above 0, brake below.</summary>
    public static float Pedal(float metresPerSecond, float target) => Math.Clamp((target - metresPerSecond) * 0.35f, -1f, 1f);

    Vector3 PointAhead(Vector3 from, float distance)
    {
        Vector3 a = path[segment], b = path[segment + 1];
        Vector3 d = b - a;
        float along = Math.Clamp(Vector3.Dot(from - a, d) / d.LengthSquared(), 0f, 1f);
        Vector3 p = a + d * along;
        for (int s = segment; s < path.Length - 1; s++)
        {
            Vector3 end = path[s + 1];
            float left = Vector3.Distance(p, end);
            if (left >= distance) return p + (end - p) / left * distance;
            distance -= left;
            p = end;
        }
        return path[^1];
    }
}
