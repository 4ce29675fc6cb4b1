using System.Numerics;

namespace CityDrive.Engine.Desktop.Input;

/// <summary>
/// The desktop has no accelerometer: the phone's sideways tilt is played by the Q and E keys (eased in and out)
/// or by the right stick of a gamepad. Level is (0, 0, -1) g, as a phone lying on its back reports.
/// </summary>
sealed class TiltFromKeys
{
    /// <summary>The sideways pull at full tilt, in g (about 45 degrees).</summary>
    public const float fullTilt = 0.7f;

    /// <summary>Tilt per second while a key is held.</summary>
    const float rate = 2.5f;

    float tilt;

    /// <summary>The reading for this frame from the keys held (-1 left, +1 right) or a stick value.</summary>
    public Vector3 Update(float keys, float stick, float dt)
    {
        float target = stick != 0 ? stick : keys;
        tilt = Math.Clamp(tilt + Math.Clamp(target - tilt, -rate * dt, rate * dt), -1f, 1f);
        float x = tilt * fullTilt;
        return new Vector3(x, 0, -MathF.Sqrt(1f - x * x));
    }
}
