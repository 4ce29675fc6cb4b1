using System.Numerics;

namespace CityDrive.Engine;

/// <summary>This frame's input, read by the game. Updated once at the start of every frame.</summary>
public sealed class Input
{
    readonly InputFrame current = new();
    readonly HashSet<Key> previousKeys = new();
    readonly HashSet<Key> down = new(), up = new();
    bool pointerWasDown;
    Vector2 lastPointer;
    Touch touch;
    bool hasTouch;

    /// <summary>The key is held at the end of this frame's input.</summary>
    public bool GetKey(Key key) => current.heldKeys.Contains(key);

    /// <summary>The key went down this frame; a key tapped inside one frame is down and up in it, and not held.</summary>
    public bool GetKeyDown(Key key) => down.Contains(key);

    /// <summary>The key was let go this frame.</summary>
    public bool GetKeyUp(Key key) => up.Contains(key);

    /// <summary>This frame's presses and releases, in order (several when they came quicker than frames).</summary>
    public IReadOnlyList<PointerChange> pointerChanges => current.pointerChanges;

    /// <summary>One while the pointer is pressed, and in the frame it is released or canceled.</summary>
    public int touchCount => hasTouch ? 1 : 0;

    public Touch GetTouch(int index) =>
        hasTouch && index == 0 ? touch : throw new ArgumentOutOfRangeException(nameof(index), "No such touch this frame.");

    public Vector2 pointerPosition => current.pointerPosition;
    public bool pointerHeld => current.pointerDown;

    /// <summary>The secondary button (the right mouse button) is held.</summary>
    public bool secondaryPointerHeld => current.secondaryDown;

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public Vector2 pointerDelta { get; private set; }
    public float GetGamepadAxis(GamepadAxis axis) => current.gamepadAxes[(int)axis];
    public bool GetGamepadButton(GamepadButton button) => current.gamepadButtons[(int)button];
    public bool gamepadConnected => current.gamepadConnected;
    public Vector3 acceleration => current.acceleration;
    public string typed => current.typed;

    /// <summary>Whether the game wants gyroscope readings; the platform may ignore it.</summary>
    public bool gyroEnabled { get; set; }

    /// <summary>Takes the backend's report for a new frame.</summary>
    internal void Update(IPlatformBackend backend)
    {
        previousKeys.Clear();
        previousKeys.UnionWith(current.heldKeys);
        current.heldKeys.Clear();
        current.pointerCanceled = false;
        current.typed = "";
        current.pointerChanges.Clear();
        current.keyChanges.Clear();
        backend.PollInput(current);

        down.Clear();
        up.Clear();
        foreach (KeyChange change in current.keyChanges) (change.down ? down : up).Add(change.key);
        // A backend that lists no changes has them derived from the states.
        foreach (Key k in current.heldKeys) if (!previousKeys.Contains(k)) down.Add(k);
        foreach (Key k in previousKeys) if (!current.heldKeys.Contains(k)) up.Add(k);

        UpdateTouch();
    }

    void UpdateTouch()
    {
        bool isDown = current.pointerDown;
        Vector2 p = current.pointerPosition;
        var changes = current.pointerChanges;
        bool canceled = pointerWasDown && current.pointerCanceled;
        // The changes end in the state the backend reports; one that reports no changes gets the one its states show.
        if (!canceled && (changes.Count > 0 ? changes[^1].down : pointerWasDown) != isDown) changes.Add(new PointerChange(isDown, p));

        if (canceled)
        {
            Set(TouchPhase.Canceled, p);
            current.pointerDown = isDown = false;
        }
        else if (changes.Count > 0) Set(isDown ? TouchPhase.Began : TouchPhase.Ended, p);
        else if (isDown) Set(p != lastPointer ? TouchPhase.Moved : TouchPhase.Stationary, p);
        else hasTouch = false;
        pointerWasDown = isDown;
        pointerDelta = p - lastPointer;
        lastPointer = p;
    }

    void Set(TouchPhase phase, Vector2 p)
    {
        hasTouch = true;
        touch = new Touch(0, p, phase == TouchPhase.Began ? Vector2.Zero : p - lastPointer, phase);
    }
}
