using CityDrive.Engine;
using CityDrive.Engine.Rendering;

namespace CityDrive.Content.City;

/// <summary>
/// The city's materials. Surfaces are white and take their colour from the vertices, so everything plain in one
/// region of the city is drawn by one merged batch; only the facades (textured) and the glow (unlit) differ.
/// </summary>
public sealed class CityLooks
{
    public readonly Material plain = new("City Plain");

    /// <summary>Lit windows, lamp heads and tunnel lights: drawn at their own colour, untouched by sun or shadow.</summary>
    public readonly Material glow = new("City Glow") { unlit = true };

    /// <summary>One material per facade style, in the order of <see cref="FacadeStyle.All"/>.</summary>
    public readonly Material[] facades = FacadeStyle.All.Select(s => new Material(s.name) { mainTexture = s.MakeTexture() }).ToArray();

    /// <summary>The police cars' dark blue.</summary>
    public readonly Material police = new("City Police Paint") { color = new Color(0.07f, 0.11f, 0.28f) };

    public IEnumerable<Material> all => [plain, glow, police, .. facades];

    /// <summary>The materials of a building mesh's sub-meshes: one per facade style, then roofs.</summary>
    public Material[] BuildingSlots => [.. facades, plain];

    public const int RoofSlot = 4;

    /// <summary>A colour made lighter or darker, staying opaque.</summary>
    public static Color Shade(Color c, float k) => new(MathF.Min(1f, c.r * k), MathF.Min(1f, c.g * k), MathF.Min(1f, c.b * k));

    // Colours of the ground and roads.
    public static readonly Color Asphalt = new(0.25f, 0.26f, 0.27f);
    public static readonly Color JunctionAsphalt = new(0.27f, 0.27f, 0.28f);
    public static readonly Color RingAsphalt = new(0.22f, 0.23f, 0.24f);
    public static readonly Color Paint = new(0.92f, 0.92f, 0.88f);
    public static readonly Color YellowPaint = new(0.93f, 0.75f, 0.18f);
    public static readonly Color PavementTop = new(0.68f, 0.66f, 0.62f);
    public static readonly Color Kerb = new(0.78f, 0.77f, 0.74f);
    public static readonly Color Grass = new(0.32f, 0.52f, 0.24f);
    public static readonly Color ParkGrass = new(0.30f, 0.56f, 0.25f);
    public static readonly Color Gravel = new(0.74f, 0.68f, 0.56f);
    public static readonly Color Concrete = new(0.64f, 0.63f, 0.60f);
    public static readonly Color TunnelWall = new(0.52f, 0.52f, 0.50f);
    public static readonly Color Metal = new(0.28f, 0.30f, 0.32f);
    public static readonly Color LampLight = new(1f, 0.92f, 0.70f);
    public static readonly Color TunnelLight = new(1f, 0.85f, 0.55f);
}
