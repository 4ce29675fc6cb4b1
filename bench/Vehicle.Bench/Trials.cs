using System.Numerics;
using System.Text;
using CityDrive.Content.Cars;

namespace CityDrive.Vehicle.Bench;

/// <summary>The handling figures of one car: what a road test of a real car of its kind measures.</summary>
public sealed record Figures(
    string car, float zeroTo100, float topSpeed, float topSpeedAfter, float brakingFrom100, string shifts, string rpmTrace,
    float turnRadius, float turnLateralG, float turnMaxRoll, bool turnStayedUpright);

public static class Trials
{
    public static Figures Measure(PackageCarModel model)
    {
        var (zeroTo100, shifts, trace) = Acceleration(model);
        var (top, after) = TopSpeed(model);
        float braking = Braking(model);
        var (radius, g, roll, upright) = FullLockTurn(model);
        return new Figures(model.name, zeroTo100, top, after, braking, shifts, trace, radius, g, roll, upright);
    }

    /// <summary>
    /// Full throttle from a standstill: the time to 100 km/h, every gear change with its rpm, and the rev counter every
    /// half second of the first 12 s.
    /// </summary>
    static (float, string, string) Acceleration(PackageCarModel model)
    {
        using var g = new ProvingGround(model);
        float start = g.time, reached = float.NaN;
        int gear = g.car.currentGear;
        float lastRpm = g.car.rawEngineRPM;
        var shifts = new StringBuilder();
        var trace = new StringBuilder();
        int step = 0;
        g.Run(30f, 1f, 0f, () => !float.IsNaN(reached) && g.time - start > 20f, () =>
        {
            if (g.car.currentGear != gear)
            {
                shifts.Append($"{gear}->{g.car.currentGear} at {g.time - start:F1} s {lastRpm:F0} rpm {g.kmh:F0} km/h; ");
                gear = g.car.currentGear;
            }
            lastRpm = g.car.rawEngineRPM;
            if (step++ % 25 == 0 && g.time - start <= 12f) trace.Append($"{g.car.engineRPM:F0}/{g.car.currentGear} ");
            if (float.IsNaN(reached) && g.kmh >= 100f) reached = g.time - start;
        });
        return (reached, shifts.ToString().TrimEnd(' ', ';'), trace.ToString().TrimEnd());
    }

    /// <summary>Full throttle until the speed gains less than 0.5 km/h in 5 s.</summary>
    static (float, float) TopSpeed(PackageCarModel model)
    {
        using var g = new ProvingGround(model);
        float start = g.time, previous = -1f;
        while (g.time - start < 150f)
        {
            g.Run(5f, 1f, 0f);
            if (g.kmh - previous < 0.5f) break;
            previous = g.kmh;
        }
        return (g.kmh, g.time - start);
    }

    /// <summary>Full brake from 100 km/h on the flat: metres to a standstill.</summary>
    static float Braking(PackageCarModel model)
    {
        using var g = new ProvingGround(model);
        g.Run(60f, 1f, 0f, () => g.kmh >= 100f);
        // Coast a moment down to exactly 100 with the foot off, as a test track's timing light would start it.
        g.Run(5f, 0f, 0f, () => g.kmh <= 100f);
        Vector3 from = g.position;
        g.Run(20f, -1f, 0f, () => Vector3.Dot(g.body.velocity, g.car.transform.forward) < 0.05f);
        return Vector3.Distance(from, g.position);
    }

    /// <summary>
    /// At 60 km/h, full lock and the throttle held as it was for 4 s: the radius driven, the lateral acceleration, the
    /// largest roll angle, and whether the car stayed on its wheels.
    /// </summary>
    static (float, float, float, bool) FullLockTurn(PackageCarModel model)
    {
        using var g = new ProvingGround(model);
        g.Run(30f, 1f, 0f, () => g.kmh >= 60f);
        float maxRoll = 0f;
        var track = new List<Vector3>();
        float lateral = 0f;
        int samples = 0;
        g.Run(4f, 0.35f, 1f, null, () =>
        {
            maxRoll = MathF.Max(maxRoll, g.roll);
            track.Add(g.position);
            Vector3 v = g.body.velocity, w = g.body.angularVelocity;
            if (track.Count > 100) { lateral += v.Length() * MathF.Abs(w.Y); samples++; }
        });
        // Radius from the last second's arc: chord over the angle turned.
        float radius = CircleRadius(track[^50], track[^25], track[^1]);
        return (radius, samples > 0 ? lateral / samples / 9.81f : 0f, maxRoll, maxRoll < 45f);
    }

    static float CircleRadius(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector2 p = new(a.X, a.Z), q = new(b.X, b.Z), r = new(c.X, c.Z);
        float ab = Vector2.Distance(p, q), bc = Vector2.Distance(q, r), ca = Vector2.Distance(r, p);
        float area2 = MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X));
        return area2 < 1e-6f ? float.PositiveInfinity : ab * bc * ca / (2f * area2);
    }
}
