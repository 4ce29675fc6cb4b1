/*
 * Turns a PropPlan, or just a variant number, into coloured faces through a MeshBuilder. AddFixed
 * and AddFar append to a builder the caller owns, so many props can share one mesh; Bollard, Sign
 * and Fence each return a new builder holding one piece that stands on y = 0. Shapes are made of
 * boxes and two private helpers, Prism for upright poles and Crown for foliage. The near and far
 * looks share the colour tables and TreeSize, so a tree or car keeps its colour, and a tree its
 * size, when one look replaces the other.
 */
using System.Numerics;
using CityDrive.Content.Geometry;
using CityDrive.Engine.Rendering;
using CityDrive.Engine;

namespace CityDrive.Content.City;

/// <summary>
/// Street furniture as geometry: the fixed pieces are added into a block's furniture mesh at their place; the
/// loose ones (posts, signs, fence panels) are shared meshes standing on their own objects' origin.
/// Sub-mesh 0 is plain, 1 glows.
/// </summary>
static class PropMeshes
{
    static readonly Color bark = new(0.36f, 0.27f, 0.19f);
    /// <summary>
    /// Picked by variant % length, near and far alike: variant 4 takes entry 1. Changing the number
    /// of entries recolours existing trees, and a negative variant would give a negative index. The
    /// same goes for the paints.
    /// </summary>
    static readonly Color[] leaves = [new(0.26f, 0.45f, 0.20f), new(0.32f, 0.50f, 0.22f), new(0.22f, 0.40f, 0.24f)];
    static readonly Color[] paints =
    [
        new(0.80f, 0.12f, 0.10f), new(0.15f, 0.25f, 0.55f), new(0.88f, 0.88f, 0.86f), new(0.12f, 0.12f, 0.13f),
        new(0.55f, 0.57f, 0.60f), new(0.20f, 0.42f, 0.30f), new(0.85f, 0.65f, 0.15f), new(0.45f, 0.18f, 0.30f),
    ];
    static readonly Color carGlass = new(0.16f, 0.20f, 0.25f), tyre = new(0.08f, 0.08f, 0.08f);
    static readonly Color fenceGreen = new(0.16f, 0.26f, 0.20f), wood = new(0.50f, 0.34f, 0.20f), white = new(0.92f, 0.92f, 0.90f);

    /// <summary>The sizes of the boxes the fixed props collide with, round their base point.</summary>
    public static (Vector3 centre, Vector3 size) Collider(PropPlan p) => p.kind switch
    {
        PropKind.StreetLamp or PropKind.RingLamp => (p.position + new Vector3(0, 2f, 0), new Vector3(0.3f, 4f, 0.3f)),
        PropKind.Tree => (p.position + new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3f, 0.5f)),
        PropKind.Bench => (p.position + new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.9f, 1.8f)),
        _ => (p.position + new Vector3(0, 0.8f, 0), new Vector3(2.2f, 1.5f, 2.2f)),
    };

    /// <summary>Adds a fixed prop, its base at <paramref name="origin"/> less the mesh's own origin.</summary>
    public static void AddFixed(MeshBuilder b, PropPlan p, Vector3 origin)
    {
        Vector3 at = p.position - origin;
        var turn = GroundPlane.Turn(p.heading);
        // Turns only the offset of a part's centre. Each box is also given p.heading, or the parts
        // would stand in the right places but face the wrong way.
        Vector3 Local(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), turn);
        // A kind without a case adds nothing and raises no error, though Collider still gives it
        // the 2.2 m box.
        switch (p.kind)
        {
            case PropKind.StreetLamp:
            case PropKind.RingLamp:
            {
                float height = p.kind == PropKind.RingLamp ? 10f : 7.5f, reach = p.kind == PropKind.RingLamp ? 2.4f : 1.6f;
                Prism(b, 0, at, 0.11f, height, 6, CityLooks.Metal);
                // Centred at half the reach, so the arm runs from the pole's axis to the middle of
                // the head.
                b.TurnedBox(0, Local(0, height - 0.1f, reach / 2f), new Vector3(0.12f, 0.12f, reach), p.heading, CityLooks.Metal);
                b.TurnedBox(0, Local(0, height - 0.12f, reach), new Vector3(0.34f, 0.16f, 0.7f), p.heading, CityLooks.Metal);
                // Reaches from height - 0.225 to height - 0.195, while the head ends at height -
                // 0.2: the panel is sunk 5 mm into the head and shows 25 mm below it.
                b.TurnedBox(1, Local(0, height - 0.21f, reach), new Vector3(0.26f, 0.03f, 0.6f), p.heading, CityLooks.LampLight);
                break;
            }
            case PropKind.Tree:
            {
                float size = TreeSize(p);
                // At size 1 the trunk ends at 2.4, inside the lower crown (2.0 to 4.6), and the
                // upper crown starts at 3.4, inside the lower one. Everything scales together, so
                // no gap opens at other sizes.
                Prism(b, 0, at, 0.16f * size, 2.4f * size, 5, bark);
                Color leaf = leaves[p.variant % leaves.Length];
                Crown(b, at + new Vector3(0, 2.0f * size, 0), 2.1f * size, 2.6f * size, leaf, p.heading);
                // Six sides are 60 degrees apart, so a 30 degree turn sets the upper crown's
                // corners over the middles of the lower one's faces.
                Crown(b, at + new Vector3(0, 3.4f * size, 0), 1.5f * size, 2.0f * size, CityLooks.Shade(leaf, 1.12f), p.heading + 30f);
                break;
            }
            case PropKind.Bench:
                b.TurnedBox(0, Local(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.45f), p.heading, wood);
                b.TurnedBox(0, Local(0, 0.75f, -0.2f), new Vector3(1.8f, 0.4f, 0.06f), p.heading, wood);
                b.TurnedBox(0, Local(-0.8f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.4f), p.heading, CityLooks.Metal);
                b.TurnedBox(0, Local(0.8f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.4f), p.heading, CityLooks.Metal);
                break;
            case PropKind.ParkedCar:
            {
                Color paint = paints[p.variant % paints.Length];
                b.TurnedBox(0, Local(0, 0.62f, 0), new Vector3(1.8f, 0.66f, 4.2f), p.heading, paint);
                // Set back by 0.25, which leaves 1.3 m of bonnet towards local +z and 0.8 m of
                // boot behind.
                b.TurnedBox(0, Local(0, 1.18f, -0.25f), new Vector3(1.6f, 0.5f, 2.1f), p.heading, carGlass);
                b.TurnedBox(0, Local(0, 1.45f, -0.25f), new Vector3(1.5f, 0.04f, 1.9f), p.heading, paint);
                // Wheels reach x = 0.95 against the body's 0.9, so they stand out 5 cm; centred at
                // 0.34 and 0.68 high, they touch the ground.
                foreach (var (x, z) in new[] { (-0.82f, 1.3f), (0.82f, 1.3f), (-0.82f, -1.3f), (0.82f, -1.3f) })
                    b.TurnedBox(0, Local(x, 0.34f, z), new Vector3(0.26f, 0.68f, 0.68f), p.heading, tyre);
                break;
            }
        }
    }

    /// <summary>
    /// A fixed prop as it reads from afar: a tree as one four-sided crown, a parked car as a box in its paint; the
    /// rest (lamps, benches) are too thin to show there.
    /// </summary>
    public static void AddFar(MeshBuilder b, PropPlan p)
    {
        // Positions go in as world coordinates with no origin taken off, unlike in AddFixed.
        switch (p.kind)
        {
            case PropKind.Tree:
            {
                // At size 1 the far crown spans 2.1 to 5.2 and is widest at 2.9, close to the near
                // lower crown's widest ring at 2.0 + 0.35 * 2.6 = 2.91.
                float size = TreeSize(p);
                // The near tree's two crowns as one, from the lower one's foot to the upper one's tip.
                Crown(b, p.position + new Vector3(0, 2.1f * size, 0), 1.7f * size, 3.1f * size, leaves[p.variant % leaves.Length], p.heading, sides: 4, waist: 0.8f / 3.1f);
                break;
            }
            case PropKind.ParkedCar:
                b.TurnedBox(0, p.position + new Vector3(0, 0.72f, 0), new Vector3(1.8f, 0.86f, 4.2f), p.heading, paints[p.variant % paints.Length]);
                break;
        }
    }

    /// <summary>
    /// Must name the same kinds as the cases in AddFar.
    /// </summary>
    public static bool ShowsFar(PropKind kind) => kind is PropKind.Tree or PropKind.ParkedCar;

    static float TreeSize(PropPlan p)
    {
        // Seeded by position rather than drawn from a running sequence, so AddFixed and AddFar get
        // the same size for the same tree, whatever the order of calls. Variant 2 gives 1.1 to
        // 1.4.
        var r = new CityRandom((ulong)(p.position.X * 73856093f) ^ (ulong)(p.position.Z * 19349663f));
        return 0.8f + 0.15f * p.variant + r.Range(0f, 0.3f);
    }

    /// <summary>A tree's crown: two pyramids base to base, a few sides, slightly turned; the widest ring <paramref name="waist"/> of the height up.</summary>
    static void Crown(MeshBuilder b, Vector3 bottom, float radius, float height, Color color, float heading, int sides = 6, float waist = 0.35f)
    {
        Vector3 middle = bottom + new Vector3(0, height * waist, 0), top = bottom + new Vector3(0, height, 0);
        for (int k = 0; k < sides; k++)
        {
            float a0 = (heading * MathF.PI / 180f) + k * MathF.Tau / sides, a1 = a0 + MathF.Tau / sides;
            Vector3 p0 = middle + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius, p1 = middle + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            Vector3 outwards = Vector3.Normalize((p0 + p1) / 2f - middle);
            // A cone's normal rises by radius over height for each unit outwards, here using the
            // height above the widest ring. So waist must stay below 1 and height above 0.
            b.Tri(0, p0, p1, top, Vector3.Normalize(outwards + Vector3.UnitY * (radius / (height * (1f - waist)))), color);
            // The lower half uses a fixed downward tilt and a darker shade, whatever its real
            // slope.
            b.Tri(0, p0, bottom, p1, Vector3.Normalize(outwards - Vector3.UnitY * 0.6f), CityLooks.Shade(color, 0.8f));
        }
    }

    /// <summary>An upright prism from <paramref name="bottom"/>, with a cap.</summary>
    static void Prism(MeshBuilder b, int sub, Vector3 bottom, float radius, float height, int sides, Color color)
    {
        var top = new List<Vector3>();
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            // One flat normal per side, pointing through its middle. It needs at least three
            // sides: with two, d0 and d1 cancel out and the normal is undefined.
            Vector3 n = Vector3.Normalize(d0 + d1);
            b.Quad(sub, bottom + d0 * radius, bottom + d0 * radius + new Vector3(0, height, 0), bottom + d1 * radius + new Vector3(0, height, 0), bottom + d1 * radius, n, color);
            top.Add(bottom + d0 * radius + new Vector3(0, height, 0));
        }
        // Only the top is closed, so a prism seen from below is open.
        b.Polygon(sub, top, color);
    }

    public const string BollardMesh = "City Bollard", FenceMesh = "City Fence Panel";
    public static string SignMesh(int variant) => $"City Sign {variant}";
    /// <summary>
    /// Variants run from 0 to 3. Raising this without a new arm in Sign gives another green plate
    /// under a new name.
    /// </summary>
    public const int SignVariants = 4;

    /// <summary>
    /// Only FenceSize.X feeds the geometry; the builders below repeat the other measures as plain
    /// numbers, so change both together.
    /// </summary>
    public static readonly Vector3 BollardSize = new(0.26f, 0.9f, 0.26f), SignSize = new(0.5f, 2.8f, 0.5f), FenceSize = new(3.9f, 1.1f, 0.12f);

    public static MeshBuilder Bollard()
    {
        var b = new MeshBuilder();
        Prism(b, 0, Vector3.Zero, 0.12f, 0.9f, 8, CityLooks.Metal);
        // The band has the same eight sides as the post, so its faces lie parallel just outside.
        // With another count the post's corners would poke through, as the band's faces come in to
        // about 0.115 at their middles.
        Prism(b, 0, new Vector3(0, 0.7f, 0), 0.125f, 0.08f, 8, white);
        return b;
    }

    /// <summary>0 a stop sign, 1 give way, 2 a blue parking sign, 3 a green street-name plate.</summary>
    public static MeshBuilder Sign(int variant)
    {
        var b = new MeshBuilder();
        Prism(b, 0, Vector3.Zero, 0.04f, 2.6f, 6, new Color(0.6f, 0.62f, 0.64f));
        (Vector3 size, Color face) = variant switch
        {
            0 => (new Vector3(0.7f, 0.7f, 0.04f), new Color(0.78f, 0.10f, 0.10f)),
            1 => (new Vector3(0.75f, 0.65f, 0.04f), white),
            2 => (new Vector3(0.6f, 0.6f, 0.04f), new Color(0.10f, 0.30f, 0.70f)),
            _ => (new Vector3(1.1f, 0.28f, 0.04f), new Color(0.08f, 0.42f, 0.22f)),
        };
        // Plates of every height share the top edge at 2.6, level with the pole's end, and start
        // at z = 0.05, clear of the pole's 0.04 radius. The plate hangs in the air, so its
        // underside is asked for.
        b.Box(0, new Vector3(-size.X / 2f, 2.6f - size.Y, 0.05f), new Vector3(size.X / 2f, 2.6f, 0.05f + size.Z), face, bottom: true);
        // Thicker than the plate (z 0.04 to 0.1 against 0.05 to 0.09), so the bar shows on both
        // faces without sharing a plane with them.
        if (variant == 0) b.Box(0, new Vector3(-0.22f, 2.22f, 0.04f), new Vector3(0.22f, 2.34f, 0.1f), white);
        if (variant == 1) b.Box(0, new Vector3(-0.3f, 2.02f, 0.04f), new Vector3(0.3f, 2.52f, 0.095f), new Color(0.8f, 0.1f, 0.1f));
        return b;
    }

    public static MeshBuilder Fence()
    {
        var b = new MeshBuilder();
        float h = FenceSize.X / 2f;
        // Post centres are 0.05 in from the ends, so their outer faces are flush with the panel's
        // full 3.9 m width.
        foreach (float x in new[] { -h + 0.05f, h - 0.05f }) b.Box(0, new Vector3(x - 0.05f, 0, -0.05f), new Vector3(x + 0.05f, 1.1f, 0.05f), fenceGreen);
        foreach (float y in new[] { 0.15f, 1.0f }) b.Box(0, new Vector3(-h, y, -0.03f), new Vector3(h, y + 0.06f, 0.03f), fenceGreen);
        // Nine bars, from x = -1.65 to 1.55; the next would fall at 1.95, well past the limit of
        // 1.75, so rounding in the repeated addition can't change the count.
        for (float x = -h + 0.3f; x < h - 0.2f; x += 0.4f) b.Box(0, new Vector3(x - 0.015f, 0.15f, -0.015f), new Vector3(x + 0.015f, 1.06f, 0.015f), fenceGreen);
        return b;
    }
}
