using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.VirtualAxes;

/// <summary>
/// Arrow keys and WASD as axis sources, eased (<see cref="DigitalEasing"/>) so a tap steers a little and a held key
/// all the way.
/// </summary>
public sealed class KeyboardAxes
{
    readonly GameHost host;
    readonly SteeringAndPedals sources;

    public DigitalEasing easing = new(sensitivity: 3f, gravity: 3f);

    public KeyboardAxes(GameHost host, IVirtualAxes axes)
    {
        this.host = host;
        sources = new SteeringAndPedals(axes, Sample);
    }

    void Sample()
    {
        Input input = host.input;
        float dt = host.time.realDeltaTime;
        sources.horizontal.value = easing.Ease(sources.horizontal.value, Direction(input, Key.Right, Key.D, Key.Left, Key.A), dt);
        sources.vertical.value = easing.Ease(sources.vertical.value, Direction(input, Key.Up, Key.W, Key.Down, Key.S), dt);
    }

    static float Direction(Input input, Key plus, Key plusAlt, Key minus, Key minusAlt)
    {
        float d = 0f;
        if (input.GetKey(plus) || input.GetKey(plusAlt)) d += 1f;
        if (input.GetKey(minus) || input.GetKey(minusAlt)) d -= 1f;
        return d;
    }
}
