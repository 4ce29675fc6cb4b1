/*
 * Plans the buildings of a city block: where each stands, its kind, height, colours and podium.
 * Fill cuts the block's zone into lots with the recursive Split, trims each lot by random gaps and
 * has Building turn what is left into a BuildingPlan, which BuildingMeshes later makes into walls,
 * roofs and collision boxes. The choices draw on the one CityRandom passed down, so adding,
 * removing or reordering a draw changes the buildings planned after it.
 */
using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Content.City;

/// <summary>
/// Splits a block's zone into lots and puts one building on each: towers downtown, offices and flats around
/// them, shops, houses and sheds at the edge. Heights fall with the district and vary lot to lot.
/// </summary>
static class BuildingLayout
{
    static readonly Color[] glass = [new(0.55f, 0.66f, 0.76f), new(0.45f, 0.62f, 0.66f), new(0.66f, 0.58f, 0.47f), new(0.40f, 0.45f, 0.54f), new(0.74f, 0.76f, 0.80f)];
    static readonly Color[] concrete = [new(0.74f, 0.72f, 0.67f), new(0.63f, 0.63f, 0.65f), new(0.80f, 0.76f, 0.68f), new(0.86f, 0.86f, 0.83f), new(0.58f, 0.56f, 0.53f)];
    static readonly Color[] brick = [new(0.62f, 0.33f, 0.25f), new(0.71f, 0.43f, 0.31f), new(0.83f, 0.73f, 0.57f), new(0.89f, 0.83f, 0.69f),
                                     new(0.60f, 0.70f, 0.78f), new(0.86f, 0.61f, 0.51f), new(0.62f, 0.62f, 0.47f), new(0.52f, 0.28f, 0.22f)];
    static readonly Color[] shop = [new(0.86f, 0.79f, 0.62f), new(0.66f, 0.76f, 0.71f), new(0.91f, 0.66f, 0.46f), new(0.90f, 0.90f, 0.88f), new(0.78f, 0.55f, 0.55f)];
    static readonly Color[] house = [new(0.92f, 0.90f, 0.85f), new(0.91f, 0.83f, 0.56f), new(0.70f, 0.80f, 0.86f), new(0.72f, 0.79f, 0.66f), new(0.88f, 0.74f, 0.66f)];
    static readonly Color[] shed = [new(0.56f, 0.61f, 0.66f), new(0.70f, 0.64f, 0.52f), new(0.50f, 0.55f, 0.50f)];
    static readonly Color[] tiles = [new(0.55f, 0.22f, 0.16f), new(0.45f, 0.30f, 0.22f), new(0.32f, 0.33f, 0.36f), new(0.62f, 0.35f, 0.24f)];
    static readonly Color flatRoof = new(0.36f, 0.36f, 0.38f);

    /// <summary>
    /// Appends to block.buildings without clearing it, so a second call on the same block would put
    /// new buildings over the old.
    /// </summary>
    public static void Fill(BlockPlan block, CityRandom r)
    {
        var (min, max) = block.zone;
        float largest = block.district switch { 0 => 28f, 1 => 26f, 2 => 20f, _ => 17f };
        var lots = new List<(Vector2 min, Vector2 max)>();
        Split(min, max, largest, r, lots);
        foreach (var (a, b) in lots)
        {
            // Gaps between buildings: alleys and yards.
            Vector2 lo = a + new Vector2(r.Range(0.4f, 1.6f), r.Range(0.4f, 1.6f));
            Vector2 hi = b - new Vector2(r.Range(0.4f, 1.6f), r.Range(0.4f, 1.6f));
            // A lot can end up too narrow: an 18 m side cut at 0.36 gives 6.5 m, and gaps of 1.6 m
            // at both ends leave 3.3 m. Such a lot stays empty.
            if (hi.X - lo.X < 6f || hi.Y - lo.Y < 6f) continue;
            block.buildings.Add(Building(block.district, lo, hi, r));
        }
    }

    /// <summary>Halves a lot across its longer side, off centre, until both sides are below the district's largest.</summary>
    static void Split(Vector2 min, Vector2 max, float largest, CityRandom r, List<(Vector2, Vector2)> lots)
    {
        Vector2 size = max - min;
        bool alongX = size.X >= size.Y;
        float side = alongX ? size.X : size.Y;
        // Testing the longer side covers both. The 18 m floor matters only in the outer districts,
        // whose largest is 17: there a 17.5 m side is kept whole.
        if (side <= largest || side < 18f)
        {
            lots.Add((min, max));
            return;
        }
        // Rounds the cut to half a metre: 31 m at 0.41 is 12.71, which becomes 12.5 and leaves
        // 18.5. Both parts are shorter than the side, so the recursion ends.
        float cut = MathF.Round(side * r.Range(0.36f, 0.64f) * 2f) / 2f;
        if (alongX)
        {
            Split(min, new Vector2(min.X + cut, max.Y), largest, r, lots);
            Split(new Vector2(min.X + cut, min.Y), max, largest, r, lots);
        }
        else
        {
            Split(min, new Vector2(max.X, min.Y + cut), largest, r, lots);
            Split(new Vector2(min.X, min.Y + cut), max, largest, r, lots);
        }
    }

    static BuildingPlan Building(int district, Vector2 min, Vector2 max, CityRandom r)
    {
        // One draw is held against rising limits, so each share is the gap between two of them: in
        // district 1, 0.4 is past the tower's 0.25 but under 0.6, giving an office.
        float u = r.Value();
        BuildingKind kind = district switch
        {
            0 => u < 0.7f ? BuildingKind.Tower : BuildingKind.Office,
            1 => u < 0.25f ? BuildingKind.Tower : u < 0.6f ? BuildingKind.Office : BuildingKind.Apartment,
            2 => u < 0.6f ? BuildingKind.Apartment : u < 0.85f ? BuildingKind.Shop : BuildingKind.Office,
            _ => u < 0.5f ? BuildingKind.House : u < 0.8f ? BuildingKind.Shop : BuildingKind.Warehouse,
        };
        float height = kind switch
        {
            BuildingKind.Tower => district == 0 ? r.Range(48f, 115f) : r.Range(36f, 62f),
            BuildingKind.Office => district <= 1 ? r.Range(24f, 50f) : r.Range(14f, 26f),
            BuildingKind.Apartment => district <= 1 ? r.Range(18f, 36f) : r.Range(11f, 24f),
            BuildingKind.Shop => r.Range(6.4f, 13f),
            BuildingKind.House => r.Range(6.4f, 9.6f),
            _ => r.Range(6f, 9f),
        };
        // Whole floors, at least one, because BuildingMeshes divides the height by FloorHeight
        // again to count the rows of windows.
        height = MathF.Max(1, MathF.Round(height / BuildingPlan.FloorHeight)) * BuildingPlan.FloorHeight;
        Color wall = kind switch
        {
            BuildingKind.Tower => r.Pick(glass),
            BuildingKind.Office => r.Pick(concrete),
            BuildingKind.Apartment => r.Pick(brick),
            BuildingKind.Shop => r.Pick(shop),
            BuildingKind.House => r.Pick(house),
            _ => r.Pick(shed),
        };
        // A little variation so two neighbours of one colour still read as two buildings.
        float shade = r.Range(0.92f, 1.06f);
        // The cap keeps channels within 1 if brighter colours are added; the brightest now, 0.92,
        // reaches only about 0.98 at the top shade.
        wall = new Color(MathF.Min(1, wall.r * shade), MathF.Min(1, wall.g * shade), MathF.Min(1, wall.b * shade));
        // Houses and warehouses take tile colours because BuildingMeshes gives just these two
        // kinds a pitched roof.
        Color roof = kind is BuildingKind.House or BuildingKind.Warehouse ? r.Pick(tiles) : CityLooks.Shade(flatRoof, r.Range(0.85f, 1.15f));
        // The setback comes off both sides, up to 9 m in all, so a footprint over 16 m still
        // leaves the upper tower more than 7 m. Zero floors means no podium to BuildingMeshes.
        int podium = kind == BuildingKind.Tower && MathF.Min(max.X - min.X, max.Y - min.Y) > 16f ? r.Range(2, 5) : 0;
        float setback = podium > 0 ? r.Range(2.5f, 4.5f) : 0f;
        // The building's own seed lets BuildingMeshes draw windows and roof plant without touching
        // this sequence.
        return new BuildingPlan(min, max, height, kind, wall, roof, podium, setback, r.NextULong());
    }
}
