/*
 * Fills the host's input frame once per call of Poll from raylib's current state. Keys are read
 * first because the Q and E tilt is taken from the held set, and the gamepad's right stick is read
 * before TiltFromKeys eases either one into an accelerometer reading. Window focus and the tilt
 * carry over between calls, so one instance has to serve the whole run.
 */
using System.Numerics;
using Raylib_cs;
using CityDrive.Engine;
using EngineGamepadAxis = CityDrive.Engine.GamepadAxis;
using EngineGamepadButton = CityDrive.Engine.GamepadButton;
using RaylibAxis = Raylib_cs.GamepadAxis;
using RaylibButton = Raylib_cs.GamepadButton;

namespace CityDrive.Engine.Desktop.Input;

/// <summary>
/// Reads raylib's keyboard, mouse and first gamepad into the host's input frame. The mouse is the single touch
/// (the desktop reports no touch points); pixels are turned to the engine's origin at the lower left.
/// </summary>
sealed class DesktopInput
{
    /// <summary>
    /// Each value is cast straight to KeyboardKey when polled, so the numbers in Key must match
    /// raylib's key codes.
    /// </summary>
    static readonly Key[] keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    static readonly (EngineGamepadButton engine, RaylibButton raylib)[] buttons =
    [
        (EngineGamepadButton.South, RaylibButton.RightFaceDown), (EngineGamepadButton.East, RaylibButton.RightFaceRight),
        (EngineGamepadButton.West, RaylibButton.RightFaceLeft), (EngineGamepadButton.North, RaylibButton.RightFaceUp),
        (EngineGamepadButton.LeftBumper, RaylibButton.LeftTrigger1), (EngineGamepadButton.RightBumper, RaylibButton.RightTrigger1),
        (EngineGamepadButton.Back, RaylibButton.MiddleLeft), (EngineGamepadButton.Start, RaylibButton.MiddleRight),
        (EngineGamepadButton.DpadUp, RaylibButton.LeftFaceUp), (EngineGamepadButton.DpadDown, RaylibButton.LeftFaceDown),
        (EngineGamepadButton.DpadLeft, RaylibButton.LeftFaceLeft), (EngineGamepadButton.DpadRight, RaylibButton.LeftFaceRight),
        (EngineGamepadButton.LeftStick, RaylibButton.LeftThumb), (EngineGamepadButton.RightStick, RaylibButton.RightThumb),
    ];

    readonly TiltFromKeys tilt = new();
    bool focused = true;

    /// <summary>
    /// Held keys and the canceled flag are only ever set here, never cleared, so resetting them is
    /// up to the caller.
    /// </summary>
    public void Poll(InputFrame frame)
    {
        foreach (Key k in keys)
            if (Raylib.IsKeyDown((KeyboardKey)k)) frame.heldKeys.Add(k);

        int height = Raylib.GetScreenHeight();
        Vector2 mouse = Raylib.GetMousePosition();
        // Raylib counts y down from the top: in a 720 pixel high window, mouse y 700 becomes 20.
        frame.pointerPosition = new Vector2(mouse.X, height - mouse.Y);
        bool nowFocused = Raylib.IsWindowFocused();
        // Losing the window mid-press takes the touch away: the game sees it canceled, not released.
        if (focused && !nowFocused && frame.pointerDown) frame.pointerCanceled = true;
        // The cancel test above needs the old focus and the old pointerDown, so both are
        // overwritten only after it.
        focused = nowFocused;
        frame.pointerDown = nowFocused && Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.secondaryDown = nowFocused && Raylib.IsMouseButtonDown(MouseButton.Right);

        frame.gamepadConnected = Raylib.IsGamepadAvailable(0);
        float stick = 0;
        if (frame.gamepadConnected)
        {
            frame.gamepadAxes[(int)EngineGamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, RaylibAxis.LeftX);
            // Raylib reports a stick pushed up as negative; the sign is turned so that up is
            // positive.
            frame.gamepadAxes[(int)EngineGamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(0, RaylibAxis.LeftY);
            frame.gamepadAxes[(int)EngineGamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, RaylibAxis.RightX);
            frame.gamepadAxes[(int)EngineGamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(0, RaylibAxis.RightY);
            // Triggers rest at -1 on raylib; the engine's run 0..1.
            frame.gamepadAxes[(int)EngineGamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(0, RaylibAxis.LeftTrigger) + 1) / 2;
            frame.gamepadAxes[(int)EngineGamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(0, RaylibAxis.RightTrigger) + 1) / 2;
            foreach (var (engine, raylib) in buttons) frame.gamepadButtons[(int)engine] = Raylib.IsGamepadButtonDown(0, raylib);
            stick = frame.gamepadAxes[(int)EngineGamepadAxis.RightX];
            // TiltFromKeys lets any non-zero stick override the keys, so a resting stick that
            // drifts to 0.05 must count as 0 or Q and E would stop working.
            if (MathF.Abs(stick) < 0.1f) stick = 0;
        }
        else
        {
            // Without this, the last values of an unplugged gamepad would stay in a reused frame.
            Array.Clear(frame.gamepadAxes);
            Array.Clear(frame.gamepadButtons);
        }

        // Holding both keys gives 1 - 1 = 0, which eases back to level.
        float keyTilt = (frame.heldKeys.Contains(Key.E) ? 1 : 0) - (frame.heldKeys.Contains(Key.Q) ? 1 : 0);
        frame.acceleration = tilt.Update(keyTilt, stick, Raylib.GetFrameTime());

        var typed = new System.Text.StringBuilder();
        // Raylib queues typed characters and returns 0 once the queue is empty, so several in one
        // frame all arrive in order; a code point above U+FFFF becomes two chars.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
        frame.typed = typed.ToString();
    }
}
