using System.Numerics;
using CityDrive.Content.Geometry;
using CityDrive.Content.Roads;
using CityDrive.Engine.Rendering;
using CityDrive.Engine;
using static CityDrive.Content.City.CityLayout;
using static CityDrive.Content.Geometry.GroundPlane;

namespace CityDrive.Content.City;

/// <summary>
/// The flat parts of the city, all in world coordinates: a block's raised slab with its kerb (and its park lawn or
/// car park), a road's asphalt with its markings and zebra crossings, a junction's square.
/// </summary>
static class StreetMeshes
{
    const float RoadY = 0f, PaintY = 0.012f;

    /// <summary>The slab kerb to kerb, its pavement and what the zone inside holds.</summary>
    public static MeshBuilder Block(BlockPlan block)
    {
        var b = new MeshBuilder();
        var outline = Outline(block.min, block.max, block.cutCorner);
        b.Polygon(0, outline.Select(p => At(p, KerbHeight)).ToList(), CityLooks.PavementTop);
        Vector2 c = block.centre;
        for (int k = 0; k < outline.Count; k++)
        {
            Vector2 p = outline[k], q = outline[(k + 1) % outline.Count];
            Vector2 n = Polyline.Right(Vector2.Normalize(q - p));
            if (Vector2.Dot(n, (p + q) / 2f - c) < 0) n = -n;
            b.Quad(0, At(p, -0.02f), At(p, KerbHeight), At(q, KerbHeight), At(q, -0.02f), At(n), CityLooks.Kerb);
        }
        var (zmin, zmax) = block.zone;
        const float inner = KerbHeight + 0.01f;
        switch (block.use)
        {
            case BlockUse.Park:
            {
                var cut = block.cutCorner is var (centre, radius) ? (centre, radius - Pavement - 1f) : ((Vector2, float)?)null;
                b.Polygon(0, Outline(zmin, zmax, cut).Select(p => At(p, inner)).ToList(), CityLooks.ParkGrass);
                Vector2 mid = (zmin + zmax) / 2f;
                b.Quad(0, At(new(zmin.X - 1f, mid.Y - 1.5f), inner + 0.005f), At(new(zmin.X - 1f, mid.Y + 1.5f), inner + 0.005f),
                    At(new(zmax.X + 1f, mid.Y + 1.5f), inner + 0.005f), At(new(zmax.X + 1f, mid.Y - 1.5f), inner + 0.005f), Vector3.UnitY, CityLooks.Gravel);
                b.Quad(0, At(new(mid.X - 1.5f, zmin.Y - 1f), inner + 0.006f), At(new(mid.X - 1.5f, zmax.Y + 1f), inner + 0.006f),
                    At(new(mid.X + 1.5f, zmax.Y + 1f), inner + 0.006f), At(new(mid.X + 1.5f, zmin.Y - 1f), inner + 0.006f), Vector3.UnitY, CityLooks.Gravel);
                break;
            }
            case BlockUse.Parking:
                b.Polygon(0, Outline(zmin, zmax, null).Select(p => At(p, inner)).ToList(), CityLooks.Asphalt);
                foreach (var (centre, _) in Furniture.Bays(block))
                {
                    foreach (float side in new[] { -0.5f, 0.5f })
                    {
                        float x = centre.X + side * Furniture.BaySize;
                        b.Quad(0, new(x - 0.06f, inner + 0.005f, centre.Y - Furniture.BayDepth / 2f), new(x - 0.06f, inner + 0.005f, centre.Y + Furniture.BayDepth / 2f),
                            new(x + 0.06f, inner + 0.005f, centre.Y + Furniture.BayDepth / 2f), new(x + 0.06f, inner + 0.005f, centre.Y - Furniture.BayDepth / 2f), Vector3.UnitY, CityLooks.Paint);
                    }
                }
                break;
        }
        return b;
    }

    /// <summary>A rectangle's corners in order, the cut corner (if any) replaced by an arc round its centre.</summary>
    static List<Vector2> Outline(Vector2 min, Vector2 max, (Vector2 centre, float radius)? cut)
    {
        Vector2[] corners = [min, new(max.X, min.Y), max, new(min.X, max.Y)];
        var result = new List<Vector2>();
        foreach (var corner in corners)
        {
            if (cut is not var (centre, radius) || Vector2.Distance(corner, centre) <= radius) { result.Add(corner); continue; }
            // The arc touches the side that arrives at the corner and the side that leaves it.
            Vector2 towards = new(MathF.Sign(corner.X - centre.X), MathF.Sign(corner.Y - centre.Y));
            float onXSide = MathF.Atan2(0, towards.X), onZSide = MathF.Atan2(towards.Y, 0);
            Vector2 before = corners[(Array.IndexOf(corners, corner) + 3) % 4];
            bool arrivesAlongX = MathF.Abs(before.Y - corner.Y) < 1e-3f;
            float from = arrivesAlongX ? onZSide : onXSide, to = arrivesAlongX ? onXSide : onZSide;
            float delta = to - from;
            if (delta > MathF.PI) delta -= MathF.Tau;
            if (delta < -MathF.PI) delta += MathF.Tau;
            const int steps = 8;
            for (int s = 0; s <= steps; s++)
            {
                float a = from + delta * s / steps;
                result.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
        return result;
    }

    /// <summary>A road's asphalt from junction edge to junction edge, with centre and edge markings and crossings.</summary>
    public static MeshBuilder Road(RoadChain road)
    {
        var b = new MeshBuilder();
        float length = Polyline.Length(road.centre);
        float start = road.from.isJunction ? HalfRoad : 0f, end = road.to.isJunction ? HalfRoad : 0f;
        var surface = Polyline.Subdivide(Polyline.Trim(road.centre, start, end), 12f);
        Color asphalt = road.kind == RoadKind.Ring ? CityLooks.RingAsphalt : CityLooks.Asphalt;
        b.Strip(0, surface, HalfRoad, RoadY, asphalt);

        float markStart = road.from.isJunction ? LaneBuilder.StopDistance + 1f : 0f, markEnd = road.to.isJunction ? LaneBuilder.StopDistance + 1f : 0f;
        if (road.kind == RoadKind.Street)
        {
            // Dashes: 3 m painted, 5 m gap.
            for (float s = markStart; s + 3f <= length - markEnd; s += 8f)
                b.Strip(0, Polyline.Trim(road.centre, s, length - s - 3f), 0.08f, PaintY, CityLooks.Paint);
        }
        else
        {
            var line = Polyline.Trim(road.centre, markStart, markEnd);
            b.Strip(0, line, 0.07f, PaintY, CityLooks.YellowPaint, -0.18f);
            b.Strip(0, line, 0.07f, PaintY, CityLooks.YellowPaint, 0.18f);
            var edge = Polyline.Trim(road.centre, start + 1f, end + 1f);
            b.Strip(0, edge, 0.1f, PaintY, CityLooks.Paint, -(HalfRoad - 0.35f));
            b.Strip(0, edge, 0.1f, PaintY, CityLooks.Paint, HalfRoad - 0.35f);
        }
        if (road.from.isJunction) JunctionEnd(b, road.centre, road.kind == RoadKind.Street);
        if (road.to.isJunction) JunctionEnd(b, Enumerable.Reverse(road.centre).ToList(), road.kind == RoadKind.Street);
        return b;
    }

    /// <summary>
    /// The zebra crossing and stop line where a road meets a junction; <paramref name="path"/> starts at the junction.
    /// The stop line is across the lane that arrives here.
    /// </summary>
    static void JunctionEnd(MeshBuilder b, List<Vector2> path, bool crossing)
    {
        Vector2 o = path[0], d = Vector2.Normalize(path[1] - path[0]), right = Polyline.Right(d);
        if (crossing)
            for (float across = -HalfRoad + 0.9f; across <= HalfRoad - 0.8f; across += 1.1f)
            {
                Vector2 a = o + d * CrossingNear + right * across, c = o + d * CrossingFar + right * across;
                Vector2 w = right * 0.27f;
                b.Quad(0, At(a - w, PaintY), At(c - w, PaintY), At(c + w, PaintY), At(a + w, PaintY), Vector3.UnitY, CityLooks.Paint);
            }
        // Traffic arriving drives towards o, so its lane lies on the left of d (the right of its own direction).
        Vector2 s0 = o + d * (LaneBuilder.StopDistance - 0.25f), s1 = o + d * (LaneBuilder.StopDistance + 0.25f);
        Vector2 l0 = -right * (HalfRoad - 0.3f), l1 = -right * 0.25f;
        b.Quad(0, At(s0 + l0, PaintY), At(s1 + l0, PaintY), At(s1 + l1, PaintY), At(s0 + l1, PaintY), Vector3.UnitY, CityLooks.Paint);
    }

    /// <summary>The asphalt square where roads meet.</summary>
    public static MeshBuilder Junction(RoadNode node)
    {
        var b = new MeshBuilder();
        Vector2 p = node.position, h = new(HalfRoad);
        Vector2 min = p - h, max = p + h;
        b.Quad(0, At(min, 0.002f), At(new(min.X, max.Y), 0.002f), At(max, 0.002f), At(new(max.X, min.Y), 0.002f), Vector3.UnitY,
            node.isRing ? CityLooks.RingAsphalt : CityLooks.JunctionAsphalt);
        return b;
    }

    /// <summary>
    /// The grass round the city, in tiles of slightly varied green. Inside the outer streets' kerbs the slabs and
    /// roads cover every spot, so the ground leaves a hole there rather than be drawn twice.
    /// </summary>
    public static MeshBuilder Ground(int seed)
    {
        var b = new MeshBuilder();
        var r = CityRandom.For(seed, -4, -4);
        const int tiles = 28;
        float size = WorldHalfSize * 2f / tiles, hole = Line(Lines - 1) - HalfRoad;
        for (int x = 0; x < tiles; x++)
            for (int z = 0; z < tiles; z++)
            {
                Vector2 min = new(-WorldHalfSize + x * size, -WorldHalfSize + z * size), max = min + new Vector2(size);
                Color c = CityLooks.Shade(CityLooks.Grass, r.Range(0.88f, 1.1f));
                foreach (var (a, d) in Outside(min, max, hole))
                    b.Quad(0, At(a, -0.03f), At(new(a.X, d.Y), -0.03f), At(d, -0.03f), At(new(d.X, a.Y), -0.03f), Vector3.UnitY, c);
            }
        return b;
    }

    /// <summary>The parts of a rectangle outside the square ±<paramref name="hole"/>: up to four rectangles.</summary>
    static IEnumerable<(Vector2 min, Vector2 max)> Outside(Vector2 min, Vector2 max, float hole)
    {
        if (max.X <= -hole || min.X >= hole || max.Y <= -hole || min.Y >= hole) { yield return (min, max); yield break; }
        if (min.X < -hole) yield return (min, new Vector2(-hole, max.Y));
        if (max.X > hole) yield return (new Vector2(hole, min.Y), max);
        float x0 = MathF.Max(min.X, -hole), x1 = MathF.Min(max.X, hole);
        if (min.Y < -hole) yield return (new Vector2(x0, min.Y), new Vector2(x1, -hole));
        if (max.Y > hole) yield return (new Vector2(x0, hole), new Vector2(x1, max.Y));
    }
}
