using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>Where a car's probe rays start: their height, the car's half length and how far apart the outer rays run.</summary>
/// <param name="height">Above the car's origin, metres: low enough to meet a car's body, high enough to miss the kerb.</param>
/// <param name="halfLength">Half the car's length: the rays start at its bumpers.</param>
/// <param name="spread">How far left and right of the middle ray the outer two run: a little inside the car's sides.</param>
public readonly record struct ProbeShape(float height, float halfLength, float spread);

/// <summary>
/// The probes: three rays from the front bumper in the way the car is going, and three from the rear bumper while it
/// backs up. They start inside the car's own body (which they ignore), since a ray that starts inside a car touching
/// the bumper would not see it, and they pass over the road itself and anything as flat.
/// </summary>
public sealed partial class RoadDriver
{
    /// <summary>How far inside the bumper the rays start, metres; distances are given from the bumper.</summary>
    public const float ProbeSetBack = 0.6f;

    /// <summary>A hit farther than this from the path is beside the car's way, not in it (a sign on the pavement inside a bend).</summary>
    public const float PathHalfWidth = 1.6f;

    /// <summary>How far behind the rear bumper something must stand for the car not to back up, metres.</summary>
    public const float RearClearance = 5f;

    /// <summary>
    /// Below this speed (m/s) a car probes every third step only, and a driving car with nothing ahead every other
    /// step: it still reacts within a step or two (20 to 40 ms), and a queue or a free road stops costing three rays
    /// a car every step. A car with something ahead probes every step.
    /// </summary>
    const float StandingSpeed = 0.3f;
    const int StandingProbeSkip = 2, ClearProbeSkip = 1;

    int probeRest;
    bool probeFound;
    float probeGap = float.MaxValue;
    RaycastHit probeHit;

    /// <summary>
    /// The forward probe: the nearest thing within <paramref name="reach"/> of the front bumper along
    /// <paramref name="direction"/> (on the ground plane), its gap from the bumper and the ray's hit; with
    /// <paramref name="onPathOnly"/> only what stands on the path. A standing car keeps the last answer for two
    /// steps in three, a driving car that found nothing for the next step.
    /// </summary>
    public bool Probe(Transform car, RigidBody body, in ProbeShape shape, Vector3 direction, float reach, float speed, bool onPathOnly, out float gap, out RaycastHit hit)
    {
        bool standing = MathF.Abs(speed) < StandingSpeed;
        if (probeRest > 0 && (standing || !probeFound))
        {
            probeRest--;
            (gap, hit) = (probeGap, probeHit);
            return probeFound;
        }
        Vector3 start = car.position + car.up * shape.height + car.forward * (shape.halfLength - ProbeSetBack);
        probeFound = Cast(body, start, direction, shape.spread, reach, onPathOnly, out probeGap, out probeHit);
        probeRest = standing ? StandingProbeSkip : probeFound ? 0 : ClearProbeSkip;
        (gap, hit) = (probeGap, probeHit);
        return probeFound;
    }

    /// <summary>Something stands within <see cref="RearClearance"/> behind the rear bumper.</summary>
    public bool BlockedBehind(Transform car, RigidBody body, in ProbeShape shape)
    {
        Vector3 back = -car.forward, start = car.position + car.up * shape.height + back * (shape.halfLength - ProbeSetBack);
        return Cast(body, start, back, shape.spread, RearClearance, false, out _, out _);
    }

    /// <summary>The three rays from <paramref name="start"/>: the nearest hit that is not ground (and on the path, if asked), its distance past the set-back.</summary>
    bool Cast(RigidBody body, Vector3 start, Vector3 direction, float spread, float reach, bool onPathOnly, out float gap, out RaycastHit nearest)
    {
        gap = float.MaxValue;
        nearest = default;
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        for (int k = -1; k <= 1; k++)
        {
            if (!host.physics.Raycast(start + side * (k * spread), direction, out RaycastHit hit, reach + ProbeSetBack, false, body)) continue;
            if (hit.normal.Y > 0.7f) continue;
            float d = MathF.Max(hit.distance - ProbeSetBack, 0f);
            if (d >= gap || onPathOnly && path.DistanceFrom(hit.point) > PathHalfWidth) continue;
            (gap, nearest) = (d, hit);
        }
        return gap < float.MaxValue;
    }
}
