/*
 * Creates the materials of one game as fields, when a Palette is constructed, through three
 * helpers for matte, mirroring and glowing surfaces. Builders reach them through their library's
 * palette and share the instances, so a change to one material shows on everything that wears it.
 * The arrays hand out groups to cycle through, and the reflection query gathers the public
 * Material fields for registration under their names. A new public field is therefore registered
 * without further work, but joins a group only when it is added to that array.
 */
using CityDrive.Engine;
using CityDrive.Engine.Rendering;

namespace CityDrive.Content.Looks;

/// <summary>
/// The shared materials of the built content, one instance per host so that painting or tinting in one game never
/// leaks into another. Names are stable: scene files refer to materials by them.
/// </summary>
public sealed class Palette
{
    /// <summary>
    /// The initialisers may use Paint, Glass and Metal although these are declared further down,
    /// because constants are fixed at compile time. The readonly keyword protects only the
    /// reference: a material's colour can still be changed, and that repaints everything sharing
    /// it.
    /// </summary>
    public readonly Material carPaint = Glossy("Car Paint", new Color(0.80f, 0.12f, 0.10f), Paint);
    public readonly Material carGlass = Glossy("Car Glass", new Color(0.15f, 0.20f, 0.26f), Glass);
    public readonly Material tyre = Named("Tyre Rubber", new Color(0.08f, 0.08f, 0.08f));
    public readonly Material rim = Glossy("Rim", new Color(0.72f, 0.72f, 0.75f), Metal);
    /// <summary>
    /// Off and on are separate materials. Recolouring a single shared one would light every lamp
    /// that wears it at the same time.
    /// </summary>
    public readonly Material brakeOff = Named("Brake Light Off", new Color(0.35f, 0.04f, 0.04f));
    public readonly Material brakeOn = Emissive("Brake Light On", new Color(1f, 0.08f, 0.05f));
    public readonly Material signalOff = Named("Turn Signal Off", new Color(0.40f, 0.25f, 0.05f));
    public readonly Material signalOn = Emissive("Turn Signal On", new Color(1f, 0.62f, 0.05f));
    public readonly Material trim = Named("Car Trim", new Color(0.09f, 0.09f, 0.10f));
    public readonly Material plate = Named("Plate White", new Color(0.92f, 0.92f, 0.86f));
    public readonly Material headlight = Emissive("Headlight Glow", new Color(1f, 0.97f, 0.85f));
    public readonly Material asphalt = Named("Asphalt", new Color(0.22f, 0.23f, 0.24f));
    public readonly Material grass = Named("Grass", new Color(0.28f, 0.52f, 0.22f));
    public readonly Material concrete = Named("Concrete", new Color(0.62f, 0.61f, 0.58f));
    public readonly Material stripe = Named("Stripe White", new Color(0.95f, 0.95f, 0.92f));
    public readonly Material cone = Named("Cone Orange", new Color(1f, 0.45f, 0.05f));
    public readonly Material tunnelLining = Named("Tunnel Lining", new Color(0.46f, 0.45f, 0.43f));
    public readonly Material tunnelLamp = Emissive("Tunnel Lamp Glow", new Color(1f, 0.78f, 0.42f));
    public readonly Material parkingMarker = Emissive("Parking Marker Glow", new Color(0.15f, 0.5f, 1f));
    public readonly Material garageFloor = Named("Garage Floor", new Color(0.17f, 0.18f, 0.20f));
    public readonly Material garageCeiling = Named("Garage Ceiling", new Color(0.10f, 0.10f, 0.11f));
    public readonly Material garageWall = Named("Garage Wall", new Color(0.30f, 0.31f, 0.34f));
    public readonly Material garageAccent = Emissive("Garage Accent", new Color(0.15f, 0.55f, 1f));
    public readonly Material garageBench = Named("Garage Bench", new Color(0.55f, 0.12f, 0.08f));
    public readonly Material turntable = Named("Turntable Steel", new Color(0.20f, 0.21f, 0.23f));
    public readonly Material lightPanel = Emissive("Light Panel", new Color(1f, 0.98f, 0.94f));
    public readonly Material garageDoor = Named("Garage Door", new Color(0.40f, 0.42f, 0.45f));
    public readonly Material garageSign = Emissive("Garage Sign", new Color(0.85f, 0.30f, 0.04f));
    public readonly Material floorLine = Named("Floor Line Yellow", new Color(0.95f, 0.72f, 0.08f));

    // Body paints of the other players' cars online, one per car model the server names.
    public readonly Material onlinePaint0 = Glossy("Online Paint 0", new Color(0.10f, 0.35f, 0.85f), Paint);
    public readonly Material onlinePaint1 = Glossy("Online Paint 1", new Color(0.12f, 0.55f, 0.25f), Paint);
    public readonly Material onlinePaint2 = Glossy("Online Paint 2", new Color(0.95f, 0.75f, 0.10f), Paint);
    public readonly Material onlinePaint3 = Glossy("Online Paint 3", new Color(0.55f, 0.20f, 0.75f), Paint);

    public readonly Material sidewalk = Named("Sidewalk", new Color(0.55f, 0.54f, 0.52f));
    public readonly Material roadLine = Named("Road Line Yellow", new Color(0.93f, 0.78f, 0.20f));
    public readonly Material buildingSand = Named("Building Sand", new Color(0.78f, 0.70f, 0.56f));
    public readonly Material buildingBrick = Named("Building Brick", new Color(0.58f, 0.32f, 0.25f));
    public readonly Material buildingGrey = Named("Building Grey", new Color(0.52f, 0.55f, 0.60f));
    public readonly Material buildingGlass = Glossy("Building Glass", new Color(0.32f, 0.45f, 0.55f), Glass);
    public readonly Material trafficWhite = Glossy("Traffic Paint White", new Color(0.90f, 0.90f, 0.88f), Paint);
    public readonly Material trafficBlue = Glossy("Traffic Paint Blue", new Color(0.12f, 0.28f, 0.62f), Paint);
    /// <summary>
    /// Same colour values as onlinePaint2, but an instance and a name of its own, so tinting one
    /// leaves the other alone.
    /// </summary>
    public readonly Material trafficYellow = Glossy("Traffic Paint Yellow", new Color(0.95f, 0.75f, 0.10f), Paint);
    public readonly Material trafficGreen = Glossy("Traffic Paint Green", new Color(0.15f, 0.45f, 0.25f), Paint);
    public readonly Material trafficSilver = Glossy("Traffic Paint Silver", new Color(0.62f, 0.64f, 0.67f), Paint);
    public readonly Material trafficBlack = Glossy("Traffic Paint Black", new Color(0.10f, 0.10f, 0.11f), Paint);

    /// <summary>The paints traffic cars are given in turn.</summary>
    public Material[] trafficPaints => [trafficWhite, trafficBlue, trafficYellow, trafficGreen, trafficSilver, trafficBlack];

    /// <summary>
    /// Each read builds a new array around the same shared materials, so read it once before a
    /// loop. The order counts: the loop town gives building n the entry n % 4, so building 5 is
    /// brick, and inserting an entry changes the look of the buildings after it.
    /// </summary>
    public Material[] buildings => [buildingSand, buildingBrick, buildingGrey, buildingGlass];

    /// <summary>Every material of the palette, for registering them as named assets.</summary>
    public IEnumerable<Material> all => typeof(Palette).GetFields().Where(f => f.FieldType == typeof(Material)).Select(f => (Material)f.GetValue(this)!);

    // How much of the sky glossy surfaces mirror (seen while the scene's reflection probe is on).
    public const float Paint = 0.45f, Glass = 0.7f, Metal = 0.6f;

    /// <summary>
    /// Sets the colour only; reflectivity and emission stay at the Material defaults. The name must
    /// be unique in the palette, since scene files find the material by it.
    /// </summary>
    static Material Named(string name, Color color) => new(name) { color = color };

    /// <summary>
    /// Reflectivity is a share of the sky's mirror image, so a higher value lets the surroundings
    /// cover more of the paint's own colour.
    /// </summary>
    static Material Glossy(string name, Color color, float reflectivity) => new(name) { color = color, reflectivity = reflectivity };

    /// <summary>
    /// Emission takes the same colour as the surface, so the material keeps its hue where no light
    /// falls on it.
    /// </summary>
    static Material Emissive(string name, Color color) => new(name) { color = color, emissionColor = color };
}
