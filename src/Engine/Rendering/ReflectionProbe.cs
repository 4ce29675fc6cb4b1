namespace CityDrive.Engine.Rendering;

/// <summary>
/// While switched on, glossy materials (<see cref="Material.reflectivity"/> above 0) mirror the sky and the sun
/// around them; the graphics panel switches it off on slow machines.
/// </summary>
public sealed class ReflectionProbe : Behaviour
{
    /// <summary>Scales every material's reflectivity, 0..2.</summary>
    public float intensity = 1f;

    protected internal override void OnEnable() => host.rendering.Add(this);
    protected internal override void OnDisable() => host.rendering.Remove(this);
}
