/*
 * Fills a ContentLibrary with the boxes, cylinders and flat planes that scenes are assembled from,
 * each registered under one of the constant names. Builders then ask the library for a mesh by the
 * same constant, so name and registration must stay paired. The sizes held in public fields serve
 * code that needs the same measure elsewhere, such as the ground collider of the loop scene, while
 * the remaining sizes are written only where the mesh is made.
 */
using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Content.Looks;

/// <summary>Every mesh the builders use, by name. Names are what scene files store.</summary>
public static class MeshCatalog
{
    /// <summary>
    /// The text is the key, and the identifier may differ from it: GarageFloor is stored as "Garage
    /// Slab", while "Garage Floor" is a material of the Palette.
    /// </summary>
    public const string CarBody = "Car Body", CarCabin = "Car Cabin", Windscreen = "Windscreen", RearWindow = "Rear Window";
    public const string Headlight = "Headlight", BrakeLight = "Brake Light", TurnSignal = "Turn Signal";
    public const string Tyre = "Tyre", Hub = "Hub";
    public const string Ground = "Ground", TrackPad = "Track Pad", Stripe = "Stripe", Ramp = "Ramp", Landing = "Landing";
    public const string GarageFloor = "Garage Slab", GarageWallLong = "Garage Wall Long", GarageWallShort = "Garage Wall Short";
    public const string GarageAccentLong = "Garage Accent Long", GarageAccentShort = "Garage Accent Short";
    public const string Turntable = "Turntable", TurntableRim = "Turntable Rim", LightPanel = "Light Panel Box";
    public const string GarageDoorSlat = "Garage Door Slat", GarageDoorHead = "Garage Door Head", ToolCabinet = "Tool Cabinet";
    public const string DrawerLine = "Drawer Line", GarageSign = "Garage Sign Box", FloorLine = "Floor Line";
    public const string Wall = "Wall", WallSide = "Wall Side", Block = "Block", Crate = "Crate", Cone = "Cone";
    public const string TunnelWall = "Tunnel Wall", TunnelRoof = "Tunnel Roof", TunnelLamp = "Tunnel Lamp", ParkingMarker = "Parking Marker";

    /// <summary>A 1 m cube that roads, kerbs, markings and buildings scale to their size.</summary>
    public const string UnitBox = "Unit Box";

    public static readonly Vector3 CarBodySize = new(1.8f, 0.7f, 4.2f);
    public static readonly Vector3 RampSize = new(6f, 0.5f, 14f);
    public static readonly Vector3 LandingSize = new(6f, 1.6f, 6f);
    /// <summary>
    /// Long along X; WallSide in Create is the same wall turned along Z, so a change here needs the
    /// same change there.
    /// </summary>
    public static readonly Vector3 WallSize = new(240f, 2f, 1f);
    public static readonly Vector3 BlockSize = new(2f, 1f, 2f);
    public static readonly Vector3 CrateSize = new(1f, 1f, 1f);
    public static readonly Vector3 TunnelWallSize = new(0.8f, 5.5f, 80f);
    /// <summary>
    /// 10.6 m is a 9 m opening plus two walls of 0.8 m, for walls flush with the roof's edges.
    /// </summary>
    public static readonly Vector3 TunnelRoofSize = new(10.6f, 0.6f, 80f);
    public static readonly Vector3 ParkingMarkerSize = new(2.4f, 0.04f, 4.8f);
    public const float GroundSize = 400f, TrackPadSize = 220f;

    internal static void Create(ContentLibrary lib)
    {
        lib.Box(CarBody, CarBodySize);
        lib.Box(CarCabin, new Vector3(1.6f, 0.55f, 2.0f));
        lib.Box(Windscreen, new Vector3(1.5f, 0.45f, 0.05f));
        lib.Box(RearWindow, new Vector3(1.5f, 0.42f, 0.05f));
        lib.Box(Headlight, new Vector3(0.35f, 0.15f, 0.05f));
        lib.Box(BrakeLight, new Vector3(0.3f, 0.14f, 0.06f));
        lib.Box(TurnSignal, new Vector3(0.14f, 0.1f, 0.08f));
        lib.Add(Primitives.Cylinder(0.37f, 0.26f, 20, Tyre));
        lib.Add(Primitives.Cylinder(0.22f, 0.28f, 12, Hub));

        // The third argument is a tenth of the side for both planes (400 and 40, 220 and 22); keep
        // that ratio when a size changes.
        lib.Add(Primitives.Plane(GroundSize, GroundSize, 40f, Ground));
        lib.Add(Primitives.Plane(TrackPadSize, TrackPadSize, 22f, TrackPad));
        lib.Box(Stripe, new Vector3(0.3f, 0.02f, 6f));
        lib.Box(Ramp, RampSize);
        lib.Box(Landing, LandingSize);
        lib.Box(Wall, WallSize);
        lib.Box(WallSide, new Vector3(1f, 2f, 240f));
        lib.Box(Block, BlockSize);
        lib.Box(Crate, CrateSize);
        lib.Add(Primitives.Cylinder(0.25f, 0.7f, 12, Cone));
        lib.Box(TunnelWall, TunnelWallSize);
        lib.Box(TunnelRoof, TunnelRoofSize);
        lib.Box(TunnelLamp, new Vector3(0.9f, 0.08f, 0.3f));
        lib.Box(ParkingMarker, ParkingMarkerSize);
        // With sides of 1, an object's scale equals its size in metres.
        lib.Box(UnitBox, Vector3.One);

        // The slab's 22 by 18 m sets the lengths of the walls below. The accents are 0.4 m shorter
        // (21.6 and 17.6), which leaves 0.2 m, one wall thickness, free at each end.
        lib.Box(GarageFloor, new Vector3(22f, 0.1f, 18f));
        lib.Box(GarageWallLong, new Vector3(22f, 6.5f, 0.2f));
        lib.Box(GarageWallShort, new Vector3(0.2f, 6.5f, 18f));
        lib.Box(GarageAccentLong, new Vector3(21.6f, 0.08f, 0.05f));
        lib.Box(GarageAccentShort, new Vector3(0.05f, 0.08f, 17.6f));
        lib.Add(Primitives.Cylinder(3.2f, 0.2f, 48, Turntable));
        // Wider but lower than the turntable, so it shows as a low ring around it.
        lib.Add(Primitives.Cylinder(3.35f, 0.08f, 48, TurntableRim));
        lib.Box(LightPanel, new Vector3(2.4f, 0.08f, 1.2f));
        lib.Box(GarageDoorSlat, new Vector3(5.2f, 0.27f, 0.08f));
        lib.Box(GarageDoorHead, new Vector3(5.8f, 0.3f, 0.2f));
        lib.Box(ToolCabinet, new Vector3(1.8f, 1.1f, 0.6f));
        lib.Box(DrawerLine, new Vector3(1.6f, 0.03f, 0.02f));
        lib.Box(GarageSign, new Vector3(3.2f, 0.7f, 0.06f));
        lib.Box(FloorLine, new Vector3(9.2f, 0.01f, 0.14f));
    }
}
