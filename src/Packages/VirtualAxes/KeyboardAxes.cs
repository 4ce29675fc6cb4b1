using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.VirtualAxes;

/// <summary>
/// Arrow keys and WASD as axis sources. Keys are eased: a held key moves the value towards ±1 at
/// <see cref="sensitivity"/> per second, a released axis falls back to 0 at <see cref="gravity"/> per second, and
/// pressing the opposite way first snaps through 0, so keyboard steering is smooth but never sluggish to reverse.
/// </summary>
public sealed class KeyboardAxes
{
    readonly GameHost host;
    readonly SteeringAndPedals sources;

    public float sensitivity = 3f;
    public float gravity = 3f;

    public KeyboardAxes(GameHost host, IVirtualAxes axes)
    {
        this.host = host;
        sources = new SteeringAndPedals(axes, Sample);
    }

    void Sample()
    {
        Input input = host.input;
        float dt = host.time.unscaledDeltaTime;
        sources.horizontal.value = Ease(sources.horizontal.value, Direction(input, Key.Right, Key.D, Key.Left, Key.A), dt);
        sources.vertical.value = Ease(sources.vertical.value, Direction(input, Key.Up, Key.W, Key.Down, Key.S), dt);
    }

    static float Direction(Input input, Key plus, Key plusAlt, Key minus, Key minusAlt)
    {
        float d = 0f;
        if (input.GetKey(plus) || input.GetKey(plusAlt)) d += 1f;
        if (input.GetKey(minus) || input.GetKey(minusAlt)) d -= 1f;
        return d;
    }

    float Ease(float current, float target, float dt)
    {
        if (target == 0f) return Scalar.MoveTowards(current, 0f, gravity * dt);
        if (MathF.Sign(current) == -MathF.Sign(target)) current = 0f;
        return Scalar.MoveTowards(current, target, sensitivity * dt);
    }
}
