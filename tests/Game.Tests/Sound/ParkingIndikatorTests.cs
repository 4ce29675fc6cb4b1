using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Sound;

/// <summary>The pulsing parking marker, started at game time 0 and late in a game.</summary>
[Collection(GameStatics.Name)]
public class ParkingIndikatorTests
{
    public ParkingIndikatorTests() => GameStatics.Reset();

    /// <summary>The smallest and largest x scale over one period (2π s) of the pulse after the marker starts.</summary>
    static (float min, float max) Swing(float startAt)
    {
        using var host = TestHosts.Headless();
        host.time.maximumDeltaTime = 1f;
        while (host.time.fixedTime < startAt - 1e-3f) host.Step(MathF.Min(1f, startAt - host.time.fixedTime));
        var marker = new SceneObject(host, "Parking Marker");
        marker.transform.localScale = new Vector3(2f);
        var pulse = new SceneObject(host, "Parking").AddComponent<ParkingIndikator>();
        pulse.indikator = marker;
        float min = float.MaxValue, max = float.MinValue;
        for (int f = 0; f < 315; f++)
        {
            host.Step(0.02f);
            min = MathF.Min(min, marker.transform.localScale.X);
            max = MathF.Max(max, marker.transform.localScale.X);
            Assert.Equal(marker.transform.localScale.X, marker.transform.localScale.Z);
        }
        return (min, max);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1000.37f)]
    public void Marker_SwingsFromItsStartingScaleUpByAboutTen(float startAt)
    {
        var (min, max) = Swing(startAt);
        Assert.InRange(min, 2f - 0.01f, 2f + 0.01f);
        Assert.InRange(max - 2f, 9.5f, 10.5f);
    }
}
