using System.Numerics;

namespace CityDrive.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the
/// control. It shows the value by stretching <see cref="fillRect"/> and moving <see cref="handleRect"/>.
/// </summary>
public sealed class Slider : InteractiveControl, IDragTarget
{
    float current;

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction;

    /// <summary>Stretched from the start of the slider to the value.</summary>
    public UiBox? fillRect;

    /// <summary>Moved to the value.</summary>
    public UiBox? handleRect;

    public GameEvent<float> onValueChanged = new();

    [Saved]
    public float value
    {
        get => current;
        set
        {
            float v = Clamp(value);
            if (v == current) return;
            current = v;
            ShowValue();
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as 0..1 along the slider.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : Scalar.InverseLerp(minValue, maxValue, current);
        set => this.value = Scalar.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v)
    {
        current = Clamp(v);
        ShowValue();
    }

    protected override void Press(PointerEvent e) => Follow(e.position);

    public void OnDrag(PointerEvent e)
    {
        if (interactable && isPressed) Follow(e.position);
    }

    protected internal override void OnCreate() => SetValueWithoutNotify(current);

    float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = float.IsFinite(v) ? Math.Clamp(v, lo, hi) : lo;
        return wholeNumbers ? MathF.Round(v) : v;
    }

    bool horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Sets the value from a screen point along the track (the fill's parent, else the slider itself).</summary>
    void Follow(Vector2 screen)
    {
        var track = fillRect?.transform.parent?.sceneObject.GetComponent<UiBox>() ?? GetComponent<UiBox>();
        if (track == null) return;
        Vector3 local = Vector3.Transform(new Vector3(screen, 0), track.transform.worldToLocalMatrix);
        Rect r = track.rect;
        float t = horizontal
            ? (r.width > 0 ? (local.X - r.x) / r.width : 0)
            : (r.height > 0 ? (local.Y - r.y) / r.height : 0);
        t = Scalar.Clamp01(t);
        normalizedValue = reversed ? 1 - t : t;
    }

    void ShowValue()
    {
        float t = normalizedValue;
        int axis = horizontal ? 0 : 1;
        if (fillRect is { isDestroyed: false } fill)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (reversed) Set(ref min, axis, 1 - t); else Set(ref max, axis, t);
            fill.spanMin = min;
            fill.spanMax = max;
            fill.sizeBeyondSpan = Vector2.Zero;
            fill.placeOffset = Vector2.Zero;
            // A fill not created yet (its scene still loading) is placed by its own creation step, once its parents'
            // sizes are known; placed now, it would keep a place worked out from half-loaded parents.
            if (fill.created) fill.Place();
        }
        if (handleRect is { isDestroyed: false } handle)
        {
            Vector2 a = handle.spanMin;
            float at = reversed ? 1 - t : t;
            Set(ref a, axis, at);
            Vector2 b = handle.spanMax;
            Set(ref b, axis, at);
            handle.spanMin = a;
            handle.spanMax = b;
            handle.Place();
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }
}
