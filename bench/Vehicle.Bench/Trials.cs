using System.Numerics;
using System.Text;
using CityDrive.Content.Cars;
using CityDrive.Game;

namespace CityDrive.Vehicle.Bench;

/// <summary>The handling figures of one car: what a road test of a real car of its kind measures.</summary>
public sealed record Figures(
    string car, float zeroTo100, float topSpeed, float topSpeedAfter, string shifts, string rpmTrace,
    Stop braking, float turnRadius, float turnLateralG, float turnMaxRoll, bool turnStayedUpright, float skidpadG, bool skidpadSlid,
    Swerve swerve, Swerve drift, Escape[] escapes);

/// <summary>Full braking from 100 km/h: metres to a stand, the longest any wheel stayed locked, and how far the car left its line.</summary>
public readonly record struct Stop(float metres, float longestLock, float sideways, float headingChange);

/// <summary>
/// Full steering held at 50 km/h: the largest sideslip and yaw rate while held, whether the car spun, and its
/// sideslip and yaw rate two seconds after the steering was let go.
/// </summary>
public readonly record struct Swerve(float maxSlip, float maxYawRate, bool spun, float slipAfter, float yawAfter);

/// <summary>A hit at 30 km/h and then a second of reverse: how far the car backed away in that second.</summary>
public readonly record struct Escape(string obstacle, float hitKmh, float backed);

public static class Trials
{
    /// <summary>Sideslip beyond this (degrees) while the wheel is held counts as a spin.</summary>
    public const float SpinSlip = 30f;

    public static Figures Measure(PackageCarModel model)
    {
        var (zeroTo100, shifts, trace) = Acceleration(model);
        var (top, after) = TopSpeed(model);
        Stop braking = Braking(model);
        var (radius, g, roll, upright) = FullLockTurn(model);
        var (skidpad, slid) = Skidpad(model);
        Swerve swerve = FullSteerAt50(model, drift: false), drift = FullSteerAt50(model, drift: true);
        Escape[] escapes = Obstacles.Select(o => HitAndBack(model, o)).ToArray();
        return new Figures(model.name, zeroTo100, top, after, shifts, trace, braking, radius, g, roll, upright, skidpad, slid, swerve, drift, escapes);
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

    /// <summary>
    /// Full brake from 100 km/h on the flat (or from the top speed, for a car that does not reach it): metres to a
    /// standstill, the longest time a wheel turned at under a fifth of the road speed, and the line kept.
    /// </summary>
    static Stop Braking(PackageCarModel model)
    {
        using var g = new ProvingGround(model);
        float previous = 0f;
        g.Run(60f, 1f, 0f, () => g.kmh >= 100f || (g.time > 40f && g.kmh - previous < 0.01f), () => previous = g.kmh);
        // Coast a moment down to exactly 100 with the foot off, as a test track's timing light would start it.
        g.Run(5f, 0f, 0f, () => g.kmh <= 100f);
        Vector3 from = g.position, line = g.car.transform.forward;
        float heading = Heading(line);
        var wheels = g.car.frontWheels.Concat(g.car.rearWheels).ToArray();
        var locked = new float[wheels.Length];
        float longest = 0f;
        g.Run(20f, -1f, 0f, () => g.forwardSpeed < 0.05f, () =>
        {
            for (int i = 0; i < wheels.Length; i++)
            {
                float rolling = MathF.Abs(wheels[i].rpm) * MathF.PI / 30f * wheels[i].radius;
                locked[i] = g.forwardSpeed > 2f && rolling < 0.2f * g.forwardSpeed ? locked[i] + ProvingGround.Step : 0f;
                longest = MathF.Max(longest, locked[i]);
            }
        });
        Vector3 moved = g.position - from;
        float sideways = Vector3.Cross(line, moved).Y;
        return new Stop(Vector3.Dot(moved, line), longest, MathF.Abs(sideways), MathF.Abs(Wrap(Heading(g.car.transform.forward) - heading)));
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

    /// <summary>
    /// Steady cornering on a skid pad: the car is steered round a circle of <see cref="PadRadius"/> (pure pursuit) while
    /// its speed is raised by 1 km/h a second from 30 km/h; the largest lateral acceleration (across its motion) held
    /// for a second before the tyres let go, in g: the car runs wide of the circle by 2 m (the front gave up) or slides
    /// at more than <see cref="LetGoSlip"/> (the rear did). Returns which of the two ended it.
    /// </summary>
    static (float g, bool slid) Skidpad(PackageCarModel model)
    {
        using var g = new ProvingGround(model);
        g.Run(30f, 1f, 0f, () => g.kmh >= 30f);
        Vector3 right = Vector3.Cross(Vector3.UnitY, g.car.transform.forward);
        Vector3 centre = g.position + right * PadRadius;
        float wheelbase = model.frontAxle - model.rearAxle;
        var window = new Queue<float>();
        float sum = 0f, best = 0f, start = g.time;
        Vector3 last = g.body.velocity;
        const int second = (int)(1f / ProvingGround.Step);
        float Wide() => new Vector2(g.position.X - centre.X, g.position.Z - centre.Z).Length() - PadRadius;
        g.Run(90f, 0f, 0f, () => MathF.Abs(g.sideslip) > LetGoSlip || Wide() > 2f, () =>
        {
            // Pure pursuit of a point on the circle a little ahead, clockwise (to the right).
            Vector3 from = g.position - centre;
            float angle = MathF.Atan2(from.X, from.Z), ahead = MathF.Max(6f, g.body.velocity.Length() * 0.6f);
            float at = angle + ahead / PadRadius;
            Vector3 target = centre + new Vector3(MathF.Sin(at), 0f, MathF.Cos(at)) * PadRadius;
            Vector3 local = Vector3.Transform(target - g.position, Quaternion.Inverse(g.car.transform.rotation));
            float alpha = MathF.Atan2(local.X, local.Z);
            float wheel = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / ahead) * 180f / MathF.PI;
            float lockAngle = g.car.maxSteerAngle + (g.car.highSpeedSteerAngle - g.car.maxSteerAngle) * Math.Clamp(g.kmh / g.car.highSpeedKmh, 0f, 1f);
            g.Hold(Math.Clamp((30f + (g.time - start) - g.kmh) * 0.3f, 0f, 1f), Math.Clamp(wheel / lockAngle, -1f, 1f));

            Vector3 v = g.body.velocity, a = (v - last) / ProvingGround.Step;
            last = v;
            Vector3 along = v.LengthSquared() > 1f ? Vector3.Normalize(new Vector3(v.X, 0f, v.Z)) : g.car.transform.forward;
            float across = MathF.Abs(Vector3.Cross(along, new Vector3(a.X, 0f, a.Z)).Y);
            window.Enqueue(across);
            sum += across;
            if (window.Count > second) sum -= window.Dequeue();
            if (window.Count == second) best = MathF.Max(best, sum / second / 9.81f);
        });
        return (best, MathF.Abs(g.sideslip) > LetGoSlip);
    }

    /// <summary>The skid pad's radius, metres: a test track's circle.</summary>
    const float PadRadius = 40f;

    /// <summary>Sideslip (degrees) at which the skid pad counts the tyres as let go.</summary>
    const float LetGoSlip = 12f;

    /// <summary>From 50 km/h, the steering turned to full lock and held for 3 s with the throttle kept, then let go for 2 s.</summary>
    static Swerve FullSteerAt50(PackageCarModel model, bool drift)
    {
        using var g = new ProvingGround(model);
        DriftMode.isDriftModeEnabled = drift;
        try
        {
            g.Run(30f, 1f, 0f, () => g.kmh >= 50f);
            float maxSlip = 0f, maxYaw = 0f;
            g.Run(3f, 0.3f, 1f, null, () =>
            {
                maxSlip = MathF.Max(maxSlip, MathF.Abs(g.sideslip));
                maxYaw = MathF.Max(maxYaw, MathF.Abs(g.body.angularVelocity.Y));
            });
            bool spun = maxSlip > SpinSlip;
            g.Run(2f, 0.3f, 0f);
            return new Swerve(maxSlip, maxYaw * 180f / MathF.PI, spun, MathF.Abs(g.sideslip), MathF.Abs(g.body.angularVelocity.Y) * 180f / MathF.PI);
        }
        finally { DriftMode.isDriftModeEnabled = false; }
    }

    /// <summary>What the car is driven into: a name, the obstacle's size, its offset across the car's path and its turn.</summary>
    static readonly (string name, Vector3 size, float across, float heading)[] Obstacles =
    [
        ("wall, head on", new Vector3(20f, 3f, 1f), 0f, 0f),
        ("wall at 30 deg", new Vector3(20f, 3f, 1f), 0f, 30f),
        ("bollard, middle", new Vector3(0.26f, 0.9f, 0.26f), 0f, 0f),
        ("bollard, corner", new Vector3(0.26f, 0.9f, 0.26f), 0.7f, 0f),
        ("lamp post, corner", new Vector3(0.3f, 4f, 0.3f), -0.6f, 0f),
    ];

    /// <summary>
    /// Drives at 30 km/h into an obstacle 30 m ahead, lets the car come to rest against it, then holds the pedal
    /// back for one second: metres backed away from where it stood.
    /// </summary>
    static Escape HitAndBack(PackageCarModel model, (string name, Vector3 size, float across, float heading) obstacle)
    {
        using var g = new ProvingGround(model);
        Vector3 right = Vector3.Cross(Vector3.UnitY, g.car.transform.forward);
        float front = model.profile[0].X;
        g.AddObstacle(obstacle.name, g.position + g.car.transform.forward * (30f + front) - right * obstacle.across * model.bodyWidth / 2f / 0.9f,
            obstacle.size, obstacle.heading);
        float hit = 0f;
        g.Run(10f, 1f, 0f, () => g.kmh >= 30f);
        g.Run(10f, 0f, 0f, () => g.forwardSpeed < hit * 0.5f, () =>
        {
            hit = MathF.Max(hit, g.forwardSpeed);
            // Hold 30 km/h up to the hit.
            g.Hold(Math.Clamp((30f - g.kmh) * 0.5f, 0f, 1f), 0f);
        });
        g.Run(1f, 0f, 0f, () => g.body.velocity.Length() < 0.2f);
        Vector3 rest = g.position;
        g.Run(1f, -1f, 0f);
        return new Escape(obstacle.name, hit * 3.6f, Vector3.Dot(rest - g.position, g.car.transform.forward));
    }

    static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;

    static float Wrap(float degrees) => (degrees + 540f) % 360f - 180f;

    static float CircleRadius(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector2 p = new(a.X, a.Z), q = new(b.X, b.Z), r = new(c.X, c.Z);
        float ab = Vector2.Distance(p, q), bc = Vector2.Distance(q, r), ca = Vector2.Distance(r, p);
        float area2 = MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X));
        return area2 < 1e-6f ? float.PositiveInfinity : ab * bc * ca / (2f * area2);
    }
}
