using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Testing;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Vehicle;

/// <summary>A remote player's copy (its drive code switched off, as the online manager leaves it) writes nothing to the local HUD.</summary>
[Collection(GameStatics.Name)]
public class RemoteCarHudTests
{
    public RemoteCarHudTests() => GameStatics.Reset();

    [Fact]
    public void RemoteCopies_LeaveTheRevBarSpeedAndFuelAlone_WhileTheLocalCarWritesThem()
    {
        using var rig = new CarRig(withCar: false);
        CarController[] remotes = [rig.AddCar("Remote 1", new Vector3(10, 0, 0)), rig.AddCar("Remote 2", new Vector3(-10, 0, 0))];
        foreach (CarController r in remotes) r.enabled = false;
        (rig.speedText.text, rig.fuelText.text) = ("-", "-");
        rig.throttle.value = 1f;
        rig.Frames(120);
        CarController.FuelUpAllCars();
        Assert.Equal((0f, "-", "-"), (rig.revBar.fillAmount, rig.speedText.text, rig.fuelText.text));
        Assert.All(remotes, r => Assert.True(r.fuelRemaining > 99f));

        // The local car, driven the same way, fills the bar and the read-outs.
        rig.car = rig.AddCar("Local", new Vector3(0, 0, 20));
        rig.Frames(120);
        Assert.True(rig.revBar.fillAmount > 0.3f, $"bar {rig.revBar.fillAmount}");
        Assert.NotEqual("-", rig.speedText.text);
        Assert.NotEqual("-", rig.fuelText.text);
    }

    [Fact]
    public void ARemoteCopy_SwitchedOnWithItsControllerOff_NeverLooksForTheHudOrTheCamera()
    {
        using var host = TestHosts.Headless();
        var warnings = new List<string>();
        host.log.lineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        CarController remote = CarModelBuilder.Build(host, "Remote");
        remote.enabled = false;
        remote.sceneObject.SetActive(true);
        host.RunFrames(3, 1f / 60f);
        Assert.Empty(warnings);
        Assert.Null(remote.cameraFollow);

        // Switched on to be driven here, it looks and says what it misses.
        remote.enabled = true;
        Assert.Contains(warnings, w => w.Contains("no active object tagged \"MainCamera\""));
    }
}
