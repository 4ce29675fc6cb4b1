/*
 * Checks a generated city plan as plain data, without loading a scene. The tests share one plan
 * for the default seed and only read it, so their order does not matter. Placement is tested on
 * the ground plane, where a Vector2's Y is the world's Z, with helpers that measure from road
 * centre lines to points and rectangles. Reachability is tested by treating each direction of a
 * road as a lane and searching the graph the junctions make of them.
 */
using System.Numerics;
using CityDrive.Content.City;
using CityDrive.Content.Geometry;
using Xunit;
using static CityDrive.Content.City.CityLayout;

namespace Content.Tests.City;

/// <summary>The generated city's plan: the same every time from its seed, and nothing stands where it must not.</summary>
public class CityPlanTests
{
    static readonly CityPlan plan = CityPlan.For(CityPlan.DefaultSeed);

    [Fact]
    public void ASeed_GivesTheSameCity_AndAnotherSeedAnotherOne()
    {
        // Lists buildings and props in plan order, so the same items in another order count as
        // another city.
        static string Summary(CityPlan p) => string.Join(";", p.blocks.SelectMany(b => b.buildings).Select(b => $"{b.min}{b.max}{b.height}{b.kind}{b.wall}"))
            + string.Join(";", p.props.Select(x => $"{x.kind}{x.position}{x.heading}"));
        Assert.Equal(Summary(plan), Summary(CityPlan.Generate(CityPlan.DefaultSeed)));
        Assert.NotEqual(Summary(plan), Summary(CityPlan.Generate(CityPlan.DefaultSeed + 1)));
    }

    [Fact]
    public void TheCity_HasTheGridRingTunnelsAndVarietyItPromises()
    {
        Assert.Equal(Blocks * Blocks, plan.blocks.Count);
        Assert.Contains(plan.roads.roads, r => r.kind == RoadKind.Ring);
        Assert.Equal(2, plan.hills.Count(h => h.tunnel));
        // Bends: roads whose centre line turns.
        Assert.True(plan.roads.roads.Count(r => Turn(r.centre) > 80f) >= 8);
        var buildings = plan.blocks.SelectMany(b => b.buildings).ToList();
        Assert.True(buildings.Select(b => b.kind).Distinct().Count() >= 5);
        Assert.True(buildings.Max(b => b.height) > 80f && buildings.Min(b => b.height) < 10f);
        Assert.True(plan.parkingPlaces.Count >= 2 && plan.missionPlaces.Count >= 12);
    }

    [Fact]
    public void NoBuilding_StandsOnARoadOrInAnotherOrOutsideItsBlock()
    {
        foreach (var block in plan.blocks)
        {
            var (zmin, zmax) = block.zone;
            for (int k = 0; k < block.buildings.Count; k++)
            {
                var b = block.buildings[k];
                Assert.True(b.min.X >= zmin.X && b.min.Y >= zmin.Y && b.max.X <= zmax.X && b.max.Y <= zmax.Y, $"{block.name}: a building leaves its zone");
                // Buildings must clear the pavement as well as the carriageway; props, checked
                // further down, need only clear the carriageway and so may stand on the pavement.
                foreach (var road in plan.roads.roads)
                    Assert.True(DistanceToRect(road.centre, b.min, b.max) > HalfRoad + Pavement, $"{block.name}: a building stands on {road.name}");
                for (int o = k + 1; o < block.buildings.Count; o++)
                {
                    var c = block.buildings[o];
                    // Two rectangles are apart when a gap separates them on either axis. Touching
                    // counts as apart: one ending at X 10 and another starting at X 10 pass.
                    bool apart = b.max.X <= c.min.X || c.max.X <= b.min.X || b.max.Y <= c.min.Y || c.max.Y <= b.min.Y;
                    Assert.True(apart, $"{block.name}: buildings {k} and {o} interpenetrate");
                }
            }
        }
    }

    [Fact]
    public void NoProp_StandsOnACarriagewayOrInABuilding_AndNoHillCoversARoad()
    {
        var buildings = plan.blocks.SelectMany(b => b.buildings).ToList();
        foreach (var prop in plan.props)
        {
            var p = new Vector2(prop.position.X, prop.position.Z);
            foreach (var road in plan.roads.roads)
                Assert.True(Distance(road.centre, p) > HalfRoad, $"{prop.kind} at {p} stands on {road.name}");
            Assert.DoesNotContain(buildings, b => p.X > b.min.X && p.X < b.max.X && p.Y > b.min.Y && p.Y < b.max.Y);
        }
        foreach (var road in plan.roads.roads)
            foreach (var p in Polyline.Subdivide(road.centre, 5f))
                foreach (var hill in plan.hills)
                    Assert.False(hill.Covers(p), $"a hill covers {road.name} at {p}");
    }

    /// <summary>Every lane can be reached from every other by turning at junctions (no U-turns): no dead ends, no islands.</summary>
    [Fact]
    public void EveryLane_ReachesEveryOtherLane()
    {
        // Road r gives lanes 2r (forward) and 2r + 1 (backward), so road 3 has lanes 6 and 7; the
        // searches below work on these indices.
        var lanes = plan.roads.roads.SelectMany(r => new[] { (road: r, forward: true), (road: r, forward: false) }).ToList();
        RoadNode End((RoadChain road, bool forward) l) => l.forward ? l.road.to : l.road.from;
        RoadNode Start((RoadChain road, bool forward) l) => l.forward ? l.road.from : l.road.to;
        // The ways on from lane i start at the node where it ends. Leaving out its own road is
        // what rules out a U-turn.
        List<int> Next(int i) => lanes.Select((l, k) => (l, k))
            .Where(x => Start(x.l) == End(lanes[i]) && x.l.road != lanes[i].road).Select(x => x.k).ToList();
        var seen = new HashSet<int> { 0 };
        var queue = new Queue<int>([0]);
        // A lane is queued only when first seen, so the search ends although the streets form
        // loops.
        while (queue.Count > 0)
            foreach (int n in Next(queue.Dequeue()))
                if (seen.Add(n)) queue.Enqueue(n);
        Assert.Equal(lanes.Count, seen.Count);
        // And back: every lane leads to lane 0, so the graph is one strongly connected piece.
        Assert.All(Enumerable.Range(0, lanes.Count), i => Assert.True(Reaches(i, 0, Next), $"{lanes[i].road.name} cannot get back"));
    }

    static bool Reaches(int from, int to, Func<int, List<int>> next)
    {
        var seen = new HashSet<int> { from };
        var queue = new Queue<int>([from]);
        while (queue.Count > 0)
        {
            int at = queue.Dequeue();
            if (at == to) return true;
            foreach (int n in next(at)) if (seen.Add(n)) queue.Enqueue(n);
        }
        return false;
    }

    /// <summary>
    /// Degrees between the first and last segments' headings, from 0 to 180: east then north gives
    /// 90, but an S-bend that regains its heading gives 0. Rounding can push the dot product just
    /// past 1, where Acos would return NaN, hence the clamp.
    /// </summary>
    static float Turn(List<Vector2> path)
    {
        Vector2 a = Vector2.Normalize(path[1] - path[0]), b = Vector2.Normalize(path[^1] - path[^2]);
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
    }

    static float Distance(List<Vector2> path, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 1; i < path.Count; i++)
        {
            Vector2 a = path[i - 1], d = path[i] - a;
            // t is the nearest point's share of the segment. From (0,0) to (10,0), point (4,3)
            // gives 40/100 = 0.4 and distance 3; (13,4) gives 1.3, clamped to 1, and distance 5.
            // The floor on the divisor keeps a zero-length segment from dividing by zero.
            float t = Math.Clamp(Vector2.Dot(p - a, d) / MathF.Max(d.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + d * t));
        }
        return best;
    }

    /// <summary>The least distance from a road's centre line to a rectangle (0 when the line crosses it).</summary>
    static float DistanceToRect(List<Vector2> path, Vector2 min, Vector2 max)
    {
        float best = float.MaxValue;
        foreach (var p in Polyline.Subdivide(path, 1f))
        {
            // Clamping gives the rectangle's point nearest to p, or p itself when inside, hence
            // distance 0. For a rectangle from (0,0) to (10,10), (13,14) clamps to (10,10), 5
            // away.
            Vector2 q = Vector2.Clamp(p, min, max);
            best = MathF.Min(best, Vector2.Distance(p, q));
        }
        return best;
    }
}
