namespace CityDrive.Engine.Rendering;

/// <summary>
/// While switched on, the finished 3D image is post-processed before the UI: bright parts (lamps, the sun, a
/// bright sky) bloom, the colours are graded, and the corners darken. The latest volume switched on applies.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    /// <summary>How strongly the bright parts glow, 0..3.</summary>
    public float bloomIntensity = 0.55f;

    /// <summary>Brightness (0..1) above which a pixel blooms.</summary>
    public float bloomThreshold = 0.9f;

    /// <summary>1 keeps the colours; above makes them richer, below greyer.</summary>
    public float saturation = 1.12f;

    /// <summary>1 keeps the contrast; above deepens shadows and lifts highlights around mid grey.</summary>
    public float contrast = 1.08f;

    /// <summary>Multiplies the image: a slightly warm white gives the late-afternoon look.</summary>
    public Color colorFilter = new(1.03f, 1.0f, 0.95f);

    /// <summary>How much the corners darken, 0..1.</summary>
    public float vignette = 0.32f;

    protected internal override void OnEnable() => host.rendering.Add(this);
    protected internal override void OnDisable() => host.rendering.Remove(this);
}
