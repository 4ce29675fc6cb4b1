using System.Numerics;

namespace CityDrive.Engine;

/// <summary>
/// The raw state a backend reports for one frame: what is held now, where the pointer is. <see cref="Input"/>
/// derives presses, releases and touch phases from consecutive frames, the same way for every backend.
/// </summary>
public sealed class InputFrame
{
    public readonly HashSet<Key> heldKeys = new();
    /// <summary>
    /// Key presses and releases since the last frame, in order. A backend that can see them adds them here, so that
    /// a key tapped inside one frame is pressed and released; <see cref="heldKeys"/> always holds the state at the end.
    /// </summary>
    public readonly List<KeyChange> keyChanges = new();
    public bool pointerDown;
    /// <summary>Pixels, origin lower left, y up.</summary>
    public Vector2 pointerPosition;
    /// <summary>
    /// Presses and releases since the last frame, in order. A backend that can see them adds them here, so that a
    /// quick click inside one frame is not lost; one that leaves the list empty has them derived from
    /// <see cref="pointerDown"/>, which always holds the state at the end.
    /// </summary>
    public readonly List<PointerChange> pointerChanges = new();
    /// <summary>The secondary button (the right mouse button) is held; it presses nothing in the UI.</summary>
    public bool secondaryDown;
    /// <summary>Set when the platform took the pointer away mid-press (focus lost).</summary>
    public bool pointerCanceled;
    public readonly float[] gamepadAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    public readonly bool[] gamepadButtons = new bool[Enum.GetValues<GamepadButton>().Length];
    public bool gamepadConnected;
    /// <summary>Device tilt in g; the desktop feeds it from keys or a stick.</summary>
    public Vector3 acceleration = new(0, 0, -1);
    /// <summary>Text typed this frame.</summary>
    public string typed = "";
}
