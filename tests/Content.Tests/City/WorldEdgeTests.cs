using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content;
using CityDrive.Content.City;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Content.Tests.City;

/// <summary>
/// The city's edge as the game loads it: a car driven flat out at the barrier stays in, and a car found below the
/// ground or beyond the edge is stood on the nearest lane, facing along it.
/// </summary>
[Collection(GameStatics.Name)]
public class WorldEdgeTests
{
    public WorldEdgeTests() => GameStatics.Reset();

    /// <summary>The loaded city with the candidate car of that index chosen and driven; the throttle held throughout.</summary>
    static (GameHost host, RigidBody body, WorldEdge edge) City(int candidate, float throttle)
    {
        var script = new InputScript();
        if (throttle > 0f) script.HoldKey(5, 100000, Key.Up);
        GameHost host = TestHosts.Headless(script);
        CityDrive.Packages.VirtualAxes.DesktopAxes.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene("city");
        host.RunFrames(2, 1f / 60f);
        var chooser = host.FindComponent<ChangeCar>()!;
        chooser.selectedCar = candidate;
        chooser.Play();
        host.RunFrames(2, 1f / 60f);
        return (host, chooser.cars[candidate].GetComponent<RigidBody>()!, host.FindComponent<WorldEdge>()!);
    }

    static void Place(RigidBody body, Vector3 at, float headingDegrees)
    {
        body.position = at;
        body.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// North from the ring road, across open ground (x = 0), onto a hill's slope (x = 144) and at a corner's bend; a
    /// hatchback, the truck and the own car at full throttle for 25 s never cross the barrier's line, and the barrier,
    /// not the put-back rule, keeps them in.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 360f, 0f)]
    [InlineData(0, 144f, 360f, 0f)]
    [InlineData(3, 0f, 360f, 0f)]
    [InlineData(4, 0f, 300f, 0f)]
    [InlineData(4, 144f, 300f, 0f)]
    [InlineData(4, 300f, 300f, 45f)]
    public void ACarDrivenFlatOutAtTheEdge_StaysInside(int candidate, float x, float z, float heading)
    {
        var (host, body, edge) = City(candidate, 1f);
        using var _ = host;
        Place(body, new Vector3(x, 0.4f, z), heading);
        float furthest = float.MinValue;
        for (int i = 0; i < 25 * 60; i++)
        {
            host.Step(1f / 60f);
            furthest = MathF.Max(furthest, edge.Beyond(body.position));
        }
        Assert.True(furthest < 0f, $"{body.name} went {furthest:F1} m past the edge, to {body.position}");
        Assert.Equal(0, edge.putBacks);
        Assert.True(body.position.Y > -1f, $"{body.name} at {body.position}");
    }

    /// <summary>Below the ground, beyond the edge, and lost (not a number): each is put back on the lane nearest it, standing, facing along it.</summary>
    [Theory]
    [InlineData(0, 40f, -12f, 100f)]
    [InlineData(4, 40f, -12f, 100f)]
    [InlineData(0, 30f, 2f, 470f)]
    [InlineData(4, -470f, 0.5f, -200f)]
    public void ACarBelowTheGroundOrBeyondTheEdge_IsPutBackOnTheNearestLane(int candidate, float x, float y, float z)
    {
        var (host, body, edge) = City(candidate, 0f);
        using var _ = host;
        Place(body, new Vector3(x, y, z), 90f);
        host.RunFrames(3, 1f / 60f);
        Assert.Equal(1, edge.putBacks);

        var (lane, waypoint) = Nearest(host, body.position);
        Assert.True(Vector3.Distance(body.position, lane.waypoints[waypoint].position) < 1.5f, $"put at {body.position}");
        Assert.True(Vector3.Dot(body.transform.forward, RoadGraph.DirectionAt(lane, waypoint)) > 0.95f);
        // Nearest to where it was found: no other lane's waypoint lies much nearer to that place.
        Vector3 found = new(x, 0f, z);
        float nearest = host.FindComponents<VeltWaypointsContainer>().SelectMany(p => p.waypoints).Min(w => Vector3.Distance(RoadDriving.Flat(w.position), found));
        Assert.InRange(Vector3.Distance(RoadDriving.Flat(body.position), found), nearest - 1f, nearest + 12f);

        host.RunFrames(120, 1f / 60f);
        Assert.Equal(1, edge.putBacks);
        Assert.InRange(body.position.Y, -0.2f, 1.5f);
        Assert.True(body.transform.up.Y > 0.95f, $"up {body.transform.up}");
    }

    static (VeltWaypointsContainer piece, int waypoint) Nearest(GameHost host, Vector3 at) =>
        host.FindComponents<VeltWaypointsContainer>()
            .SelectMany(p => Enumerable.Range(0, p.waypoints.Count).Select(i => (p, i)))
            .MinBy(t => Vector3.Distance(t.p.waypoints[t.i].position, at));

    /// <summary>Every place a mission or a parking bay uses lies inside the edge, clear of the barrier.</summary>
    [Fact]
    public void EveryPlaceOfThePlan_LiesInsideTheEdge()
    {
        var plan = CityPlan.For(CityPlan.DefaultSeed);
        var edge = new WorldEdge { halfSize = CityEdge.HalfSize, cornerRadius = CityEdge.CornerRadius };
        Assert.All(plan.missionPlaces.Concat(plan.parkingPlaces), p => Assert.True(edge.Beyond(p.position) < -3f, $"{p.position}"));
    }
}
