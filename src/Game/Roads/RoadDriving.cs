using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// Driving along a road as points, shared by every driver that follows the road graph (the package's traffic cars
/// and the bot driver): pure-pursuit steering towards a look-ahead point and the speed the bends ahead allow.
/// </summary>
public static class RoadDriving
{
    /// <summary>Look-ahead distance for pure pursuit at a speed, metres: further out the faster the car goes.</summary>
    public static float LookAhead(float speed) => Math.Clamp(speed * 1.0f + 4f, 4f, 12f);

    /// <summary>
    /// Pure pursuit: the steering angle in degrees (positive to the right) that puts the car on the arc through a
    /// point given in the car's own frame <paramref name="lookAhead"/> metres ahead.
    /// </summary>
    public static float SteerDegrees(Vector3 localTarget, float lookAhead, float wheelbase, float limit)
    {
        // A point behind the car asks for full lock to its side, not for less steering.
        float alpha = Math.Clamp(MathF.Atan2(localTarget.X, localTarget.Z), -MathF.PI / 2f, MathF.PI / 2f);
        float delta = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / lookAhead) * Scalar.Rad2Deg;
        return Math.Clamp(delta, -limit, limit);
    }

    /// <summary>
    /// The highest speed from which the car, standing at the route's first point, can still slow to every bend's
    /// speed ahead (lateral acceleration <paramref name="lateral"/>) braking at <paramref name="braking"/>.
    /// </summary>
    public static float CurveSpeed(IReadOnlyList<Vector3> route, float lateral, float braking)
    {
        float allowed = float.MaxValue, walked = 0f;
        for (int i = 2; i + 1 < route.Count; i++)
        {
            walked += Vector3.Distance(route[i - 1], route[i]);
            float k = Curvature(route[i - 1], route[i], route[i + 1]);
            if (k < 1e-3f) continue;
            float bend = MathF.Sqrt(lateral / k);
            allowed = MathF.Min(allowed, MathF.Sqrt(bend * bend + 2f * braking * walked));
        }
        return allowed;
    }

    /// <summary>Curvature (1 / radius) of the circle through three points, on the ground plane.</summary>
    public static float Curvature(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = Flat(b - a), bc = Flat(c - b), ac = Flat(c - a);
        float den = ab.Length() * bc.Length() * ac.Length();
        if (den < 1e-6f) return 0f;
        return 2f * MathF.Abs(Vector3.Cross(ab, bc).Y) / den;
    }

    /// <summary>The point a distance along a polyline from its first point (its last point if it is shorter).</summary>
    public static Vector3 PointAlong(IReadOnlyList<Vector3> route, float distance)
    {
        for (int i = 1; i < route.Count; i++)
        {
            float seg = Vector3.Distance(route[i - 1], route[i]);
            if (seg >= distance) return Vector3.Lerp(route[i - 1], route[i], seg > 1e-6f ? distance / seg : 1f);
            distance -= seg;
        }
        return route[^1];
    }

    /// <summary>
    /// The inner points of a smooth bend from one lane's end onto the next lane (a cubic Hermite curve that leaves
    /// along <paramref name="fromDirection"/> and meets the next lane along <paramref name="toDirection"/>), in place
    /// of the straight chord that would cut the corner over the kerb, written to <paramref name="points"/> (room for
    /// <see cref="BendPoints"/>); returns how many: none when the two points nearly meet.
    /// </summary>
    public static int Bend(Vector3 from, Vector3 fromDirection, Vector3 to, Vector3 toDirection, Span<Vector3> points)
    {
        float span = Vector3.Distance(from, to);
        if (span <= 1f) return 0;
        for (int k = 1; k < BendSteps; k++)
        {
            float t = (float)k / BendSteps, t2 = t * t, t3 = t2 * t;
            points[k - 1] = (2 * t3 - 3 * t2 + 1) * from + (t3 - 2 * t2 + t) * span * fromDirection
                          + (-2 * t3 + 3 * t2) * to + (t3 - t2) * span * toDirection;
        }
        return BendPoints;
    }

    /// <summary>How many inner points a bend has at most.</summary>
    public const int BendPoints = BendSteps - 1;

    const int BendSteps = 6;

    /// <summary>The distance on the ground plane from a point to the nearest point of a polyline.</summary>
    public static float DistanceFrom(IReadOnlyList<Vector3> route, Vector3 point)
    {
        Vector3 p = Flat(point);
        float best = route.Count > 0 ? Vector3.Distance(Flat(route[0]), p) : float.MaxValue;
        for (int i = 1; i < route.Count; i++)
        {
            Vector3 a = Flat(route[i - 1]), ab = Flat(route[i]) - a;
            float t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(a + ab * t, p));
        }
        return best;
    }

    public static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
