using System.Numerics;

namespace CityDrive.Engine.Rendering;

public enum RenderMode { Opaque, Transparent }

/// <summary>
/// How a surface looks under the lit shader: base colour times texture (and vertex colour), plus an emission
/// that glows without light (lamps). Several renderers may share one material; <see cref="Renderer.material"/>
/// gives a renderer its own copy.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => this.name = name;

    /// <summary>A copy of <paramref name="source"/>, named like it with " (Instance)".</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name + " (Instance)";
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        emissionColor = source.emissionColor;
        renderMode = source.renderMode;
        unlit = source.unlit;
        reflectivity = source.reflectivity;
    }

    public string name;
    public Color color = Color.white;
    public Texture? mainTexture;

    /// <summary>Texture tiling.</summary>
    public Vector2 mainTextureScale = Vector2.One;

    /// <summary>Light the surface gives off itself; black is none. Values above 1 glow brighter.</summary>
    public Color emissionColor = Color.black;

    /// <summary>Transparent surfaces are drawn after the opaque ones, blended by alpha, without shadows.</summary>
    public RenderMode renderMode;

    /// <summary>Ignores sun, lights and shadow (sky decals, markers).</summary>
    public bool unlit;

    /// <summary>
    /// 0..1: how much of its surroundings a glossy surface mirrors (car paint about 0.5, glass more), stronger at
    /// grazing angles. Shown only while a <see cref="ReflectionProbe"/> is switched on.
    /// </summary>
    public float reflectivity { get; set => field = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    public override string ToString() => name;
}
