/*
 * Runs the loop scene in a headless host with fixed 1/60 s steps, so 60 steps are one simulated
 * second. One test holds the car manager off and follows all the traffic for 20 seconds; the other
 * leaves it on and looks at what remains. The statics are reset before and after each test, since
 * xUnit builds a new instance for each.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Packages.Traffic;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Content.Tests.City;

[Collection(GameStatics.Name)]
public class LoopSceneTests : IDisposable
{
    readonly GameHost host = TestHosts.Headless();

    public LoopSceneTests() => GameStatics.Reset();

    public void Dispose()
    {
        host.Dispose();
        GameStatics.Reset();
    }

    [Fact]
    public void LoopTraffic_DrivesFromTheFile_EveryCarGetsOn_AndNoneTouchesAnother()
    {
        ContentScenes.Register(host);
        host.scenes.LoadScene("loop");
        // Done before the first step, so that no car is switched off and the array taken below
        // holds all 20.
        host.FindComponent<CarCityManager>()!.enabled = false;
        host.FindComponent<CarController>()!.car!.position = new Vector3(-35f, 0.5f, -25f);
        TrafficCar[] cars = host.FindComponents<TrafficCar>();
        Vector3[] start = cars.Select(c => c.transform.position).ToArray();
        var travelled = new float[cars.Length];
        for (int i = 0; i < 20 * 60; i++)
        {
            host.Step(1f / 60f);
            // Keeps the greatest distance reached, because a car on a loop can come back towards
            // its start and end the run close to it.
            for (int c = 0; c < cars.Length; c++)
                travelled[c] = MathF.Max(travelled[c], Vector3.Distance(start[c], cars[c].transform.position));
        }
        Assert.Equal(20, cars.Length);
        Assert.All(travelled, d => Assert.True(d > 25f, $"a car got only {d:F0} m from its start"));
        Assert.Equal(0, TrafficIndex.Of(host)!.trafficCollisions);
        Assert.All(cars, c => Assert.True(c.stuckSeconds < 30f, c.status));
    }

    [Fact]
    public void LoopManager_SwitchesFarTrafficOff_AndTheHornsHaveClips()
    {
        ContentScenes.Register(host);
        host.scenes.LoadScene("loop");
        host.RunFrames(150, 1f / 60f);
        TrafficCar[] all = host.FindComponents<TrafficCar>();
        // At most 19 means at least one of the 20 cars is off; at least 1 keeps the check below
        // from passing on an empty array.
        Assert.InRange(all.Length, 1, 19);
        Assert.All(all, c => Assert.NotNull(c.GetComponent<TrafficCarHorn>()!.carHornAudioSource!.clip));
    }
}
