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
/// (the desktop reports no touch points); pixels are turned to the engine's origin at the lower left. Key presses
/// and left-button presses and releases come from the window's events, so that those quicker than a frame count.
/// </summary>
sealed class DesktopInput : IDisposable
{
    static readonly Key[] keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly HashSet<Key> known = [.. keys];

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
    readonly KeyChanges keyChanges = new();
    readonly HashSet<Key> heldBefore = new();
    readonly List<Key> presses = new();
    MouseButtonEvents? mouseButtons;
    bool focused = true;

    /// <summary>F11, or Enter while Alt is held, was pressed in the last poll.</summary>
    public bool fullScreenAsked { get; private set; }

    /// <summary>Takes the window's mouse button events; without them a click quicker than a frame is lost, which is said once.</summary>
    public void Open(Log log)
    {
        mouseButtons = MouseButtonEvents.TryTake(out string reason);
        if (mouseButtons == null)
            log.Warning($"The window's mouse button events cannot be read ({reason}): the button is read once a frame, so a click quicker than a frame is lost.");
    }

    public void Poll(InputFrame frame)
    {
        foreach (Key k in keys)
            if (Raylib.IsKeyDown((KeyboardKey)k)) frame.heldKeys.Add(k);
        presses.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (known.Contains((Key)k)) presses.Add((Key)k);
        keyChanges.Collect(heldBefore, presses, frame.heldKeys, frame.keyChanges);
        fullScreenAsked = FullScreenAsked(frame.keyChanges);
        heldBefore.Clear();
        heldBefore.UnionWith(frame.heldKeys);

        int height = Raylib.GetScreenHeight();
        frame.pointerPosition = FromWindow(Raylib.GetMousePosition(), height);
        bool nowFocused = Raylib.IsWindowFocused();
        // Losing the window mid-press takes the touch away: the game sees it canceled, not released.
        if (focused && !nowFocused && frame.pointerDown) frame.pointerCanceled = true;
        focused = nowFocused;
        frame.pointerDown = nowFocused && Raylib.IsMouseButtonDown(MouseButton.Left);
        if (mouseButtons != null)
        {
            if (nowFocused)
                foreach (var (down, pixels) in mouseButtons.pending) frame.pointerChanges.Add(new PointerChange(down, FromWindow(pixels, height)));
            mouseButtons.Clear();
        }
        frame.secondaryDown = nowFocused && Raylib.IsMouseButtonDown(MouseButton.Right);

        frame.gamepadConnected = Raylib.IsGamepadAvailable(0);
        float stick = 0;
        if (frame.gamepadConnected)
        {
            frame.gamepadAxes[(int)EngineGamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, RaylibAxis.LeftX);
            frame.gamepadAxes[(int)EngineGamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(0, RaylibAxis.LeftY);
            frame.gamepadAxes[(int)EngineGamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, RaylibAxis.RightX);
            frame.gamepadAxes[(int)EngineGamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(0, RaylibAxis.RightY);
            // Triggers rest at -1 on raylib; the engine's run 0..1.
            frame.gamepadAxes[(int)EngineGamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(0, RaylibAxis.LeftTrigger) + 1) / 2;
            frame.gamepadAxes[(int)EngineGamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(0, RaylibAxis.RightTrigger) + 1) / 2;
            foreach (var (engine, raylib) in buttons) frame.gamepadButtons[(int)engine] = Raylib.IsGamepadButtonDown(0, raylib);
            stick = frame.gamepadAxes[(int)EngineGamepadAxis.RightX];
            if (MathF.Abs(stick) < 0.1f) stick = 0;
        }
        else
        {
            Array.Clear(frame.gamepadAxes);
            Array.Clear(frame.gamepadButtons);
        }

        float keyTilt = (frame.heldKeys.Contains(Key.E) ? 1 : 0) - (frame.heldKeys.Contains(Key.Q) ? 1 : 0);
        frame.acceleration = tilt.Update(keyTilt, stick, Raylib.GetFrameTime());

        var typed = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
        frame.typed = typed.ToString();
    }

    static Vector2 FromWindow(Vector2 pixels, int height) => new(pixels.X, height - pixels.Y);

    /// <summary>Walks the presses in order from the Alt keys' state before them, so a quick Alt+Enter counts.</summary>
    bool FullScreenAsked(List<KeyChange> changes)
    {
        bool leftAlt = heldBefore.Contains(Key.LeftAlt), rightAlt = heldBefore.Contains(Key.RightAlt);
        foreach (var (key, down) in changes)
        {
            if (key == Key.LeftAlt) leftAlt = down;
            else if (key == Key.RightAlt) rightAlt = down;
            else if (down && (key == Key.F11 || (key == Key.Enter && (leftAlt || rightAlt)))) return true;
        }
        return false;
    }

    public void Dispose() => mouseButtons?.Dispose();
}
