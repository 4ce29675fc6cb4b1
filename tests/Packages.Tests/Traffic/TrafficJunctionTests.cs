/*
 * Asks a single junction for entry on behalf of cars and checks its answers, without running a
 * frame. A car asks with the direction it comes in and the direction it goes out, and the junction
 * remembers both who is inside and who was refused, so the order of the requests is part of each
 * test.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Packages.Traffic;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Packages.Tests.Traffic;

/// <summary>Who may enter a junction together: the first car is inside, the second asks. Right-hand traffic.</summary>
public class TrafficJunctionTests : IDisposable
{
    readonly GameHost host = TestHosts.Headless();
    readonly TrafficJunction junction;

    /// <summary>
    /// These are directions of travel, not sides of the junction: a car with North drives towards
    /// +Z and so comes from the south.
    /// </summary>
    static readonly Vector3 North = Vector3.UnitZ, South = -Vector3.UnitZ, East = Vector3.UnitX, West = -Vector3.UnitX;

    public TrafficJunctionTests() => junction = new SceneObject(host, "Junction").AddComponent<TrafficJunction>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A bare component without body, wheels or road is enough, because the requests carry the
    /// directions themselves.
    /// </summary>
    TrafficCar Car(string name) => new SceneObject(host, name).AddComponent<TrafficCar>();

    /// <summary>
    /// Each row holds the first car's way in and out, the second's way in and out, and whether both
    /// may be inside. A car heading South that leaves East turns left, across the path of the one
    /// going North.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, bool> Movements => new()
    {
        { "same approach, different exits", North, North, North, East, true },
        { "opposite, both straight on", North, North, South, South, true },
        { "opposite, both turning right", North, East, South, West, true },
        { "opposite, one turning left", North, North, South, East, false },
        { "crossing streets, both straight on", North, North, East, East, false },
        { "crossing streets, one turning right into a free lane", North, East, West, West, true },
        { "crossing streets, both into the same lane", North, East, West, East, false },
    };

    [Theory]
    [MemberData(nameof(Movements))]
    public void SecondCar_EntersWithTheFirstOnlyIfTheirPathsNeverMeet(string _, Vector3 inA, Vector3 outA, Vector3 inB, Vector3 outB, bool together)
    {
        TrafficCar a = Car("A"), b = Car("B");
        Assert.True(junction.Request(a, inA, outA));
        Assert.Equal(together, junction.Request(b, inB, outB));
    }

    [Fact]
    public void CrossingCars_GoInTheOrderTheyAsked_AndANewcomerWaitsBehindThem()
    {
        TrafficCar first = Car("First"), second = Car("Second"), third = Car("Third");
        Assert.True(junction.Request(first, North, North));
        // The refusal also puts the car in the queue, which is what holds back the third car next.
        Assert.False(junction.Request(second, East, East));
        // Same way as the car inside, but it asked after a crossing car that still waits.
        Assert.False(junction.Request(third, North, North));
        junction.Leave(first);
        Assert.True(junction.Request(second, East, East));
        // The first car has left, but now the second is inside and its path crosses the third's.
        Assert.False(junction.Request(third, North, North));
    }

    [Fact]
    public void ACarSwitchedOff_GivesUpItsPlace()
    {
        TrafficCar first = Car("First"), second = Car("Second");
        Assert.True(junction.Request(first, North, North));
        // Nothing calls Leave here; switching the car off must be enough to free the junction.
        first.sceneObject.SetActive(false);
        Assert.True(junction.Request(second, East, East));
    }
}
