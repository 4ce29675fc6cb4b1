using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The touch panel of the driving screen: a finger dragged across it gives per-step swipe values that the orbit
/// camera swings by. They measure the movement made during one physics step, so a resting finger gives 0.
/// </summary>
public sealed class PanelInput : Behaviour, IPressTarget, IReleaseTarget, IHoverEndTarget
{
    /// <summary>Swipe across the screen in the last physics step; a finger moving right is positive.</summary>
    public static float Horizontal;

    /// <summary>Swipe up and down in the last physics step; a finger moving down is positive.</summary>
    public static float Vertical;

    public Vector2 touchBegun;
    public Vector2 touchEnd;

    [NotSaved] public Touch touch;

    /// <summary>"Has touch": a pointer is held down on the panel.</summary>
    [NotSaved] public bool imaTouch;

    public void OnPress(PointerEvent e) => imaTouch = true;
    public void OnRelease(PointerEvent e) => imaTouch = false;
    public void OnHoverEnd(PointerEvent e) => imaTouch = false;

    protected override void OnPhysicsStep()
    {
        Input input = host.input;
        if (input.touchCount == 0) imaTouch = false;
        else
        {
            touch = input.GetTouch(0);
            if (imaTouch)
            {
                if (touch.phase == TouchPhase.Began) touchBegun = touchEnd = touch.position;
                if (touch.phase == TouchPhase.Moved) touchEnd = touch.position;
                if (touch.phase == TouchPhase.Ended) touchBegun = touchEnd = Vector2.Zero;
            }
            else touchBegun = touchEnd = Vector2.Zero;
        }

        float dt = host.time.fixedDeltaTime;
        float dx = touchBegun.X - touchEnd.X;
        Horizontal = dt * (-1000f * Math.Clamp(dx / 500f, -0.08f, 0.08f));
        float dy = touchBegun.Y - touchEnd.Y;
        Vertical = dt * (1300f * Math.Clamp(dy, -0.12f, 0.12f));
        touchBegun = touchEnd;
    }
}
