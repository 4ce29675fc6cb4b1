using System.Numerics;

namespace CityDrive.Engine.UI;

/// <summary>The pointer as the UI sees it during one event.</summary>
public sealed class PointerEvent
{
    /// <summary>Screen pixels, origin lower left, y up.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object that took the current press (events go to it until release).</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object under the pointer that handles enter and exit.</summary>
    public SceneObject? pointerEnter { get; internal set; }

    /// <summary>True in the up event of a press that the platform canceled.</summary>
    public bool canceled { get; internal set; }
}

// Each handler is called on the main thread at the start of the frame, after the input update and before any
// component's step (so a press counts in the frame it happened), on every component of the first object
// from the element under the pointer up through its parents that has a handler of that kind.

/// <summary>Receives the press that began on the element.</summary>
public interface IPressTarget { void OnPress(PointerEvent e); }

/// <summary>Receives the release of a press that began on the element, wherever the pointer is then.</summary>
public interface IReleaseTarget { void OnRelease(PointerEvent e); }

/// <summary>Receives each move of a press that began on the element.</summary>
public interface IDragTarget { void OnDrag(PointerEvent e); }

/// <summary>Receives the pointer coming over the element.</summary>
public interface IHoverStartTarget { void OnHoverStart(PointerEvent e); }

/// <summary>Receives the pointer leaving the element (or the element being switched off under it).</summary>
public interface IHoverEndTarget { void OnHoverEnd(PointerEvent e); }

/// <summary>Receives a press released over the same element it began on.</summary>
public interface IClickTarget { void OnClick(PointerEvent e); }
