using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.City;

/// <summary>The road graph and the driving rules every road follower shares (traffic cars and the bot driver).</summary>
[Collection(GameStatics.Name)]
public class RoadGraphTests : IDisposable
{
    readonly GameHost host = TestHosts.Headless();

    public void Dispose() => host.Dispose();

    VeltWaypointsContainer Piece(string name, float x) => Roads.Piece(host, name, null, new Vector3(x, 0, 0), new Vector3(x, 0, 10));

    static void Link(VeltWaypointsContainer from, params VeltWaypointsContainer[] to) => from.nextWay.AddRange(to.Select(p => p.sceneObject));

    [Fact]
    public void Route_TakesTheFewestPieces_AndIsNullWhenTheGoalCannotBeReached()
    {
        var (a, b, c, d, e) = (Piece("A", 0), Piece("B", 10), Piece("C", 20), Piece("D", 30), Piece("E", 40));
        foreach (var p in new[] { a, b, c, d, e }) p.sceneObject.SetActive(true);
        Link(a, b, d);
        Link(b, c);
        Link(c, a);       // a loop back must not make the search run round
        Link(d, c);
        Link(e, a);       // E leads into the graph, nothing leads to E

        Assert.Equal(["A", "B", "C"], RoadGraph.Route(a, c)!.Select(p => p.name));
        Assert.Equal(["A"], RoadGraph.Route(a, a)!.Select(p => p.name));
        Assert.Null(RoadGraph.Route(a, e));

        // A switched-off piece is no way on.
        b.sceneObject.SetActive(false);
        Assert.Equal(["A", "D", "C"], RoadGraph.Route(a, c)!.Select(p => p.name));
    }

    [Fact]
    public void NearestAhead_JoinsOnlyLanesThatRunTheCarsWay()
    {
        var north = Roads.Piece(host, "North", null, new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20));
        var south = Roads.Piece(host, "South", null, new Vector3(3, 0, 20), new Vector3(3, 0, 10), new Vector3(3, 0, 0));
        var (piece, waypoint) = RoadGraph.NearestAhead([north, south], new Vector3(2.5f, 0, 9), Vector3.UnitZ)!.Value;
        Assert.Equal(("North", 1), (piece.name, waypoint));
        Assert.Equal("South", RoadGraph.NearestAhead([north, south], new Vector3(0, 0, 9), -Vector3.UnitZ)!.Value.piece.name);
        Assert.Null(RoadGraph.NearestAhead([north], Vector3.Zero, Vector3.UnitX));
    }

    [Theory]
    [InlineData(0f, 10f, 0f)]        // straight ahead: no steering
    [InlineData(2f, 8f, 1f)]         // ahead to the right: steer right
    [InlineData(-2f, 8f, -1f)]
    [InlineData(5f, -5f, 1f)]        // behind to the right: as hard right as abeam, not less
    public void SteerDegrees_TurnsTowardsThePointAndStaysWithinTheLimit(float x, float z, float sign)
    {
        float deg = RoadDriving.SteerDegrees(new Vector3(x, 0, z), 10f, 2.6f, 30f);
        Assert.Equal(sign, MathF.Sign(deg));
        Assert.InRange(MathF.Abs(deg), 0f, 30f);
        if (z < 0) Assert.Equal(RoadDriving.SteerDegrees(new Vector3(x, 0, 0), 10f, 2.6f, 30f), deg, 3);
    }

    [Fact]
    public void CurveSpeed_IsUnlimitedOnAStraight_AndFollowsTheRadiusInABend()
    {
        var straight = Enumerable.Range(0, 10).Select(i => new Vector3(0, 0, i * 5f)).ToList();
        Assert.Equal(float.MaxValue, RoadDriving.CurveSpeed(straight, 2.5f, 2.5f));

        // A circle of radius 20 from the car's point: the bend's speed is sqrt(a / k) = sqrt(2.5 * 20).
        var bend = Enumerable.Range(0, 12).Select(i => new Vector3(20f * MathF.Cos(i * 0.2f), 0, 20f * MathF.Sin(i * 0.2f))).ToList();
        float v = RoadDriving.CurveSpeed(bend, 2.5f, 2.5f);
        Assert.InRange(v, MathF.Sqrt(50f), MathF.Sqrt(50f + 2f * 2.5f * 4.1f));
        Assert.Equal(1f / 20f, RoadDriving.Curvature(bend[0], bend[1], bend[2]), 3);
    }
}
