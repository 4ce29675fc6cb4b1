using System.Numerics;
using CityDrive.Content.Geometry;
using CityDrive.Engine.Rendering;
using CityDrive.Engine;
using static CityDrive.Content.City.CityLayout;
using static CityDrive.Content.Geometry.GroundPlane;

namespace CityDrive.Content.City;

/// <summary>
/// The buildings of one block as one mesh: facades textured by style (one sub-mesh per style), roofs and their
/// plant; the glow of the lit windows as a second mesh, which casts no shadow; and a far stand-in of plain boxes,
/// each wall in the colour its facade and lit windows blend to from afar. Also the boxes that collide.
/// </summary>
static class BuildingMeshes
{
    // By day a lit window shows as warm light behind glass: well below white, so it reads as a room, not a panel.
    static readonly Color[] warmLight = [new(0.95f, 0.76f, 0.42f), new(0.90f, 0.68f, 0.36f), new(0.86f, 0.80f, 0.62f), new(0.70f, 0.78f, 0.86f)];
    static readonly Color roofPlant = new(0.62f, 0.62f, 0.60f);
    static readonly Color shedGlass = new(0.22f, 0.25f, 0.30f), shedDoor = new(0.45f, 0.47f, 0.50f);

    /// <summary>A block's building meshes: the detailed walls and roofs, their lit windows, and the far boxes (one plain sub-mesh).</summary>
    public sealed record Meshes(MeshBuilder walls, MeshBuilder windows, MeshBuilder far);

    public static Meshes Build(BlockPlan block)
    {
        var m = new Meshes(new MeshBuilder(CityLooks.RoofSlot + 1), new MeshBuilder(), new MeshBuilder());
        foreach (var plan in block.buildings)
        {
            var r = new CityRandom(plan.seed);
            Vector2 min = plan.min, max = plan.max;
            float ground = KerbHeight, top = ground + plan.height;
            switch (plan.kind)
            {
                case BuildingKind.Tower when plan.podiumFloors > 0:
                {
                    float podiumTop = ground + plan.podiumFloors * BuildingPlan.FloorHeight;
                    Walls(m, min, max, ground, podiumTop, FacadeStyle.Shopfront, FacadeStyle.Ribbon, CityLooks.Shade(plan.wall, 0.95f), r);
                    Roof(m, min, max, podiumTop, plan.roof, r, plant: false);
                    Vector2 inset = new(plan.setback);
                    Walls(m, min + inset, max - inset, podiumTop, top, FacadeStyle.Glazed, FacadeStyle.Glazed, plan.wall, r);
                    Roof(m, min + inset, max - inset, top, plan.roof, r, plant: true);
                    break;
                }
                case BuildingKind.Tower:
                    Walls(m, min, max, ground, top, FacadeStyle.Glazed, FacadeStyle.Glazed, plan.wall, r);
                    Roof(m, min, max, top, plan.roof, r, plant: true);
                    break;
                case BuildingKind.Office:
                    Walls(m, min, max, ground, top, block.district <= 1 ? FacadeStyle.Shopfront : FacadeStyle.Ribbon, FacadeStyle.Ribbon, plan.wall, r);
                    Roof(m, min, max, top, plan.roof, r, plant: true);
                    break;
                case BuildingKind.Apartment:
                    Walls(m, min, max, ground, top, r.Chance(0.4f) ? FacadeStyle.Shopfront : FacadeStyle.Punched, FacadeStyle.Punched, plan.wall, r);
                    Roof(m, min, max, top, plan.roof, r, plant: r.Chance(0.5f));
                    break;
                case BuildingKind.Shop:
                    Walls(m, min, max, ground, top, FacadeStyle.Shopfront, FacadeStyle.Punched, plan.wall, r);
                    Roof(m, min, max, top, plan.roof, r, plant: r.Chance(0.4f));
                    break;
                case BuildingKind.House:
                    Walls(m, min, max, ground, top, FacadeStyle.Punched, FacadeStyle.Punched, plan.wall, r);
                    Pitched(m.walls, CityLooks.RoofSlot, min, max, top, 2.6f, plan.roof);
                    Pitched(m.far, 0, min, max, top, 2.6f, plan.roof);
                    break;
                default:
                    PlainWalls(m, min, max, ground, top, plan.wall);
                    Pitched(m.walls, CityLooks.RoofSlot, min, max, top, 1.4f, plan.roof);
                    Pitched(m.far, 0, min, max, top, 1.4f, plan.roof);
                    break;
            }
        }
        return m;
    }

    /// <summary>The boxes a block's buildings collide with (a podium tower is two), in world coordinates.</summary>
    public static IEnumerable<(Vector3 centre, Vector3 size)> Boxes(BlockPlan block)
    {
        foreach (var plan in block.buildings)
        {
            float ground = KerbHeight, top = ground + plan.height;
            if (plan.podiumFloors == 0) { yield return Box(plan.min, plan.max, ground, top); continue; }
            float podiumTop = ground + plan.podiumFloors * BuildingPlan.FloorHeight;
            yield return Box(plan.min, plan.max, ground, podiumTop);
            yield return Box(plan.min + new Vector2(plan.setback), plan.max - new Vector2(plan.setback), podiumTop, top);
        }
    }

    static (Vector3, Vector3) Box(Vector2 min, Vector2 max, float y0, float y1) =>
        (new Vector3((min.X + max.X) / 2f, (y0 + y1) / 2f, (min.Y + max.Y) / 2f), new Vector3(max.X - min.X, y1 - y0, max.Y - min.Y));

    /// <summary>The four sides of a box from y0 to y1: the ground floor in one style, the floors above in another.</summary>
    static void Walls(Meshes m, Vector2 min, Vector2 max, float y0, float y1, FacadeStyle groundFloor, FacadeStyle upper, Color wall, CityRandom r)
    {
        int floors = Math.Max(1, (int)MathF.Round((y1 - y0) / BuildingPlan.FloorHeight));
        float floor = (y1 - y0) / floors;
        int glowLeft = 160;
        // From afar a facade reads as its cell's mean colour painted by the wall's, brightened by the windows that glow.
        Color facade = Tint(wall, Color.Lerp(groundFloor.average, upper.average, (floors - 1f) / floors));
        foreach (var (a, c, n) in Faces(min, max))
        {
            var glow = new Glow();
            Facade(m, groundFloor, a, c, n, y0, y0 + floor, 0, 1, wall, r, ref glowLeft, ref glow);
            if (floors > 1) Facade(m, upper, a, c, n, y0 + floor, y1, 1, floors - 1, wall, r, ref glowLeft, ref glow);
            float area = Vector2.Distance(a, c) * (y1 - y0);
            Color seen = glow.area > 0 ? Color.Lerp(facade, glow.mean, glow.area / area) : facade;
            m.far.Quad(0, At(a, y0), At(a, y1), At(c, y1), At(c, y0), At(n), seen);
        }
    }

    /// <summary>The lit windows' area on one side of a building and their colour summed over it.</summary>
    struct Glow
    {
        public float area;
        Vector3 sum;

        public void Add(float size, Color c)
        {
            area += size;
            sum += new Vector3(c.r, c.g, c.b) * size;
        }

        public readonly Color mean => new(sum.X / area, sum.Y / area, sum.Z / area);
    }

    static Color Tint(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b);

    /// <summary>The sides of a footprint, each from its left end to its right end as seen from outside, with its normal.</summary>
    static IEnumerable<(Vector2 a, Vector2 b, Vector2 n)> Faces(Vector2 min, Vector2 max)
    {
        yield return (new(max.X, min.Y), min, -Vector2.UnitY);
        yield return (max, new(max.X, min.Y), Vector2.UnitX);
        yield return (new(min.X, max.Y), max, Vector2.UnitY);
        yield return (min, new(min.X, max.Y), -Vector2.UnitX);
    }

    static void Facade(Meshes m, FacadeStyle style, Vector2 a, Vector2 c, Vector2 n, float y0, float y1, int floor0, int floors, Color wall, CityRandom r, ref int glowLeft, ref Glow lit)
    {
        MeshBuilder b = m.walls, glow = m.windows;
        int sub = Array.IndexOf(FacadeStyle.All, style);
        float width = Vector2.Distance(a, c);
        int cols = Math.Max(1, (int)MathF.Round(width / FacadeStyle.CellWidth));
        Vector3 normal = At(n);
        b.Quad(sub, At(a, y0), At(a, y1), At(c, y1), At(c, y0), normal, wall,
            new Vector2(0, floor0), new Vector2(0, floor0 + floors), new Vector2(cols, floor0 + floors), new Vector2(cols, floor0));

        // Lit windows come in runs along a floor, as rooms and offices do.
        float floorHeight = (y1 - y0) / floors;
        Vector2 along = (c - a) / cols, lift = n * 0.04f;
        Vector4 w = style.lit;
        for (int f = 0; f < floors && glowLeft > 0; f++)
        {
            int run = 0;
            Color light = CityLooks.Shade(r.Pick(warmLight), r.Range(0.62f, 0.9f));
            for (int k = 0; k < cols && glowLeft > 0; k++)
            {
                if (run == 0 && r.Chance(style.litChance)) run = r.Range(1, 5);
                if (run == 0) continue;
                run--;
                glowLeft--;
                Vector2 p0 = a + along * (k + w.X) + lift, p1 = a + along * (k + w.Z) + lift;
                float v0 = y0 + floorHeight * (f + w.Y), v1 = y0 + floorHeight * (f + w.W);
                glow.Quad(0, At(p0, v0), At(p0, v1), At(p1, v1), At(p1, v0), normal, light);
                lit.Add(Vector2.Distance(p0, p1) * (v1 - v0), light);
            }
        }
    }

    static void PlainWalls(Meshes m, Vector2 min, Vector2 max, float y0, float y1, Color wall)
    {
        MeshBuilder b = m.walls;
        foreach (var (a, c, n) in Faces(min, max))
            b.Quad(CityLooks.RoofSlot, At(a, y0), At(a, y1), At(c, y1), At(c, y0), At(n), wall);
        // A band of high windows and a loading door, in the glass colour of the facades.
        foreach (var (a, c, n) in Faces(min, max))
        {
            Vector2 lift = n * 0.03f, d = Vector2.Normalize(c - a);
            float len = Vector2.Distance(a, c);
            b.Quad(CityLooks.RoofSlot, At(a + d + lift, y1 - 1.6f), At(a + d + lift, y1 - 0.8f), At(c - d + lift, y1 - 0.8f), At(c - d + lift, y1 - 1.6f), At(n), shedGlass);
            if (len > 10f)
            {
                Vector2 mid = (a + c) / 2f + lift;
                b.Quad(CityLooks.RoofSlot, At(mid - d * 2f, y0), At(mid - d * 2f, y0 + 3.6f), At(mid + d * 2f, y0 + 3.6f), At(mid + d * 2f, y0), At(n), shedDoor);
            }
            Color seen = Color.Lerp(wall, shedGlass, 0.8f / (y1 - y0));
            m.far.Quad(0, At(a, y0), At(a, y1), At(c, y1), At(c, y0), At(n), seen);
        }
    }

    static void Roof(Meshes m, Vector2 min, Vector2 max, float y, Color roof, CityRandom r, bool plant)
    {
        MeshBuilder b = m.walls;
        b.Quad(CityLooks.RoofSlot, At(min, y), At(new(min.X, max.Y), y), At(max, y), At(new(max.X, min.Y), y), Vector3.UnitY, roof);
        // A parapet: a low rim one shade lighter than the roof.
        var rim = CityLooks.Shade(roof, 1.35f);
        foreach (var (a, c, n) in Faces(min, max))
        {
            Vector2 inside = -n * 0.3f;
            b.Quad(CityLooks.RoofSlot, At(a, y), At(a, y + 0.6f), At(c, y + 0.6f), At(c, y), At(n), rim);
            b.Quad(CityLooks.RoofSlot, At(a, y + 0.6f), At(a + inside, y + 0.6f), At(c + inside, y + 0.6f), At(c, y + 0.6f), Vector3.UnitY, rim);
            b.Quad(CityLooks.RoofSlot, At(a + inside, y), At(a + inside, y + 0.6f), At(c + inside, y + 0.6f), At(c + inside, y), new Vector3(-n.X, 0, -n.Y), rim);
        }
        // From above, the far box's roof takes the colours of the rim and the plant by the area they cover.
        Vector2 size = max - min;
        float area = size.X * size.Y;
        Color seen = Color.Lerp(roof, rim, MathF.Min(1f, 2f * 0.3f * (size.X + size.Y) / area));
        if (plant)
        {
            int count = r.Range(1, 4);
            for (int k = 0; k < count; k++)
            {
                Vector2 s = new(r.Range(2f, MathF.Max(2.5f, size.X * 0.35f)), r.Range(2f, MathF.Max(2.5f, size.Y * 0.35f)));
                Vector2 at = new(r.Range(min.X + 1f + s.X / 2f, max.X - 1f - s.X / 2f), r.Range(min.Y + 1f + s.Y / 2f, max.Y - 1f - s.Y / 2f));
                float h = r.Range(1.2f, 3.5f);
                Color box = CityLooks.Shade(roofPlant, r.Range(0.85f, 1.1f));
                b.Box(CityLooks.RoofSlot, new Vector3(at.X - s.X / 2f, y, at.Y - s.Y / 2f), new Vector3(at.X + s.X / 2f, y + h, at.Y + s.Y / 2f), box);
                seen = Color.Lerp(seen, box, MathF.Min(1f, s.X * s.Y / area));
            }
        }
        m.far.Quad(0, At(min, y), At(new(min.X, max.Y), y), At(max, y), At(new(max.X, min.Y), y), Vector3.UnitY, seen);
    }

    /// <summary>A gabled roof along the footprint's longer side, into sub-mesh <paramref name="sub"/>.</summary>
    static void Pitched(MeshBuilder b, int sub, Vector2 min, Vector2 max, float y, float rise, Color roof)
    {
        bool alongX = max.X - min.X >= max.Y - min.Y;
        const float eave = 0.4f;
        Vector2 lo = min - new Vector2(eave), hi = max + new Vector2(eave);
        if (alongX)
        {
            float mid = (min.Y + max.Y) / 2f;
            Vector3 r0 = new(lo.X, y + rise, mid), r1 = new(hi.X, y + rise, mid);
            b.Face(sub, new(lo.X, y, lo.Y), r0, r1, new(hi.X, y, lo.Y), new Vector3(0, 1, -1), roof);
            b.Face(sub, new(hi.X, y, hi.Y), r1, r0, new(lo.X, y, hi.Y), new Vector3(0, 1, 1), roof);
            b.Tri(sub, new(min.X, y, min.Y), new(min.X, y + rise, mid), new(min.X, y, max.Y), -Vector3.UnitX, CityLooks.Shade(roof, 1.2f));
            b.Tri(sub, new(max.X, y, min.Y), new(max.X, y + rise, mid), new(max.X, y, max.Y), Vector3.UnitX, CityLooks.Shade(roof, 1.2f));
        }
        else
        {
            float mid = (min.X + max.X) / 2f;
            Vector3 r0 = new(mid, y + rise, lo.Y), r1 = new(mid, y + rise, hi.Y);
            b.Face(sub, new(lo.X, y, lo.Y), r0, r1, new(lo.X, y, hi.Y), new Vector3(-1, 1, 0), roof);
            b.Face(sub, new(hi.X, y, hi.Y), r1, r0, new(hi.X, y, lo.Y), new Vector3(1, 1, 0), roof);
            b.Tri(sub, new(min.X, y, min.Y), new(mid, y + rise, min.Y), new(max.X, y, min.Y), -Vector3.UnitZ, CityLooks.Shade(roof, 1.2f));
            b.Tri(sub, new(min.X, y, max.Y), new(mid, y + rise, max.Y), new(max.X, y, max.Y), Vector3.UnitZ, CityLooks.Shade(roof, 1.2f));
        }
    }
}
