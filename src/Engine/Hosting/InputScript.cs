using System.Numerics;

namespace CityDrive.Engine;

/// <summary>
/// Timed input for the headless backend: each event takes effect at the start of the given frame (1 = the first
/// frame stepped) and holds until changed.
/// </summary>
public sealed class InputScript
{
    readonly List<(int frame, Action<InputFrame> apply)> events = new();

    public InputScript KeyDown(int frame, Key key) => Add(frame, f => f.heldKeys.Add(key));
    public InputScript KeyUp(int frame, Key key) => Add(frame, f => f.heldKeys.Remove(key));

    /// <summary>Holds a key from one frame up to, not including, another.</summary>
    public InputScript HoldKey(int fromFrame, int untilFrame, Key key) => KeyDown(fromFrame, key).KeyUp(untilFrame, key);

    /// <summary>A key pressed and let go inside one frame, as a tap quicker than a frame gives.</summary>
    public InputScript KeyTap(int frame, Key key) => Add(frame, f =>
    {
        f.keyChanges.Add(new KeyChange(key, true));
        f.keyChanges.Add(new KeyChange(key, false));
        f.heldKeys.Remove(key);
    });

    public InputScript PointerDown(int frame, Vector2 position) => Add(frame, f => { f.pointerDown = true; f.pointerPosition = position; });
    public InputScript PointerMove(int frame, Vector2 position) => Add(frame, f => f.pointerPosition = position);
    public InputScript PointerUp(int frame) => Add(frame, f => f.pointerDown = false);
    /// <summary>A press and release at one point inside one frame, as a quick click between two frames gives.</summary>
    public InputScript PointerClick(int frame, Vector2 position) => Add(frame, f =>
    {
        f.pointerChanges.Add(new PointerChange(true, position));
        f.pointerChanges.Add(new PointerChange(false, position));
        f.pointerDown = false;
        f.pointerPosition = position;
    });

    public InputScript SecondaryDown(int frame, Vector2 position) => Add(frame, f => { f.secondaryDown = true; f.pointerPosition = position; });
    public InputScript SecondaryUp(int frame) => Add(frame, f => f.secondaryDown = false);
    public InputScript PointerCancel(int frame) => Add(frame, f => f.pointerCanceled = true);
    public InputScript Axis(int frame, GamepadAxis axis, float value) => Add(frame, f => { f.gamepadConnected = true; f.gamepadAxes[(int)axis] = value; });
    public InputScript Acceleration(int frame, Vector3 g) => Add(frame, f => f.acceleration = g);

    public InputScript Add(int frame, Action<InputFrame> apply)
    {
        events.Add((frame, apply));
        return this;
    }

    internal void Apply(int frame, InputFrame state)
    {
        foreach (var (at, apply) in events)
            if (at == frame) apply(state);
    }
}
