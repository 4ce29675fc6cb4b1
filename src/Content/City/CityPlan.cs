using System.Numerics;
using CityDrive.Engine;
using static CityDrive.Content.City.CityLayout;

namespace CityDrive.Content.City;

public enum BlockUse { Buildings, Park, Parking }

public enum BuildingKind { Tower, Office, Apartment, Shop, House, Warehouse }

/// <summary>
/// One building on its lot: a footprint (x, z), a height, a kind that picks its facade, and for towers a podium of a
/// few floors with the tower set back above it.
/// </summary>
public sealed record BuildingPlan(Vector2 min, Vector2 max, float height, BuildingKind kind, Color wall, Color roof, int podiumFloors, float setback, ulong seed)
{
    public const float FloorHeight = 3.2f;
    public int floors => Math.Max(1, (int)MathF.Round(height / FloorHeight));
}

/// <summary>One block between four street lines: its raised slab kerb to kerb, what stands on it, its district.</summary>
public sealed class BlockPlan
{
    public required int i { get; init; }
    public required int j { get; init; }
    public required Vector2 min { get; init; }
    public required Vector2 max { get; init; }
    public required BlockUse use { get; init; }

    /// <summary>0 downtown, rising outwards to 3 at the grid's edge.</summary>
    public required int district { get; init; }

    /// <summary>Where a rounded grid corner cuts the slab: the bend's centre and the kerb's radius round it.</summary>
    public (Vector2 centre, float radius)? cutCorner { get; init; }

    public List<BuildingPlan> buildings { get; } = [];

    public string name => $"Block {i},{j}";
    public Vector2 centre => (min + max) / 2f;

    /// <summary>The inner area where buildings, park or car park go: the slab less its pavement.</summary>
    public (Vector2 min, Vector2 max) zone => (min + new Vector2(Pavement + 1f), max - new Vector2(Pavement + 1f));
}

public enum PropKind { StreetLamp, RingLamp, Tree, Bollard, Sign, Fence, Bench, ParkedCar }

/// <summary>A piece of street furniture: where it stands, which way it faces (degrees, 0 = +z, 90 = +x), which look.</summary>
public readonly record struct PropPlan(PropKind kind, Vector3 position, float heading, int variant)
{
    /// <summary>Posts, signs and fence panels are knocked loose by a hard hit; lamps, trees and benches stay put.</summary>
    public bool loose => kind is PropKind.Bollard or PropKind.Sign or PropKind.Fence;
}

/// <summary>A place on a street for a mission's start or end, or a marked parking bay: position and heading.</summary>
public readonly record struct Place(Vector3 position, float heading);

/// <summary>A hill: a mound round a centre; a tunnel hill has the ring road's corridor cut through it.</summary>
public readonly record struct HillPlan(Vector2 centre, Vector2 radius, float height, bool tunnel)
{
    /// <summary>Whether a point on the ground lies under the mound, the tunnel's corridor excepted.</summary>
    public bool Covers(Vector2 p)
    {
        Vector2 d = (p - centre) / radius;
        return d.LengthSquared() < 1f && !(tunnel && MathF.Abs(p.X - centre.X) < CityLayout.CutHalfWidth);
    }
}

/// <summary>
/// Everything the city generator decides, from one seed, before any mesh or object is made: roads, blocks and their
/// buildings, furniture, parking bays, mission places, hills and tunnels. The same seed gives the same plan.
/// </summary>
public sealed class CityPlan
{
    public const int DefaultSeed = 20261224;

    static readonly Dictionary<int, CityPlan> made = [];

    public required int seed { get; init; }
    public required CityRoadNetwork roads { get; init; }
    public List<BlockPlan> blocks { get; } = [];
    public List<PropPlan> props { get; } = [];
    public List<Place> parkingPlaces { get; } = [];
    public List<Place> missionPlaces { get; } = [];
    public List<HillPlan> hills { get; } = [];

    /// <summary>The tunnels' centre lines run along z at these x (the ring's west and east sides).</summary>
    public static readonly float[] TunnelX = [-Ring, Ring];

    /// <summary>The plan of a seed, made once per process: plans are never changed after they are made.</summary>
    public static CityPlan For(int seed)
    {
        lock (made)
        {
            if (!made.TryGetValue(seed, out var plan)) made[seed] = plan = Generate(seed);
            return plan;
        }
    }

    /// <summary>Makes the plan of a seed afresh (<see cref="For"/> keeps the ones made).</summary>
    public static CityPlan Generate(int seed)
    {
        var plan = new CityPlan { seed = seed, roads = CityRoadNetwork.Build() };
        var pick = CityRandom.For(seed, -1, -1);
        // Parks in the four corners (their slabs are cut by the bends) and two more; two car parks.
        var special = new Dictionary<(int, int), BlockUse>
        {
            [(0, 0)] = BlockUse.Park, [(Blocks - 1, 0)] = BlockUse.Park, [(0, Blocks - 1)] = BlockUse.Park, [(Blocks - 1, Blocks - 1)] = BlockUse.Park,
        };
        (int, int)[] candidates = [(2, 5), (5, 2), (1, 3), (6, 4), (3, 1), (4, 6)];
        var order = candidates.OrderBy(_ => pick.NextULong()).ToList();
        special[order[0]] = BlockUse.Park;
        special[order[1]] = BlockUse.Parking;
        special[order[2]] = BlockUse.Parking;

        for (int i = 0; i < Blocks; i++)
            for (int j = 0; j < Blocks; j++)
            {
                var block = new BlockPlan
                {
                    i = i, j = j,
                    min = new Vector2(Line(i) + HalfRoad, Line(j) + HalfRoad),
                    max = new Vector2(Line(i + 1) - HalfRoad, Line(j + 1) - HalfRoad),
                    use = special.GetValueOrDefault((i, j), BlockUse.Buildings),
                    district = (int)MathF.Max(MathF.Abs(i - 3.5f), MathF.Abs(j - 3.5f)),
                    cutCorner = CutCorner(i, j),
                };
                if (block.use == BlockUse.Buildings) BuildingLayout.Fill(block, CityRandom.For(seed, i, j, 1));
                plan.blocks.Add(block);
            }
        Furniture.Place(plan);
        Hills(plan);
        return plan;
    }

    /// <summary>The corner blocks lose the corner that the grid's rounded bend passes.</summary>
    static (Vector2, float)? CutCorner(int i, int j)
    {
        bool west = i == 0, east = i == Blocks - 1, south = j == 0, north = j == Blocks - 1;
        if (!((west || east) && (south || north))) return null;
        var node = new Vector2(west ? Line(0) : Line(Lines - 1), south ? Line(0) : Line(Lines - 1));
        var inwards = new Vector2(west ? 1 : -1, south ? 1 : -1);
        return (node + inwards * GridCornerRadius, GridCornerRadius - HalfRoad);
    }

    static void Hills(CityPlan plan)
    {
        foreach (float x in TunnelX) plan.hills.Add(new HillPlan(new Vector2(x, 0f), new Vector2(80f, 100f), 24f, true));
        var r = CityRandom.For(plan.seed, -2, -2);
        // Low hills beyond the ring road close the view where the fog thins; they keep clear of the ring and of
        // the tunnel hills.
        Vector2[] outwards = [new(0, -1), new(1, 0), new(0, 1), new(-1, 0)];
        for (int k = 0; k < 12; k++)
        {
            Vector2 normal = outwards[k % 4], along = new(normal.Y, -normal.X);
            float t = r.Range(-420f, 420f), across = r.Range(45f, 80f);
            if (normal.Y == 0 && MathF.Abs(t) < 190f) continue;
            var centre = normal * (Ring + 30f + across) + along * t;
            var radius = normal.Y == 0 ? new Vector2(across, r.Range(60f, 110f)) : new Vector2(r.Range(60f, 110f), across);
            plan.hills.Add(new HillPlan(centre, radius, r.Range(14f, 32f), false));
        }
    }
}
