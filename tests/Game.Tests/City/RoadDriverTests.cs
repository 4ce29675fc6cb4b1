using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using CityDrive.Testing;
using Xunit;

namespace Game.Tests.City;

/// <summary>
/// The road-driving core's stuck watch, which the traffic cars and the bot driver share, stepped by hand on a car
/// that stands: when it backs up, how often, and when it asks to be put back on the road.
/// </summary>
public class RoadDriverTests : IDisposable
{
    readonly GameHost host = TestHosts.Headless();
    readonly SceneObject car;
    readonly RigidBody body;
    readonly RoadDriver driver;
    static readonly RecoveryRules Rules = new(stillSpeed: 0.5f, backUpAfter: 6f, maxBackUps: 2, rejoinAfter: 25f);
    static readonly ProbeShape Shape = new(height: 0.55f, halfLength: 2.1f, spread: 0.7f);
    const float Step = 0.02f;

    public RoadDriverTests()
    {
        car = new SceneObject(host, "Car");
        car.transform.position = new Vector3(0f, 0.5f, 0f);
        body = car.AddComponent<RigidBody>();
        body.isKinematic = true;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4.2f);
        driver = new RoadDriver(host, Rules);
        driver.path.Start(car.transform.position);
        driver.path.Add(new Vector3(3f, 0.5f, 30f));
    }

    public void Dispose() => host.Dispose();

    /// <summary>Watches the standing car for a while; the times (s) at which each back-up started, and the first asking to be put back.</summary>
    (List<float> backUps, float? rejoin) Stand(float seconds, bool waiting, Func<float, int>? passedAt = null)
    {
        var backUps = new List<float>();
        bool wasBackingUp = false;
        for (int i = 1; i <= (int)(seconds / Step); i++)
        {
            float t = i * Step;
            Recovery asked = driver.Watch(Step, car.transform, body, Shape, passedAt?.Invoke(t) ?? 0, 0f, waiting);
            if (asked == Recovery.Rejoin) return (backUps, t);
            if (asked == Recovery.BackUp && !wasBackingUp) backUps.Add(t);
            wasBackingUp = asked == Recovery.BackUp;
        }
        return (backUps, null);
    }

    [Fact]
    public void StandingForNoReason_BacksUpTwice_ThenAsksToBePutBack_AfterTheRejoinTime()
    {
        var (backUps, rejoin) = Stand(30f, waiting: false);
        // 6 s standing, 2 s backing up (the car does not move here), 6 s standing, backing up again, then only waiting.
        Assert.Equal([6f, 14f], backUps.Select(t => MathF.Round(t, 1)));
        Assert.Equal(25f, rejoin!.Value, 0.05f);
        Assert.Equal(2, driver.backUps);
        Assert.Equal(-1f, driver.BackUpSteer(car.transform));

        driver.Rejoined();
        Assert.Equal(1, driver.rejoins);
        Assert.Equal(0f, driver.stuckSeconds);
    }

    [Fact]
    public void StandingForAReason_NeverBacksUp_ButIsPutBackAfterLong()
    {
        var (backUps, rejoin) = Stand(30f, waiting: true);
        Assert.Empty(backUps);
        Assert.Equal(25f, rejoin!.Value, 0.05f);
    }

    [Fact]
    public void ReachingAPointOfTheRoad_StartsTheWatchOver()
    {
        // A car that gets from point to point every 5 s, however slowly, is not stuck.
        var (backUps, rejoin) = Stand(40f, waiting: false, passedAt: t => (int)(t / 5f));
        Assert.Empty(backUps);
        Assert.Null(rejoin);
        Assert.True(driver.stuckSeconds < 5f);
    }

    [Fact]
    public void SomethingBehind_CountsTheTry_ButTheCarDoesNotReverse()
    {
        var wall = new SceneObject(host, "Wall");
        wall.transform.position = car.transform.position - new Vector3(0f, 0f, 2.1f + 2f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 2f, 0.5f);
        host.Step(Step);
        var (backUps, _) = Stand(10f, waiting: false);
        Assert.Empty(backUps);
        Assert.Equal(1, driver.backUps);
    }
}
