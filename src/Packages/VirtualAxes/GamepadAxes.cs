using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.VirtualAxes;

/// <summary>A gamepad as axis sources: the left stick steers, the right trigger is throttle, the left trigger brake.</summary>
public sealed class GamepadAxes
{
    readonly GameHost host;
    readonly SteeringAndPedals sources;

    /// <summary>Stick travel ignored around the centre, so a worn stick does not steer on its own.</summary>
    public float deadZone = 0.15f;

    public GamepadAxes(GameHost host, IVirtualAxes axes)
    {
        this.host = host;
        sources = new SteeringAndPedals(axes, Sample);
    }

    void Sample()
    {
        Input input = host.input;
        if (!input.gamepadConnected)
        {
            sources.horizontal.value = sources.vertical.value = 0f;
            return;
        }
        sources.horizontal.value = DeadZone(input.GetGamepadAxis(GamepadAxis.LeftX));
        sources.vertical.value = DeadZone(input.GetGamepadAxis(GamepadAxis.RightTrigger)) - DeadZone(input.GetGamepadAxis(GamepadAxis.LeftTrigger));
    }

    float DeadZone(float v)
    {
        float m = MathF.Abs(v);
        return m <= deadZone ? 0f : MathF.Sign(v) * (m - deadZone) / (1f - deadZone);
    }
}
