namespace CityDrive.Engine.Rendering;

/// <summary>
/// A scene's own air: when created it sets the host's ambient light, fog and sky to its fields; when destroyed (the
/// scene unloads) it puts the defaults back, so the next scene does not inherit them.
/// </summary>
public sealed class SceneAtmosphere : Component
{
    static readonly Atmosphere defaults = new();

    public Color ambientSkyColor = defaults.ambientSkyColor;
    public Color ambientGroundColor = defaults.ambientGroundColor;
    public bool fog = defaults.fog;
    public float fogDensity = defaults.fogDensity;
    public Color fogColor = defaults.fogColor;
    public Color skyTopColor = defaults.skyTopColor;
    public Color skyHorizonColor = defaults.skyHorizonColor;
    public Color skyGroundColor = defaults.skyGroundColor;

    protected internal override void OnCreate() =>
        Apply(ambientSkyColor, ambientGroundColor, fog, fogDensity, fogColor, skyTopColor, skyHorizonColor, skyGroundColor);

    protected internal override void OnDestroy() =>
        Apply(defaults.ambientSkyColor, defaults.ambientGroundColor, defaults.fog, defaults.fogDensity, defaults.fogColor,
            defaults.skyTopColor, defaults.skyHorizonColor, defaults.skyGroundColor);

    void Apply(Color sky, Color ground, bool on, float density, Color fogTint, Color top, Color horizon, Color below)
    {
        var a = host.rendering.atmosphere;
        a.ambientSkyColor = sky;
        a.ambientGroundColor = ground;
        a.fog = on;
        a.fogDensity = density;
        a.fogColor = fogTint;
        a.skyTopColor = top;
        a.skyHorizonColor = horizon;
        a.skyGroundColor = below;
    }
}
