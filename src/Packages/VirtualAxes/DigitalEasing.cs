using CityDrive.Engine;

namespace CityDrive.Packages.VirtualAxes;

/// <summary>
/// Turns an on/off direction (-1, 0 or 1) into an analogue value: a held direction moves towards ±1 at
/// <see cref="sensitivity"/> per second, a released one falls back to 0 at <see cref="gravity"/> per second, and
/// pressing the opposite way first snaps through 0, so digital steering is smooth but never sluggish to reverse.
/// </summary>
public struct DigitalEasing(float sensitivity, float gravity)
{
    public float sensitivity = sensitivity;
    public float gravity = gravity;

    public readonly float Ease(float current, float target, float dt)
    {
        if (target == 0f) return Scalar.MoveTowards(current, 0f, gravity * dt);
        if (MathF.Sign(current) == -MathF.Sign(target)) current = 0f;
        return Scalar.MoveTowards(current, target, sensitivity * dt);
    }
}
