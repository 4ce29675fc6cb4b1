namespace CityDrive.Engine.Rendering;

public enum LightType { Directional, Point }

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light. A directional light (the sun) shines along its object's forward axis and casts shadows when its
/// <see cref="shadows"/> asks for them; point lights light what lies within <see cref="range"/>.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Metres a point light reaches.</summary>
    public float range = 10f;

    /// <summary>Soft is drawn as hard: the backend filters one shadow map either way.</summary>
    public LightShadows shadows = LightShadows.None;

    protected internal override void OnEnable() => host.rendering.Add(this);
    protected internal override void OnDisable() => host.rendering.Remove(this);
}
