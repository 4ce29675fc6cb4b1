namespace CityDrive.Engine.Rendering;

/// <summary>The look of the scene's air: ambient light, fog and the sky's colours.</summary>
public sealed class Atmosphere
{
    /// <summary>Light that reaches every surface from the sky (upper hemisphere).</summary>
    public Color ambientSkyColor = new(0.55f, 0.62f, 0.72f);

    /// <summary>Light that bounces up from the ground (lower hemisphere).</summary>
    public Color ambientGroundColor = new(0.30f, 0.28f, 0.25f);

    public bool fog = true;

    /// <summary>Exponential-squared fog: the visibility is exp(-(distance·density)²).</summary>
    public float fogDensity = 0.004f;

    public Color fogColor = new(0.72f, 0.80f, 0.88f);

    public Color skyTopColor = new(0.30f, 0.50f, 0.82f);
    public Color skyHorizonColor = new(0.72f, 0.80f, 0.88f);
    public Color skyGroundColor = new(0.36f, 0.36f, 0.36f);

    /// <summary>How many point lights (the nearest to the camera) light a frame.</summary>
    public const int maxPointLights = 8;
}
