using System.Numerics;

namespace CityDrive.Engine.UI;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a screen overlay. Its object is kept at the screen's centre and scaled, so that the world
/// positions of the elements below it are screen pixels (origin lower left, y up) while their local positions
/// are canvas units. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> one canvas unit grows with the
/// screen against <see cref="designResolution"/>. Put canvases at the root of the scene.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout was made for, in canvas units.</summary>
    public Vector2 designResolution = new(800, 600);

    /// <summary>0 = scale by width, 1 = by height, between = a blend in log space.</summary>
    public float heightWeight = 0.5f;

    /// <summary>Pixels per canvas unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>Canvases with a higher order draw above and take the pointer first.</summary>
    public int sortingOrder;

    internal int enableOrder;

    /// <summary>Pixels per canvas unit on a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
        if (designResolution.X <= 0 || designResolution.Y <= 0) return 1f;
        float w = MathF.Log2(screenWidth / designResolution.X), h = MathF.Log2(screenHeight / designResolution.Y);
        return MathF.Pow(2f, Scalar.Lerp(w, h, heightWeight));
    }

    /// <summary>The current pixels per canvas unit.</summary>
    public float scale => ScaleFor(host.screen.width, host.screen.height);

    /// <summary>The canvas's extent in canvas units.</summary>
    public Vector2 size => new Vector2(host.screen.width, host.screen.height) / scale;

    /// <summary>The canvas's rectangle in its own units, around its centre.</summary>
    public Rect rect => new(-size / 2, size);

    /// <summary>Places the canvas object on the screen for the current size.</summary>
    internal void Fit()
    {
        float s = scale;
        var t = transform;
        var at = new Vector3(host.screen.width / 2f, host.screen.height / 2f, 0);
        if (t.position != at) t.position = at;
        if (t.rotation != Quaternion.Identity) t.rotation = Quaternion.Identity;
        var scl = new Vector3(s, s, 1);
        if (t.localScale != scl) t.localScale = scl;
    }

    protected internal override void OnEnable() => host.ui.Add(this);
    protected internal override void OnDisable() => host.ui.Remove(this);
}
