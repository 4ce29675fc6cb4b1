using System.Numerics;

namespace CityDrive.Engine.UI;

/// <summary>
/// The host's UI: lays out the enabled canvases, keeps the order they draw in and sends the pointer's events to
/// the topmost element under it. It runs at the start of every frame, right after the input update and before any
/// step, on the main thread, so a press reaches its handlers before that frame's physics and frame steps.
/// Backends lay out again before they draw, to show what the frame's steps changed.
/// </summary>
public sealed class UiSystem
{
    readonly List<Canvas> canvases = [];
    readonly List<Graphic> drawOrder = [];
    readonly PointerEvent pointer = new();
    readonly GameHost host;
    int canvasOrder;
    SceneObject? hovered, pressed, clickTarget, dragTarget;
    Vector2 lastPosition;

    internal UiSystem(GameHost host) => this.host = host;

    /// <summary>The enabled graphics in the order they draw (later ones on top), as of the last update.</summary>
    public IReadOnlyList<Graphic> graphics => drawOrder;

    internal void Add(Canvas c)
    {
        c.enableOrder = ++canvasOrder;
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Remove(Canvas c) => canvases.Remove(c);

    /// <summary>Lays out every canvas, then handles this frame's pointer.</summary>
    public void Update()
    {
        Layout();
        HandlePointer();
    }

    /// <summary>Places every element for the current screen size and rebuilds the draw order.</summary>
    public void Layout()
    {
        drawOrder.Clear();
        canvases.Sort((a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.enableOrder.CompareTo(b.enableOrder));
        foreach (var canvas in canvases.ToArray())
        {
            if (canvas.isDestroyed) continue;
            canvas.Fit();
            Visit(canvas.transform, isRoot: true);
        }
    }

    void Visit(Transform t, bool isRoot)
    {
        var o = t.sceneObject;
        if (!o.activeInHierarchy) return;
        if (!isRoot && o.GetComponent<UiBox>() is { } rt) rt.Place();
        if (o.GetComponent<UiColumn>() is { isRunning: true } group) Guard.Run(group, "layout", group.Arrange);
        foreach (var c in o.componentsUnchecked)
            if (c is Graphic { isRunning: true } g) drawOrder.Add(g);
        foreach (var child in t.childList) Visit(child, isRoot: false);
    }

    /// <summary>The topmost pointer target at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            var g = drawOrder[i];
            if (!g.raycastTarget || g.isDestroyed || g.box is not { } rt) continue;
            if (rt.ContainsScreenPoint(screen)) return g;
        }
        return null;
    }

    void HandlePointer()
    {
        var input = host.input;
        Vector2 at = input.pointerPosition;
        pointer.position = at;
        pointer.delta = at - lastPosition;
        pointer.canceled = false;
        lastPosition = at;
        var under = Raycast(at)?.sceneObject;

        var enter = Handler<IHoverStartTarget>(under) ?? Handler<IHoverEndTarget>(under);
        if (enter != hovered)
        {
            var left = hovered;
            hovered = enter;
            pointer.pointerEnter = enter;
            if (Alive(left)) Send<IHoverEndTarget>(left!, "OnHoverEnd", h => h.OnHoverEnd(pointer));
            if (enter != null) Send<IHoverStartTarget>(enter, "OnHoverStart", h => h.OnHoverStart(pointer));
        }

        // Every press and release of the frame, in order, each where it happened: a click quicker than a frame
        // still presses, releases and clicks.
        foreach (PointerChange change in input.pointerChanges)
        {
            pointer.position = change.position;
            SceneObject? target = Raycast(change.position)?.sceneObject;
            if (change.down) Press(target, change.position);
            else Release(target, canceled: false);
        }
        pointer.position = at;
        if (input.touchCount == 0) return;
        switch (input.GetTouch(0).phase)
        {
            case TouchPhase.Moved:
                if (Alive(dragTarget)) Send<IDragTarget>(dragTarget!, "OnDrag", h => h.OnDrag(pointer));
                break;
            case TouchPhase.Canceled:
                Release(under, canceled: true);
                break;
        }
    }

    void Press(SceneObject? under, Vector2 at)
    {
        pointer.pressPosition = at;
        pressed = Handler<IPressTarget>(under) ?? Handler<IReleaseTarget>(under) ?? Handler<IClickTarget>(under);
        clickTarget = Handler<IClickTarget>(under);
        dragTarget = Handler<IDragTarget>(under);
        pointer.pointerPress = pressed;
        if (pressed != null) Send<IPressTarget>(pressed, "OnPress", h => h.OnPress(pointer));
    }

    void Release(SceneObject? under, bool canceled)
    {
        pointer.canceled = canceled;
        if (Alive(pressed)) Send<IReleaseTarget>(pressed!, "OnRelease", h => h.OnRelease(pointer));
        if (!canceled && clickTarget != null && Alive(clickTarget) && Handler<IClickTarget>(under) == clickTarget)
            Send<IClickTarget>(clickTarget, "OnClick", h => h.OnClick(pointer));
        pressed = clickTarget = dragTarget = null;
        pointer.pointerPress = null;
    }

    static bool Alive(SceneObject? o) => o is { isDestroyed: false };

    /// <summary>The first object from <paramref name="o"/> up its parents with a live handler of kind T.</summary>
    static SceneObject? Handler<T>(SceneObject? o) where T : class
    {
        for (var t = o?.transform; t != null; t = t.parent)
        {
            foreach (var c in t.sceneObject.componentsUnchecked)
                if (c is T && Receives(c)) return t.sceneObject;
            if (t.sceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    static bool Receives(Component c) => c is not Behaviour b || b.isRunning;

    static void Send<T>(SceneObject target, string step, Action<T> call) where T : class
    {
        foreach (var c in target.componentsUnchecked.ToArray())
            if (c is T handler && !c.isDestroyed && Receives(c)) Guard.Run(c, step, () => call(handler));
    }
}
