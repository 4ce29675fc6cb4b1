/*
 * Scatters cars over a square of 300 m and compares what the traffic index returns around random
 * points with a plain distance check over all the cars. The index may also return cars beyond the
 * range, as only missing and repeated ones fail the test.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Packages.Traffic;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Packages.Tests.Traffic;

/// <summary>The traffic index's squares: a car looking for cars near it must find every one within its range.</summary>
[Collection(GameStatics.Name)]
public class TrafficGridTests : IDisposable
{
    readonly GameHost host = TestHosts.Headless();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(45f)]
    [InlineData(12f)]
    [InlineData(100f)]
    public void CarsNear_HoldsEveryCarWithinRange_AcrossSquareBorders(float range)
    {
        Roads.TrafficGround(host);
        // The fixed seed gives the same cars and the same query points on each run, so a failure
        // can be repeated.
        var random = new Random(7);
        // Cars on both sides of square borders, negative coordinates included.
        TrafficCar[] cars = Enumerable.Range(0, 60).Select(i =>
        {
            TrafficCar car = TrafficCarBuilder.Build(host, $"Car {i}", ContentLibrary.For(host).palette.trafficBlue, null);
            car.transform.position = new Vector3(random.NextSingle() * 300f - 150f, 0.5f, random.NextSingle() * 300f - 150f);
            car.sceneObject.SetActive(true);
            return car;
        }).ToArray();
        // No frame is run before the queries, so the index has to know the cars as soon as they
        // are switched on.
        TrafficIndex index = TrafficIndex.Of(host)!;

        for (int q = 0; q < 40; q++)
        {
            Vector3 at = new(random.NextSingle() * 300f - 150f, 0f, random.NextSingle() * 300f - 150f);
            var near = new HashSet<TrafficCar>();
            foreach (TrafficCar car in index.CarsNear(at, range)) Assert.True(near.Add(car), $"{car.name} was given twice");
            foreach (TrafficCar car in cars)
                if (Vector3.Distance(RoadFlat(car.transform.position), RoadFlat(at)) <= range)
                    Assert.Contains(car, near);
        }
    }

    /// <summary>
    /// Drops the height, so the cars' 0.5 m above the query points does not count towards the
    /// range.
    /// </summary>
    static Vector3 RoadFlat(Vector3 v) => v with { Y = 0f };
}
