/*
 * Runs simulated scenes with the bot at the wheel and judges it by where the car goes. A test
 * registers the scenes, installs the axes and then the bot, loads a scene, steps the host at 60
 * frames a second and measures distances, stops and recoveries. Lanes and OffSegment turn the road
 * graph into line segments and give the car's distance from them. The game keeps state in statics,
 * so GameStatics.Reset runs before and after a test.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.VirtualAxes;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.City;

/// <summary>The bot driver on the loop town's road graph, driving the player's own car through the virtual axes.</summary>
[Collection(GameStatics.Name)]
public class BotDriverTests : IDisposable
{
    readonly GameHost host = TestHosts.Headless();

    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own host. The collection keeps
    /// tests that share these statics from running side by side.
    /// </summary>
    public BotDriverTests() => GameStatics.Reset();

    public void Dispose()
    {
        // The host goes first, so whatever its teardown writes to the statics is cleared by the
        // reset.
        host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The axes and the bot are installed before the scene loads, so they are in place from its
    /// first frame.
    /// </summary>
    BotDriver Start(bool removeTraffic)
    {
        ContentScenes.Register(host);
        DesktopAxes.Install(host);
        BotDriver bot = BotDriver.Install(host, removeTraffic);
        host.scenes.LoadScene("loop");
        return bot;
    }

    [Fact]
    public void Bot_DrivesTheRoadGraphToItsDestinations_OnTheRoad_WithoutTheTraffic()
    {
        BotDriver bot = Start(removeTraffic: true);
        CarController car = host.FindComponent<CarController>()!;
        (Vector3, Vector3)[] lanes = Lanes();
        float travelled = 0f, worstOffLane = 0f;
        Vector3 last = car.transform.position;
        for (int i = 0; i < 45 * 60; i++)
        {
            host.Step(1f / 60f);
            Vector3 at = car.transform.position;
            // Sums the path driven, not the distance from the start, so turns and laps count in
            // full.
            travelled += Vector3.Distance(last, at);
            last = at;
            // Leaves out the first two seconds, then samples twice a second: the distance to the
            // nearest segment, of which the worst is kept.
            if (i > 120 && i % 30 == 0) worstOffLane = MathF.Max(worstOffLane, lanes.Min(l => OffSegment(l, at)));
        }
        Assert.Empty(host.FindComponents<ITrafficCar>());
        Assert.True(travelled > 250f, $"the bot drove only {travelled:F0} m in 45 s");
        Assert.True(bot.destinationsReached >= 1, "the bot reached no destination");
        Assert.True(worstOffLane < 3f, $"the car got {worstOffLane:F1} m from every lane");
    }

    /// <summary>The lanes as segments, with the turns across junctions as straight segments from a lane's end to the next lane's start.</summary>
    (Vector3, Vector3)[] Lanes()
    {
        var segments = new List<(Vector3, Vector3)>();
        foreach (VeltWaypointsContainer piece in host.FindComponents<VeltWaypointsContainer>())
        {
            for (int i = 1; i < piece.waypoints.Count; i++) segments.Add((piece.waypoints[i - 1].position, piece.waypoints[i].position));
            // The lane ends are indexed directly, so a piece with successors, and each successor,
            // must have at least one waypoint.
            foreach (VeltWaypointsContainer next in RoadGraph.Options(piece)) segments.Add((piece.waypoints[^1].position, next.waypoints[0].position));
        }
        return [.. segments];
    }

    static float OffSegment((Vector3 a, Vector3 b) s, Vector3 p)
    {
        Vector3 a = RoadDriving.Flat(s.a), ab = RoadDriving.Flat(s.b) - a, ap = RoadDriving.Flat(p) - a;
        // t is the nearest point's place along the segment, held to 0..1 so that a point past an
        // end is measured to that end. With a at 0, b 10 along x and p at x = 4, z = 3, t is 40 /
        // 100 = 0.4 and the distance is 3. A segment of almost no length counts as a point, which
        // avoids dividing by zero.
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(a + ab * t, RoadDriving.Flat(p));
    }

    [Fact]
    public void Bot_StopsBehindWhatStandsOnItsRoute()
    {
        BotDriver bot = Start(removeTraffic: true);
        CarController car = host.FindComponent<CarController>()!;
        for (int i = 0; i < 60; i++) host.Step(1f / 60f);
        // A wall across the road 30 m down the route.
        Vector3 ahead = car.transform.position + car.transform.forward * 30f;
        var wall = new SceneObject(host, "Wall");
        // The box is 2 high, so raising its centre by 1 puts its foot at the car's height; the
        // car's rotation sets it square across the way.
        wall.transform.SetPositionAndRotation(ahead + new Vector3(0, 1f, 0), car.transform.rotation);
        wall.AddComponent<BoxCollider>().size = new Vector3(12f, 2f, 0.5f);
        float nearest = float.MaxValue;
        for (int i = 0; i < 15 * 60; i++)
        {
            host.Step(1f / 60f);
            // Measured from the car's position to the wall's centre, not between their surfaces,
            // so the gap between them is smaller.
            nearest = MathF.Min(nearest, Vector3.Distance(car.transform.position, wall.transform.position));
        }
        Assert.True(nearest > 3f, $"the car came within {nearest:F1} m of the wall's centre");
        Assert.True(car.car!.velocity.Length() < 1f || bot.recoveries > 0, "the car neither stood nor tried to get free");
    }

    [Fact]
    public void Bot_WedgedOffTheRoad_IsPutBackOnItsLane()
    {
        BotDriver bot = Start(removeTraffic: true);
        CarController car = host.FindComponent<CarController>()!;
        (Vector3, Vector3)[] lanes = Lanes();
        for (int i = 0; i < 60; i++) host.Step(1f / 60f);
        // Boxed in by four walls: neither driving on nor backing up gets the car out.
        Vector3 at = car.transform.position;
        // Offsets are in the car's own frame: walls 4 m ahead and behind, 8 wide, and 3 m to the
        // sides, 8 long, so they meet at the corners and leave no gap.
        foreach (var (offset, size) in new[] { (new Vector3(0, 1, 4), new Vector3(8, 2, 0.5f)), (new Vector3(0, 1, -4), new Vector3(8, 2, 0.5f)),
                     (new Vector3(3, 1, 0), new Vector3(0.5f, 2, 8)), (new Vector3(-3, 1, 0), new Vector3(0.5f, 2, 8)) })
        {
            var wall = new SceneObject(host, "Wall");
            wall.transform.position = at + Vector3.Transform(offset, car.transform.rotation);
            wall.transform.rotation = car.transform.rotation;
            wall.AddComponent<BoxCollider>().size = size;
        }
        for (int i = 0; i < 30 * 60; i++) host.Step(1f / 60f);
        Assert.True(bot.recoveries >= 1, "the bot never tried to get free");
        // A corner of the box is sqrt(9 + 16) = 5 m from its middle, so more than 5 m means
        // outside.
        Assert.True(Vector3.Distance(car.transform.position, at) > 5f, "the car is still in the box");
        Assert.True(lanes.Min(l => OffSegment(l, car.transform.position)) < 3f, "the car is off the road");
    }

    [Fact]
    public void Bot_OnGroundWithoutRoads_DrivesAheadThenLapsClearOfTheStart()
    {
        ContentScenes.Register(host);
        DesktopAxes.Install(host);
        host.services.Register<ILaunchSettings>(new TestLaunchSettings { carName = "Player Car" });
        BotDriver.Install(host);
        host.scenes.LoadScene("track");
        host.Step(1f / 60f);
        CarController car = host.FindComponents<CarController>().First(c => c.isRunning);
        Vector3 start = car.transform.position, ahead = RoadDriving.Flat(car.transform.forward).Normalized();
        float travelled = 0f, farthest = 0f, nearestStartAfterStraight = float.MaxValue;
        Vector3 last = start;
        for (int i = 0; i < 40 * 60; i++)
        {
            host.Step(1f / 60f);
            Vector3 at = car.transform.position;
            travelled += Vector3.Distance(last, at);
            last = at;
            float fromStart = Vector3.Distance(RoadDriving.Flat(at), RoadDriving.Flat(start));
            // The limit checked below is 25 + 34 + 8 = 67 m: the run ahead, the circle's width and
            // some room.
            farthest = MathF.Max(farthest, fromStart);
            // The car starts at distance 0, so its nearest return counts only after 60 m of
            // driving.
            if (travelled > 60f) nearestStartAfterStraight = MathF.Min(nearestStartAfterStraight, fromStart);
        }
        Assert.True(travelled > 150f, $"the bot drove only {travelled:F0} m in 40 s");
        // Round a circle about 34 m across that begins 25 m ahead: never far away, never back at the start.
        Assert.True(farthest < 25f + 2 * 17f + 8f, $"the car got {farthest:F0} m from its start");
        Assert.True(nearestStartAfterStraight > 10f, $"the car came back within {nearestStartAfterStraight:F1} m of its start");
        Assert.True(Vector3.Dot(RoadDriving.Flat(last - start), ahead) > 5f, "the laps are not ahead of the start");
    }

    /// <summary>
    /// A right turn at a city corner where a straight line from one lane's end to the next lane's start crosses the
    /// pavement by a sign post: the bot drives the traffic cars' bend instead, and does not stop for the post.
    /// </summary>
    [Fact]
    public void Bot_TakesACityCornerOnTheBend_PastThePostOnThePavement()
    {
        host.services.Register<ILaunchSettings>(new TestLaunchSettings { carName = "Player Car" });
        ContentScenes.Register(host);
        DesktopAxes.Install(host);
        BotDriver bot = BotDriver.Install(host, removeTraffic: true);
        host.scenes.LoadScene("city");
        CarController car = host.FindComponents<CarController>().First(c => c.name == "Player Car");
        Vector3 start = new(-127f, 0.5f, -142f);
        // The car is moved by hand before the first step, to a street from which the route turns
        // right, towards larger Z.
        car.transform.position = start;
        car.transform.rotation = Quat.Euler(0, -90f, 0);
        for (int i = 0; i < 10 * 60; i++) host.Step(1f / 60f);
        // No recovery means the bot did not get stuck at the post on its way round.
        Assert.Equal(0, bot.recoveries);
        Assert.True(car.transform.position.Z > start.Z + 40f, $"the car is at {car.transform.position}, not 40 m up the street it turned into");
    }

    /// <summary>
    /// Sent to a place beside a lane some 80 m away (as a mission's point at the kerb), the bot takes the lanes there
    /// and stands on it: with the own car on the loop, and with the vehicle-package car the city starts with.
    /// </summary>
    [Theory]
    [InlineData("loop")]
    [InlineData("city")]
    public void Bot_SentToAPlace_DrivesThereAndStandsOnIt(string scene)
    {
        ContentScenes.Register(host);
        DesktopAxes.Install(host);
        BotDriver bot = BotDriver.Install(host, removeTraffic: true);
        host.scenes.LoadScene(scene);
        for (int i = 0; i < 30; i++) host.Step(1f / 60f);
        // The two scenes start with different car components, so only the transform is kept for
        // the measurements.
        Transform car = scene == "loop" ? host.FindComponent<CarController>()!.transform : host.FindComponent<RealisticCarAdapter>()!.transform;
        // Picks the waypoint whose straight-line distance is closest to 80 m, whether nearer or
        // farther; the way by road may be longer.
        Transform near = host.FindComponents<VeltWaypointsContainer>().SelectMany(p => p.waypoints)
            .MinBy(w => MathF.Abs(Vector3.Distance(RoadDriving.Flat(w.position), RoadDriving.Flat(car.position)) - 80f))!;
        Vector3 goal = near.position + near.right * 1.5f;

        bot.DriveTo(goal);
        int frames = 0;
        for (; frames < 60 * 60 && !bot.atGoal; frames++) host.Step(1f / 60f);
        // Two more seconds tell a car that stands at the goal from one that passes through it,
        // since the checks below look at the state after them.
        for (int i = 0; i < 2 * 60; i++) host.Step(1f / 60f);

        Assert.True(bot.atGoal, $"the car is {Vector3.Distance(car.position, goal):F1} m from the goal after 60 s");
        Assert.True(Vector3.Distance(RoadDriving.Flat(car.position), RoadDriving.Flat(goal)) < 3f, $"the car stood {Vector3.Distance(car.position, goal):F1} m from the goal");
        Assert.True(car.GetComponent<RigidBody>()!.velocity.Length() < 0.5f, "the car did not stop at the goal");
    }
}
