using System.Numerics;

namespace CityDrive.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent (another rect transform or the canvas), in canvas units: its anchors
/// are fractions of the parent's rectangle, its pivot is the point of its own rectangle that the
/// <see cref="anchoredPosition"/> places, and <see cref="sizeDelta"/> is its size beyond what the anchors span
/// (equal anchors pin the element; anchors 0 and 1 stretch it with the parent).
/// The object's transform follows: its local position is the pivot relative to the parent's pivot, so moving the
/// transform (say to a screen point) moves the element, and the next layout keeps it there.
/// </summary>
public sealed class UiBox : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The pivot's offset from the anchor point, in canvas units.</summary>
    public Vector2 anchoredPosition;

    bool placed;
    Vector2 lastLocal, lastReference;

    /// <summary>The element's rectangle in its own units, relative to its pivot.</summary>
    public Rect rect
    {
        get
        {
            Vector2 size = Size(ParentRect());
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>Sets anchors, pivot and size so the element is pinned at one anchor point.</summary>
    public void Pin(Vector2 anchor, Vector2 size, Vector2 position)
    {
        anchorMin = anchorMax = anchor;
        sizeDelta = size;
        anchoredPosition = position;
        Place();
    }

    /// <summary>Makes the element fill its parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        Place();
    }

    /// <summary>The four corners (lower left, upper left, upper right, lower right) in screen pixels.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Rect r = rect;
        Matrix4x4 m = transform.localToWorldMatrix;
        corners[0] = Project(new(r.min.X, r.min.Y), m);
        corners[1] = Project(new(r.min.X, r.max.Y), m);
        corners[2] = Project(new(r.max.X, r.max.Y), m);
        corners[3] = Project(new(r.max.X, r.min.Y), m);
    }

    /// <summary>True when a screen pixel lies inside the element (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Vector3 local = Vector3.Transform(new Vector3(screen, 0), transform.worldToLocalMatrix);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>The parent's rectangle in the parent's units, relative to its pivot.</summary>
    internal Rect ParentRect()
    {
        var parent = transform.parent;
        if (parent == null) return new Rect(Vector2.Zero, Vector2.Zero);
        if (parent.sceneObject.GetComponent<UiBox>() is { } rt) return rt.rect;
        if (parent.sceneObject.GetComponent<Canvas>() is { } canvas) return canvas.rect;
        return new Rect(Vector2.Zero, Vector2.Zero);
    }

    Vector2 Size(Rect parent) => parent.size * (anchorMax - anchorMin) + sizeDelta;

    Vector2 Reference(Rect parent) => parent.min + parent.size * (anchorMin + (anchorMax - anchorMin) * pivot);

    /// <summary>
    /// Moves the transform to where the anchors put the element now. A move of the transform made by someone else
    /// since the last placement is first taken into <see cref="anchoredPosition"/>.
    /// </summary>
    internal void Place()
    {
        Vector3 local = transform.localPosition;
        var current = new Vector2(local.X, local.Y);
        if (placed && current != lastLocal) anchoredPosition = current - lastReference;
        Vector2 reference = Reference(ParentRect());
        Vector2 target = reference + anchoredPosition;
        if (target != current) transform.localPosition = new Vector3(target, local.Z);
        lastLocal = target;
        lastReference = reference;
        placed = true;
    }

    protected internal override void OnCreate() => Place();

    static Vector2 Project(Vector2 p, Matrix4x4 m)
    {
        Vector3 w = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(w.X, w.Y);
    }
}
