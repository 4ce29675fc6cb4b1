using System.Numerics;
using CityDrive.Content.Geometry;
using static CityDrive.Content.City.CityLayout;

namespace CityDrive.Content.City;

/// <summary>
/// Puts the street furniture, car parks, parking bays and mission places into a plan: lamps staggered along the
/// pavements, trees away from downtown, bollards and signs at the corners, fenced parks, lamps along the ring.
/// </summary>
static class Furniture
{
    public const float BaySize = 2.6f, BayDepth = 5.2f, Aisle = 6.5f;

    public static void Place(CityPlan plan)
    {
        foreach (var block in plan.blocks)
        {
            var r = CityRandom.For(plan.seed, block.i, block.j, 2);
            Pavements(plan, block, r);
            switch (block.use)
            {
                case BlockUse.Park: Park(plan, block, r); break;
                case BlockUse.Parking: CarPark(plan, block, r); break;
            }
        }
        Verges(plan);
        MissionPlaces(plan);
    }

    /// <summary>A block's four sides: start corner, direction along the side, and the side's outward normal.</summary>
    public static IEnumerable<(Vector2 start, Vector2 along, Vector2 outwards, float length, bool northOrEast)> Sides(Vector2 min, Vector2 max)
    {
        float w = max.X - min.X, d = max.Y - min.Y;
        yield return (min, Vector2.UnitX, -Vector2.UnitY, w, false);
        yield return (new Vector2(max.X, min.Y), Vector2.UnitY, Vector2.UnitX, d, true);
        yield return (max, -Vector2.UnitX, Vector2.UnitY, w, true);
        yield return (new Vector2(min.X, max.Y), -Vector2.UnitY, -Vector2.UnitX, d, false);
    }

    /// <summary>Whether a point of the slab lies clear of the cut corner by <paramref name="margin"/>.</summary>
    public static bool ClearOfCut(BlockPlan b, Vector2 p, float margin)
    {
        if (b.cutCorner is not var (centre, radius)) return true;
        Vector2 corner = new(centre.X < b.centre.X ? b.min.X : b.max.X, centre.Y < b.centre.Y ? b.min.Y : b.max.Y);
        bool beyond = MathF.Sign(p.X - centre.X) == MathF.Sign(corner.X - centre.X) && MathF.Sign(p.Y - centre.Y) == MathF.Sign(corner.Y - centre.Y);
        return !beyond || Vector2.Distance(p, centre) <= radius - margin;
    }

    static Vector3 OnSlab(Vector2 p) => GroundPlane.At(p, KerbHeight);

    static void Pavements(CityPlan plan, BlockPlan b, CityRandom r)
    {
        foreach (var (start, along, outwards, length, northOrEast) in Sides(b.min, b.max))
        {
            float heading = GroundPlane.Heading(outwards);
            float[] lamps = northOrEast ? [0.25f, 0.75f] : [0.5f];
            float[] trees = northOrEast ? [0.5f] : [0.25f, 0.75f];
            foreach (float t in lamps)
            {
                Vector2 p = start + along * (length * t) - outwards * 0.7f;
                if (ClearOfCut(b, p, 0.5f)) plan.props.Add(new PropPlan(PropKind.StreetLamp, OnSlab(p), heading, 0));
            }
            if (b.district >= 1 && b.use != BlockUse.Parking)
                foreach (float t in trees)
                {
                    Vector2 p = start + along * (length * t + r.Range(-2f, 2f)) - outwards * 1.7f;
                    if (ClearOfCut(b, p, 1f)) plan.props.Add(new PropPlan(PropKind.Tree, OnSlab(p), r.Range(0f, 360f), r.Range(0, 3)));
                }
            // Bollards guard downtown corners; signs stand at half the corners of the city.
            if (b.district <= 1)
                foreach (float t in new[] { 3.8f, length - 3.8f })
                    plan.props.Add(new PropPlan(PropKind.Bollard, OnSlab(start + along * t - outwards * 0.45f), heading, 0));
            if (r.Chance(0.5f))
            {
                Vector2 p = start + along * 2.2f - outwards * 0.6f;
                if (ClearOfCut(b, p, 0.5f)) plan.props.Add(new PropPlan(PropKind.Sign, OnSlab(p), GroundPlane.Heading(-along), r.Range(0, 4)));
            }
        }
    }

    static void Park(CityPlan plan, BlockPlan b, CityRandom r)
    {
        var (min, max) = b.zone;
        Vector2 mid = (min + max) / 2f;
        // A fence of panels round the park, open in the middle of each side for the paths.
        foreach (var (start, along, _, length, _) in Sides(min, max))
        {
            const float panel = 4f;
            for (float t = panel / 2f; t < length; t += panel)
            {
                if (MathF.Abs(t - length / 2f) < 4f) continue;
                Vector2 p = start + along * t;
                if (ClearOfCut(b, p, Pavement + 0.5f)) plan.props.Add(new PropPlan(PropKind.Fence, OnSlab(p), GroundPlane.Heading(along), 0));
            }
        }
        for (int k = 0; k < 34; k++)
        {
            Vector2 p = new(r.Range(min.X + 2f, max.X - 2f), r.Range(min.Y + 2f, max.Y - 2f));
            // Keep the two paths across the park clear.
            if (MathF.Abs(p.X - mid.X) < 3f || MathF.Abs(p.Y - mid.Y) < 3f || !ClearOfCut(b, p, Pavement + 2f)) continue;
            plan.props.Add(new PropPlan(PropKind.Tree, OnSlab(p) + new Vector3(0, 0.02f, 0), r.Range(0f, 360f), r.Range(0, 3)));
        }
        foreach (var (dx, dz, heading) in new[] { (-6f, 2.6f, 180f), (6f, -2.6f, 0f), (2.6f, 7f, 270f), (-2.6f, -7f, 90f) })
            plan.props.Add(new PropPlan(PropKind.Bench, OnSlab(mid + new Vector2(dx, dz)) + new Vector3(0, 0.02f, 0), heading, 0));
    }

    /// <summary>Rows of bays facing each other across aisles; most are taken, two per car park are marked free.</summary>
    static void CarPark(CityPlan plan, BlockPlan b, CityRandom r)
    {
        var free = new List<Place>();
        foreach (var (centre, heading) in Bays(b))
        {
            if (r.Chance(0.6f)) plan.props.Add(new PropPlan(PropKind.ParkedCar, OnSlab(centre), heading + (r.Chance(0.5f) ? 0f : 180f), r.Range(0, 8)));
            else free.Add(new Place(OnSlab(centre), heading));
        }
        for (int k = 0; k < 2 && free.Count > 0; k++)
        {
            int at = r.Range(0, free.Count);
            plan.parkingPlaces.Add(free[at]);
            free.RemoveAt(at);
        }
    }

    /// <summary>The bays of a car park: centre and the heading a car parked nose-in faces.</summary>
    public static IEnumerable<(Vector2 centre, float heading)> Bays(BlockPlan b)
    {
        var (min, max) = b.zone;
        // Rows along x: one against the south edge, two back to back, another two, one against the north edge.
        float z = min.Y;
        var rows = new List<(float z, float heading)>();
        z += BayDepth / 2f; rows.Add((z, 180f));
        z += BayDepth / 2f + Aisle + BayDepth / 2f; rows.Add((z, 0f));
        z += BayDepth; rows.Add((z, 180f));
        z += BayDepth / 2f + Aisle + BayDepth / 2f; rows.Add((z, 0f));
        z += BayDepth; rows.Add((z, 180f));
        if (z + BayDepth / 2f + Aisle + BayDepth <= max.Y) rows.Add((z + BayDepth / 2f + Aisle + BayDepth / 2f, 0f));
        int count = (int)((max.X - min.X - 8f) / BaySize);
        float x0 = min.X + 8f + BaySize / 2f;
        foreach (var (rz, heading) in rows)
            for (int k = 0; k < count; k++)
                yield return (new Vector2(x0 + k * BaySize, rz), heading);
    }

    /// <summary>Lamps along the ring road and the connectors, on the side away from the city, none in the tunnels.</summary>
    static void Verges(CityPlan plan)
    {
        foreach (var road in plan.roads.roads)
        {
            if (road.kind == RoadKind.Street) continue;
            var outside = Polyline.Offset(road.centre, HalfRoad + 1.6f);
            var inside = Polyline.Offset(road.centre, -(HalfRoad + 1.6f));
            var side = Outer(outside) >= Outer(inside) ? outside : inside;
            foreach (var (p, _) in Polyline.Every(side, 42f, 21f))
            {
                if (InTunnelCorridor(p, 20f)) continue;
                Vector2 towardsRoad = Vector2.Normalize(NearestOn(road.centre, p) - p);
                plan.props.Add(new PropPlan(PropKind.RingLamp, GroundPlane.At(p), GroundPlane.Heading(towardsRoad), 0));
            }
        }
    }

    static float Outer(List<Vector2> path) => path.Sum(p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));

    static Vector2 NearestOn(List<Vector2> path, Vector2 p) => path.MinBy(q => Vector2.DistanceSquared(p, q));

    /// <summary>Whether a point lies in a tunnel or its cutting (the ring's corridor through a tunnel hill), with a margin.</summary>
    public static bool InTunnelCorridor(Vector2 p, float margin)
    {
        foreach (float x in CityPlan.TunnelX)
            if (MathF.Abs(p.X - x) < TunnelHalfWidth + 2f + margin && MathF.Abs(p.Y) < 100f + margin) return true;
        return false;
    }

    /// <summary>Mission places mid-way along street lanes, at least 140 m apart, spread over the city.</summary>
    static void MissionPlaces(CityPlan plan)
    {
        var r = CityRandom.For(plan.seed, -3, -3);
        var streets = plan.roads.roads.Where(c => c.kind == RoadKind.Street).OrderBy(_ => r.NextULong()).ToList();
        foreach (var road in streets)
        {
            if (plan.missionPlaces.Count == 16) break;
            var lane = road.Lane(r.Chance(0.5f));
            var (p, d) = Polyline.Every(lane, 1f, Polyline.Length(lane) / 2f).First();
            var at = GroundPlane.At(p);
            if (plan.missionPlaces.Any(m => Vector3.Distance(m.position, at) < 140f)) continue;
            plan.missionPlaces.Add(new Place(at, GroundPlane.Heading(d)));
        }
    }
}
