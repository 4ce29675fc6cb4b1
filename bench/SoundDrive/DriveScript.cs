using System.Numerics;

namespace SoundDrive;

/// <summary>
/// The recorded drive, phase by phase, on the test track: idle on the west straight, full throttle north through
/// the gears, lift-off, round two corners onto the east side, full throttle south into the tunnel, lift-off inside,
/// out of the far end, brake to a stop and idle.
/// </summary>
static class DriveScript
{
    public static readonly Vector3 Start = new(-80f, 0.1f, -95f);

    public static readonly Vector3[] Path =
    [
        new(-80, 0, -95), new(-80, 0, 58), new(-76, 0, 72), new(-64, 0, 82), new(-50, 0, 86),
        new(42, 0, 86), new(56, 0, 82), new(66, 0, 72), new(70, 0, 58), new(70, 0, -110),
    ];

    public enum Phase { Idle, FullThrottle, LiftOff, Corners, Tunnel, CoastInTunnel, Stop, IdleAfter }

    /// <summary>The phase after <paramref name="phase"/>, given where the car is and for how long the phase has run.</summary>
    public static Phase Next(Phase phase, Vector3 at, float metresPerSecond, float phaseSeconds) => phase switch
    {
        Phase.Idle when phaseSeconds > 3f => Phase.FullThrottle,
        Phase.FullThrottle when at.Z > 25f => Phase.LiftOff,
        Phase.LiftOff when at.Z > 60f => Phase.Corners,
        Phase.Corners when at.X > 60f && at.Z < 60f => Phase.Tunnel,
        Phase.Tunnel when at.Z < 0f => Phase.CoastInTunnel,
        Phase.CoastInTunnel when at.Z < -45f => Phase.Stop,
        Phase.Stop when metresPerSecond < 0.3f && phaseSeconds > 1f => Phase.IdleAfter,
        _ => phase,
    };

    /// <summary>The "Vertical" axis for the phase: 1 full throttle, 0 coasting, below 0 braking.</summary>
    public static float Pedal(Phase phase, Vector3 at, float metresPerSecond) => phase switch
    {
        Phase.FullThrottle or Phase.Tunnel => 1f,
        // Braking is held to half and throttle to half in the bends, so the car never spins on its way round.
        Phase.LiftOff => metresPerSecond > 12f && at.Z > 35f ? Math.Max(-0.5f, Autopilot.Pedal(metresPerSecond, 11f)) : 0f,
        Phase.Corners => Math.Clamp(Autopilot.Pedal(metresPerSecond, at.X > -50f && at.X < 35f ? 18f : 10f), -0.5f, at.X > -50f && at.X < 35f ? 1f : 0.5f),
        Phase.CoastInTunnel => 0f,
        Phase.Stop => metresPerSecond > 0.3f ? -0.8f : 0f,
        _ => 0f,
    };

    public static bool Done(Phase phase, float phaseSeconds) => phase == Phase.IdleAfter && phaseSeconds > 3f;
}
