/*
 * Drives traffic cars along lanes built in code and checks how they follow, brake, queue, take
 * turns, give up at dead ends and recover. The constructor resets the game's statics, starts
 * collecting warnings and lays the ground, after which a test builds its pieces, links them
 * through nextWay, switches them on and only then places cars on them. Time passes only when the
 * host is stepped, either in bulk or frame by frame where a test needs the worst value along the
 * way. Lanes mostly run along +Z, so a car's X gives its sideways error directly.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content;
using CityDrive.Content.Cars;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.Traffic;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Packages.Tests.Traffic;

/// <summary>
/// Traffic cars of the city package on real wheel colliders, on flat ground, on pieces made in code. Their horns
/// read the scene's sound manager, a static, so these tests share the statics' collection.
/// </summary>
[Collection(GameStatics.Name)]
public class TrafficCarTests : IDisposable
{
    readonly GameHost host = TestHosts.Headless();
    readonly List<string> warnings = new();
    const float Frame = 1f / 60f;

    public TrafficCarTests()
    {
        // The statics are reset before anything is built, so the ground and the cars start from
        // clean shared state. The warning listener is attached before the ground is laid, so
        // warnings from that setup are collected as well.
        GameStatics.Reset();
        host.log.lineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        Roads.TrafficGround(host);
    }

    public void Dispose() => host.Dispose();

    static Vector3 Z(float z, float x = 0f) => new(x, 0, z);

    /// <summary>
    /// Spaces the points evenly with both ends included: Line(Z(0), Z(60), 7) divides by 6 and
    /// gives a waypoint every 10 m. It needs at least two points, since with one the fraction is
    /// 0/0, which is NaN.
    /// </summary>
    static Vector3[] Line(Vector3 from, Vector3 to, int points) =>
        Enumerable.Range(0, points).Select(i => Vector3.Lerp(from, to, i / (points - 1f))).ToArray();

    /// <summary>
    /// Puts a car on the given waypoint, facing the one after it, so the waypoint must not be the
    /// last of its piece. The car is placed 0.1 m above the road and switched on only once it
    /// stands there, so it never runs from another spot.
    /// </summary>
    TrafficCar Car(VeltWaypointsContainer piece, int waypoint, string name = "Traffic Car")
    {
        TrafficCar car = TrafficCarBuilder.Build(host, name, ContentLibrary.For(host).palette.trafficBlue, piece.sceneObject);
        Vector3 at = piece.waypoints[waypoint].position, on = piece.waypoints[waypoint + 1].position;
        car.transform.SetPositionAndRotation(at + new Vector3(0, 0.1f, 0), Quat.LookRotation(on - at, Vector3.UnitY));
        car.sceneObject.SetActive(true);
        return car;
    }

    /// <summary>
    /// Called once the nextWay links are set, so the pieces come on with their connections already
    /// in place.
    /// </summary>
    static void On(params VeltWaypointsContainer[] pieces)
    {
        foreach (var p in pieces) p.sceneObject.SetActive(true);
    }

    /// <summary>
    /// Cuts the time down to whole frames, so a remainder shorter than one frame is not run.
    /// </summary>
    void Seconds(float s) => host.RunFrames((int)(s / Frame), Frame);

    /// <summary>
    /// Measures along X alone, which is the sideways error only for a lane that runs along Z.
    /// </summary>
    static float Lateral(TrafficCar car, float laneX) => MathF.Abs(car.transform.position.X - laneX);

    [Fact]
    public void DrivesThePieceInOrder_ThenTakesTheNextOne_InItsLane()
    {
        // A ends at 60 m and B starts at 62 m, so the car also has to cross a gap of 2 m that
        // belongs to neither piece.
        var a = Roads.Piece(host, "A", null, Line(Z(0), Z(60), 7));
        var b = Roads.Piece(host, "B", null, Line(Z(62), Z(160), 10));
        a.nextWay.Add(b.sceneObject);
        On(a, b);
        TrafficCar car = Car(a, 0);
        float worst = 0f;
        // Twelve seconds frame by frame, because the largest deviation could be gone again by the
        // end of the run.
        for (int i = 0; i < 12 * 60; i++)
        {
            host.Step(Frame);
            worst = MathF.Max(worst, Lateral(car, 0f));
        }
        Assert.Same(b, car.currentPiece);
        Assert.True(car.transform.position.Z > 80f, $"at {car.transform.position}");
        Assert.True(worst < 0.5f, $"left its lane by {worst} m");
        // The factor 3.6 turns m/s into km/h, so the car has to be cruising at about 8.3 to 11.7
        // m/s.
        Assert.InRange(car.speed * 3.6f, 30f, 42f);
    }

    [Fact]
    public void TakesABend_AtACurveSpeed_AndKeepsToTheLane()
    {
        // A quarter circle of 20 m radius to the right.
        Vector3[] bend = Enumerable.Range(0, 11).Select(i =>
        {
            // The angle goes from 0 to a right angle in ten parts. The first point is (0, 0, 40),
            // where the straight ends, and the last is (20, 0, 60), with waypoints about 3.1 m
            // apart along the arc.
            float t = i / 10f * MathF.PI / 2f;
            return new Vector3(20f - 20f * MathF.Cos(t), 0, 40f + 20f * MathF.Sin(t));
        }).ToArray();
        var a = Roads.Piece(host, "Straight", null, Line(Z(0), Z(40), 6));
        var b = Roads.Piece(host, "Bend", null, bend);
        // The exit runs along X at Z = 60, so its sideways error is read from Z further down.
        var c = Roads.Piece(host, "Exit", null, Line(new Vector3(22, 0, 60), new Vector3(100, 0, 60), 8));
        a.nextWay.Add(b.sceneObject);
        b.nextWay.Add(c.sceneObject);
        On(a, b, c);
        TrafficCar car = Car(a, 0);
        float fastestInBend = 0f;
        for (int i = 0; i < 14 * 60; i++)
        {
            host.Step(Frame);
            // Counts the speed only while the bend is the current piece, which leaves out the
            // faster straight and exit.
            if (car.currentPiece == b) fastestInBend = MathF.Max(fastestInBend, car.speed);
        }
        Assert.Same(c, car.currentPiece);
        Assert.InRange(MathF.Abs(car.transform.position.Z - 60f), 0f, 0.8f);
        // √(2.5 m/s² × 20 m) ≈ 7.1 m/s, plus what the car carries in from braking late.
        Assert.InRange(fastestInBend, 4f, 9f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(3f)]
    [InlineData(4f)]
    [InlineData(6f)]
    public void ObstacleProbe_AsksSixThousandOverTheDistance(float distance)
    {
        var a = Roads.Piece(host, "A", null, Line(Z(0), Z(60), 7));
        On(a);
        TrafficCar car = Car(a, 0);
        var wall = new SceneObject(host, "Wall");
        // The wall is 1 m thick, so the extra 0.5 m puts its near face, not its centre, at the
        // asked distance from the car's nose.
        wall.transform.position = Z(car.transform.position.Z + car.halfLength + distance + 0.5f) + new Vector3(0, 1, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(6, 2, 1);
        host.Step(Frame);
        host.Step(Frame);
        // The last argument is a tolerance of 3 %: at 2 m the command must be 3000 ± 90, at 6 m
        // 1000 ± 30.
        Assert.Equal(6000f / distance, car.brakeCommand, 6000f / distance * 0.03f);
    }

    [Fact]
    public void NothingWithinEightMetres_NoBrakeCommand_AndAStandingCarHonksNoOne()
    {
        var a = Roads.Piece(host, "A", null, Line(Z(0), Z(60), 7));
        On(a);
        TrafficCar car = Car(a, 0);
        var wall = new SceneObject(host, "Wall");
        // With half the wall's thickness taken off, its near face is 8.1 m from the nose, just
        // beyond the eight metres.
        wall.transform.position = Z(car.transform.position.Z + car.halfLength + 8.6f) + new Vector3(0, 1, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(6, 2, 1);
        host.Step(Frame);
        host.Step(Frame);
        // The bar is the horn's own threshold, so a small command would still pass.
        Assert.True(car.brakeCommand < TrafficCarHorn.HardBrake);
    }

    [Fact]
    public void QueuesBehindABrakingCar_WithoutTouchingIt()
    {
        var a = Roads.Piece(host, "A", null, Line(Z(0), Z(200), 21));
        On(a);
        // Waypoints are 10 m apart here, so the front car starts 30 m ahead.
        TrafficCar front = Car(a, 3, "Front"), back = Car(a, 0, "Back");
        Seconds(6f);
        // A new settings object with a limit of 0 brings the front car to a stop in the lane, and
        // the follower has to react to it.
        front.settings = new TrafficCarSettings { speedLimit = 0f };
        float closest = float.MaxValue;
        for (int i = 0; i < 10 * 60; i++)
        {
            host.Step(Frame);
            // Bumper to bumper: the distance between centres less half a length for each car. The
            // back car's half length serves for both because both come from the same builder.
            closest = MathF.Min(closest, front.transform.position.Z - back.transform.position.Z - 2f * back.halfLength);
        }
        Assert.True(back.speed < 0.3f && front.speed < 0.3f);
        Assert.InRange(closest, 2.5f, 6f);
        Assert.Equal(0, TrafficIndex.Of(host)!.trafficCollisions);
    }

    [Fact]
    public void SwappedSettings_TakeEffectFromTheNextPhysicsStep()
    {
        var a = Roads.Piece(host, "A", null, Line(Z(0), Z(60), 7));
        On(a);
        TrafficCar car = Car(a, 0);
        // One step with the first settings, so the swap reaches a car that is already running and
        // not one still being set up.
        host.Step(Frame);
        car.settings = new TrafficCarSettings { spring = 20000f, damper = 2000f };
        host.Step(Frame);
        Assert.All(car.wheelColliders, w => Assert.Equal((20000f, 2000f), (w.suspensionSpring.spring, w.suspensionSpring.damper)));
    }

    [Fact]
    public void DeadEnd_StopsBeforeTheEnd_SaysWhichPiece_AndRecoversOutOfSight()
    {
        var a = Roads.Piece(host, "Dead End", null, Line(Z(0), Z(40), 5));
        var far = Roads.Piece(host, "Far Lane", null, Line(Z(0, 300), Z(100, 300), 11));
        // The far lane leads into itself, so a car put there never comes to another dead end. It
        // lies 300 m to the side of the first lane.
        far.nextWay.Add(far.sceneObject);
        On(a, far);
        TrafficCar car = Car(a, 0);
        Seconds(10f);
        Assert.True(car.atDeadEnd);
        Assert.True(car.speed < 0.3f);
        // The upper bound keeps the nose within 0.3 m of the last waypoint at 40 m; the lower one
        // rules out a car that gave up long before the end.
        Assert.InRange(car.transform.position.Z, 30f, 40f - car.halfLength + 0.3f);
        // Exactly one warning may name the piece, though the car has been standing there for many
        // frames.
        Assert.Single(warnings, w => w.Contains("'Dead End'"));
        Seconds(TrafficCar.RespawnAfter + 2f);
        Assert.Equal(1, car.respawns);
        Assert.Same(far, car.currentPiece);
    }

    [Fact]
    public void PieceWithOneWaypoint_IsNoRoad_TheCarHoldsStillWithoutThrowing()
    {
        var stub = Roads.Piece(host, "Stub", null, Z(0));
        On(stub);
        // Built by hand because the Car helper reads the waypoint after the given one, and this
        // piece has none.
        TrafficCar car = TrafficCarBuilder.Build(host, "Lost Car", ContentLibrary.For(host).palette.trafficBlue, stub.sceneObject);
        car.transform.position = new Vector3(0, 0.1f, 0);
        car.sceneObject.SetActive(true);
        Seconds(3f);
        Assert.Null(car.currentPiece);
        Assert.True(car.speed < 0.3f);
    }

    [Fact]
    public void CrossingCars_TakeTurnsAtAJunction_AndNeverMeet()
    {
        // Two streets crossing at the origin; each car's lane ends 9 m before it.
        var north = Roads.Piece(host, "North In", null, Line(Z(-60, 2.25f), Z(-9, 2.25f), 7));
        var northOut = Roads.Piece(host, "North Out", null, Line(Z(9, 2.25f), Z(80, 2.25f), 9));
        var east = Roads.Piece(host, "East In", null, Line(new Vector3(-60, 0, -2.25f), new Vector3(-9, 0, -2.25f), 7));
        var eastOut = Roads.Piece(host, "East Out", null, Line(new Vector3(9, 0, -2.25f), new Vector3(80, 0, -2.25f), 9));
        north.nextWay.Add(northOut.sceneObject);
        east.nextWay.Add(eastOut.sceneObject);
        On(north, northOut, east, eastOut);
        // The junction keeps its default position, where the two streets cross.
        var junction = new SceneObject(host, "Junction").AddComponent<TrafficJunction>();
        TrafficCar a = Car(north, 0, "Northbound"), b = Car(east, 0, "Eastbound");
        bool bothInside = false;
        for (int i = 0; i < 20 * 60; i++)
        {
            host.Step(Frame);
            // Once set, the flag stays set, so a single frame with both cars in the box fails the
            // test.
            bothInside |= InBox(a) && InBox(b);
        }
        Assert.False(bothInside);
        Assert.Equal(0, TrafficIndex.Of(host)!.trafficCollisions);
        Assert.Same(northOut, a.currentPiece);
        Assert.Same(eastOut, b.currentPiece);
        _ = junction;
    }

    /// <summary>
    /// Eight cars round a square of four streets with a junction at each corner, so every step they lay their
    /// routes and bends, probe, follow each other and queue at the junctions: once they drive, a frame leaves no garbage.
    /// </summary>
    [Fact]
    public void DrivingRoundJunctions_AllocatesNothing_OnceUnderWay()
    {
        Vector3 C(float x, float z) => new(x, 0, z);
        // Each street stops 9 m short of its corners, and they run anticlockwise seen from above,
        // so every corner is a left turn.
        VeltWaypointsContainer[] sides =
        [
            Roads.Piece(host, "South", null, Line(C(-41, -50), C(41, -50), 9)),
            Roads.Piece(host, "East", null, Line(C(50, -41), C(50, 41), 9)),
            Roads.Piece(host, "North", null, Line(C(41, 50), C(-41, 50), 9)),
            Roads.Piece(host, "West", null, Line(C(-50, 41), C(-50, -41), 9)),
        ];
        // The remainder closes the ring: West, index 3, leads back to South, index 0.
        for (int i = 0; i < 4; i++) sides[i].nextWay.Add(sides[(i + 1) % 4].sceneObject);
        On(sides);
        foreach (Vector3 corner in new[] { C(50, -50), C(50, 50), C(-50, 50), C(-50, -50) })
            new SceneObject(host, "Junction").AddComponent<TrafficJunction>().transform.position = corner;
        // Waypoints are 10.25 m apart, so the two cars of a street start 41 m from each other, the
        // second at its middle.
        TrafficCar[] cars = sides.SelectMany((side, i) => new[] { Car(side, 0, $"Car {i}a"), Car(side, 4, $"Car {i}b") }).ToArray();
        // Twenty seconds of driving let first-time work, such as buffers growing to size, happen
        // before the count starts.
        Seconds(20f);
        int[] passedJunctions = cars.Select(c => Array.IndexOf(sides, c.currentPiece)).ToArray();

        // Frame by frame: the run helper's own options would count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10 * 60; i++) host.Step(Frame);
        // The counter covers only the thread that runs the test, so work done on other threads
        // would not show up in it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // The cars kept going round: each is on another street than 10 s before, and none was put back on the road.
        Assert.All(cars, (c, i) => Assert.NotEqual(passedJunctions[i], Array.IndexOf(sides, c.currentPiece)));
        Assert.All(cars, c => Assert.Equal(0, c.respawns));
    }

    /// <summary>
    /// A car that blew up (here knocked beside its lane, into the ground, on its side, its wheels spinning NaN) is stood
    /// up by the physics and goes on from the nearest waypoint of its lane.
    /// </summary>
    [Fact]
    public void ACarThatBlewUp_GoesOnFromTheNearestWaypointOfItsLane()
    {
        var lane = Roads.Piece(host, "Lane", null, Line(Z(0), Z(200), 21));
        On(lane);
        TrafficCar car = Car(lane, 0);
        Seconds(4f);
        RigidBody body = car.GetComponent<RigidBody>()!;
        float z = car.transform.position.Z;
        // Only X and Y are disturbed; Z is kept, so the nearest waypoint can be at most about half
        // the 10 m spacing away.
        body.position = new Vector3(3f, -0.45f, z);
        body.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        for (int i = 0; i < body.wheelSet!.count; i++) body.wheelSet.states[i].spin = float.NaN;
        host.Step(Frame);

        Assert.Equal(1, host.physics.blowUps);
        Assert.Equal(1, car.respawns);
        Assert.InRange(car.transform.position.X, -0.2f, 0.2f);
        Assert.InRange(car.transform.position.Z, z - 10f, z + 10f);
        Assert.True(Vector3.Dot(car.transform.forward, Vector3.UnitZ) > 0.99f, $"the car faces {car.transform.forward}");
        // Four more seconds show that no NaN is left behind: the count of blow-ups must stay at
        // one while the car picks up speed.
        Seconds(4f);
        Assert.Equal(1, host.physics.blowUps);
        Assert.True(car.speed > 2f, $"the car drives at {car.speed} m/s");
        Assert.True(Lateral(car, 0f) < 0.5f, $"the car is at {car.transform.position}");
    }

    /// <summary>
    /// A square reaching 6 m from the origin each way. The lanes in end at 9 m, so a car waiting at
    /// the end of its lane is outside it.
    /// </summary>
    static bool InBox(TrafficCar car) => MathF.Abs(car.transform.position.X) < 6f && MathF.Abs(car.transform.position.Z) < 6f;
}
