using System.Numerics;

namespace CityDrive.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent (another UI box or the canvas), in canvas units: it spans the part of
/// the parent's rectangle between <see cref="spanMin"/> and <see cref="spanMax"/> (fractions, (0, 0) lower left),
/// <see cref="placePoint"/> is the point of its own rectangle (fractions of its size) that <see cref="placeOffset"/>
/// places, and <see cref="sizeBeyondSpan"/> is its size beyond what the span covers (an empty span pins the
/// element at a point with that size; a span of 0 to 1 stretches it with the parent).
/// The object's transform follows: its local position is the place point relative to the parent's, so moving the
/// transform (say to a screen point) moves the element, and the next layout keeps it there.
/// </summary>
public sealed class UiBox : Component
{
    public Vector2 spanMin = new(0.5f, 0.5f);
    public Vector2 spanMax = new(0.5f, 0.5f);
    public Vector2 placePoint = new(0.5f, 0.5f);
    public Vector2 sizeBeyondSpan = new(100, 100);

    /// <summary>The place point's offset from its point in the span, in canvas units.</summary>
    public Vector2 placeOffset;

    bool placed;
    Vector2 lastLocal, lastReference;

    /// <summary>The element's rectangle in its own units, relative to its place point.</summary>
    public Rect rect
    {
        get
        {
            Vector2 size = Size(ParentRect());
            return new Rect(-placePoint * size, size);
        }
    }

    /// <summary>Sets the span, place point and size so the element is pinned at one point of its parent.</summary>
    public void Pin(Vector2 point, Vector2 size, Vector2 position)
    {
        spanMin = spanMax = point;
        sizeBeyondSpan = size;
        placeOffset = position;
        Place();
    }

    /// <summary>Makes the element fill its parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        spanMin = Vector2.Zero;
        spanMax = Vector2.One;
        placePoint = new Vector2(0.5f, 0.5f);
        sizeBeyondSpan = new Vector2(-(left + right), -(bottom + top));
        placeOffset = new Vector2((left - right) / 2, (bottom - top) / 2);
        Place();
    }

    /// <summary>The four corners (lower left, upper left, upper right, lower right) in screen pixels.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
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

    /// <summary>The parent's rectangle in the parent's units, relative to its place point.</summary>
    internal Rect ParentRect()
    {
        var parent = transform.parent;
        if (parent == null) return new Rect(Vector2.Zero, Vector2.Zero);
        if (parent.sceneObject.GetComponent<UiBox>() is { } rt) return rt.rect;
        if (parent.sceneObject.GetComponent<Canvas>() is { } canvas) return canvas.rect;
        return new Rect(Vector2.Zero, Vector2.Zero);
    }

    Vector2 Size(Rect parent) => parent.size * (spanMax - spanMin) + sizeBeyondSpan;

    Vector2 Reference(Rect parent) => parent.min + parent.size * (spanMin + (spanMax - spanMin) * placePoint);

    /// <summary>
    /// Moves the transform to where the span puts the element now. A move of the transform made by someone else
    /// since the last placement is first taken into <see cref="placeOffset"/>.
    /// </summary>
    internal void Place()
    {
        Vector3 local = transform.localPosition;
        var current = new Vector2(local.X, local.Y);
        if (placed && current != lastLocal) placeOffset = current - lastReference;
        Vector2 reference = Reference(ParentRect());
        Vector2 target = reference + placeOffset;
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
