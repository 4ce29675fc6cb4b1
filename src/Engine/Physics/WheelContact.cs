using System.Numerics;

namespace CityDrive.Engine.Physics;

/// <summary>
/// A wheel's contact with the ground: point and normal, the suspension force (the wheel's load, N), the
/// directions along and across the tyre on the ground, and the two slips. Forward slip is
/// (spin × radius − speed along) / (|speed along| + a small speed), positive when the wheel spins faster than it
/// rolls; sideways slip is the angle (radians) between the tyre's heading and its motion over the ground.
/// </summary>
public readonly record struct WheelContact(Vector3 point, Vector3 normal, Vector3 forwardDir, Vector3 sidewaysDir,
    float force, float forwardSlip, float sidewaysSlip, Collider? collider);
