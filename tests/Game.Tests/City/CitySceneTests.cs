using System.Numerics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.City;

/// <summary>The committed city file as the game loads it: it loads cleanly and a car drives its streets.</summary>
[Collection(GameStatics.Name)]
public class CitySceneTests
{
    public CitySceneTests() => GameStatics.Reset();

    [Fact]
    public void City_LoadsFromItsFile_AndTheCarDrivesUpItsStreet()
    {
        using var host = TestHost.Create(new InputScript().HoldKey(5, 300, Key.Up));
        var errors = new List<string>();
        host.log.lineWritten += (level, line) => { if (level != LogLevel.Info) errors.Add(line); };
        CityDrive.Packages.VirtualAxes.DesktopAxes.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene("city");
        // The chooser starts with its first candidate, a vehicle-package car.
        Transform car = host.FindComponent<RealisticCarAdapter>()!.transform;
        Vector3 start = car.position;
        host.RunFrames(300, 1f / 60f);

        Vector3 now = car.position;
        Assert.Empty(errors);
        // Up the street it started on: north, still in the lane, resting on the road.
        Assert.True(now.Z - start.Z > 30f, $"the car went from {start} to {now}");
        Assert.InRange(now.X - start.X, -2f, 2f);
        Assert.InRange(now.Y, -0.2f, 1.5f);
        Assert.True(host.Find("Tunnel West") != null && host.Find("Tunnel East") != null);
        Assert.All(host.FindComponents<RigidBody>().Where(b => b.GetComponent<StaticUntilLoose>() != null), b => Assert.True(b.isKinematic));
    }
}
