using System.Numerics;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;

namespace CityDrive.Content.Missions;

/// <summary>
/// How missions look in the world: glowing columns the player drives into (purple where a mission starts, gold
/// where it ends), cyan arrows on the road between them and the parcel left at a finished mission's destination.
/// </summary>
public static class MissionLooks
{
    public const string Column = "Mission Column", Arrow = "Mission Arrow", Parcel = "Mission Parcel";
    public const string StartGlow = "Mission Start Glow", EndGlow = "Mission End Glow", ArrowGlow = "Mission Arrow Glow", ParcelPaint = "Mission Parcel Paint";

    public const float ColumnRadius = 3f, ColumnHeight = 4f;

    /// <summary>The purple of an offered mission, shared by its column and its screen marker.</summary>
    public static readonly Color Purple = new(0.70f, 0.32f, 1f);
    public static readonly Color Gold = new(1f, 0.78f, 0.22f);
    static readonly Color Cyan = new(0.30f, 0.90f, 1f);

    internal static void Create(ContentLibrary lib)
    {
        lib.Add(Primitives.Cylinder(ColumnRadius, ColumnHeight, 32, Column));
        lib.Add(ArrowMesh());
        lib.Add(Primitives.Box(new Vector3(0.9f, 0.7f, 0.9f), Parcel));
        lib.AddMaterial(Glow(StartGlow, Purple, 0.55f));
        lib.AddMaterial(Glow(EndGlow, Gold, 0.55f));
        lib.AddMaterial(Glow(ArrowGlow, Cyan, 0.85f));
        lib.AddMaterial(new Material(ParcelPaint) { color = new Color(0.72f, 0.52f, 0.30f), emissionColor = new Color(0.25f, 0.18f, 0.05f) });
    }

    /// <summary>Unlit and see-through: it shines in shade and at dusk alike, and the road shows through it.</summary>
    static Material Glow(string name, Color c, float alpha) =>
        new(name) { color = new Color(c.r, c.g, c.b, alpha), emissionColor = c, unlit = true, renderMode = RenderMode.Transparent };

    /// <summary>A flat chevron lying 5 cm over the road, 4 m wide, pointing along +Z.</summary>
    static Mesh ArrowMesh()
    {
        var b = new MeshBuilder();
        const float Y = 0.05f, Half = 2f, Thick = 1.1f, Tip = 2.2f;
        Vector3 up = Vector3.UnitY;
        // Two slanted bars meeting at the tip.
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3 outerBack = new(side * Half, Y, -Tip + Thick * 0.2f), innerBack = new(side * (Half - Thick), Y, -Tip);
            Vector3 tipOuter = new(0, Y, Tip), tipInner = new(0, Y, Tip - Thick * 1.4f);
            int a = b.Vertex(innerBack, up, new(0, 0)), c = b.Vertex(outerBack, up, new(1, 0));
            int d = b.Vertex(tipOuter, up, new(1, 1)), e = b.Vertex(tipInner, up, new(0, 1));
            // Both windings: the chevron is seen from above whichever way its sides were laid out.
            foreach (var (p, q, r) in new[] { (a, c, d), (a, d, e), (a, d, c), (a, e, d) }) b.Triangle(p, q, r);
        }
        return b.Build(Arrow);
    }
}
