using System.Numerics;
using CityDrive.Game;
using Xunit;

namespace Game.Tests.City;

/// <summary>
/// Routes over a small road graph: a 100 m square of four roads (junctions 0..3 from the south-west corner, counter-
/// clockwise), a spur east from junction 1, and a road of its own far away that nothing joins.
/// </summary>
public class RoadRouteTests
{
    static readonly Vector2 East = Vector2.UnitX, West = -Vector2.UnitX;

    static readonly List<RoadLine> Roads =
    [
        Road(0, 1, new(0, 0), new(100, 0)),
        Road(1, 2, new(100, 0), new(100, 100)),
        Road(2, 3, new(100, 100), new(50, 100), new(0, 100)),
        Road(3, 0, new(0, 100), new(0, 0)),
        Road(1, 4, new(100, 0), new(300, 0)),
        Road(5, 6, new(500, 500), new(600, 500)),
    ];

    static RoadLine Road(int from, int to, params Vector2[] centre) => new() { from = from, to = to, centre = centre };

    [Theory]
    // Facing east from near the south-west corner, the way ahead round the east side wins, though it is longer.
    [InlineData(10, 0, 1, 0, 100, 90, 180f, 100f, 0f)]
    // Facing west to the same goal, turning round would cost more than the west side's way: up the west road,
    // along the north road and down the east road.
    [InlineData(10, 0, -1, 0, 100, 90, 220f, 0f, 100f)]
    // Off the road, the route starts at the road's nearest point and ends at the point nearest the goal.
    [InlineData(50, -6, 1, 0, 104, 50, 100f, 100f, 0f)]
    // Onto the spur and along it.
    [InlineData(0, 50, 0, -1, 250, 3, 300f, 100f, 0f)]
    public void Find_TakesTheShortestWay_CountingATurnAround(float sx, float sy, float hx, float hy, float gx, float gy, float length, float viaX, float viaY)
    {
        List<Vector2> route = RoadRoute.Find(Roads, new(sx, sy), new(hx, hy), new(gx, gy));

        Assert.Equal(length, RoadRoute.Length(route), 0.5f);
        Assert.Contains(route, p => Vector2.Distance(p, new(viaX, viaY)) < 0.01f);
        // Every step of the route runs along a road.
        for (int i = 0; i + 1 < route.Count; i++)
        {
            Vector2 middle = (route[i] + route[i + 1]) / 2;
            Assert.True(Roads.Min(r => RoadRoute.Locate(r.centre, middle).distance) < 0.01f, $"step {i} leaves the roads");
        }
    }

    [Fact]
    public void Find_OnOneRoad_GoesStraightAlongIt_EitherWay()
    {
        Assert.Equal([new(20, 0), new(80, 0)], RoadRoute.Find(Roads, new(20, 0), East, new(80, 0)));
        Assert.Equal([new(80, 0), new(20, 0)], RoadRoute.Find(Roads, new(80, 0), East, new(20, 0)));
    }

    [Fact]
    public void Find_WithoutAWay_OrWithoutRoads_IsEmpty()
    {
        Assert.Empty(RoadRoute.Find(Roads, new(10, 0), East, new(550, 498)));
        Assert.Empty(RoadRoute.Find([], new(10, 0), East, new(50, 0)));
        Assert.Empty(RoadRoute.Find([Road(0, 1, new Vector2(5, 5))], new(10, 0), East, new(50, 0)));
    }

    [Fact]
    public void Guide_SearchesOnce_WhileTheCarFollows_AndAgainWhenItLeaves()
    {
        var guide = new RouteGuide(Roads);
        Vector2 goal = new(100, 80);

        Assert.True(guide.Update(new(10, 0), East, goal));
        Assert.Equal(1, guide.searches);
        Assert.Equal(new Vector2(10, 0), guide.points[0]);
        Assert.Equal(goal, guide.points[^1]);

        // Following the route: no new search, and the passed part is gone.
        Assert.False(guide.Update(new(60, 2), East, goal));
        Assert.Equal(1, guide.searches);
        Assert.Equal(new Vector2(60, 2), guide.points[0]);
        Assert.DoesNotContain(guide.points.Skip(1), p => p.X < 60);
        Assert.Equal(40f + 80f, RoadRoute.Length(guide.points), 0.5f);
        Assert.True(Vector2.Distance(new(85, 0.75f), guide.Ahead()!.Value) < 0.3f, $"the arrow points at {guide.Ahead()}");

        // Off the route (inside the square, 40 m from any road): a new route from where the car is.
        Assert.True(guide.Update(new(60, 40), West, goal));
        Assert.Equal(2, guide.searches);
        Assert.Equal(new Vector2(60, 40), guide.points[0]);

        // A new destination searches again; arriving ends the route; no destination, no route.
        Assert.True(guide.Update(new(60, 40), West, new(0, 50)));
        Assert.Equal(3, guide.searches);
        Assert.False(guide.Update(new(2, 52), West, new(0, 50)));
        Assert.Empty(guide.points);
        Assert.Null(guide.Ahead());
        Assert.False(guide.Update(new(2, 52), West, null));
        Assert.Empty(guide.points);
    }
}
