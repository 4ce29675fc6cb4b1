using System.Numerics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.VirtualAxes;
using CityDrive.Testing;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Controls;

/// <summary>The city's cameras as a player meets them: the view that shows follows the chosen car, from behind, and the orbit keys swing it.</summary>
[Collection(GameStatics.Name)]
public class CityCameraTests
{
    public CityCameraTests() => GameStatics.Reset();

    const float Frame = 1f / 60f;

    static GameHost City(InputScript script, string? carName = null)
    {
        GameHost host = TestHosts.Headless(script);
        host.services.Register<ILaunchSettings>(new TestLaunchSettings { carName = carName });
        DesktopAxes.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene("city");
        return host;
    }

    /// <summary>Where the drawing camera stands from the car: (behind, to the right, distance), in metres along the car's axes.</summary>
    static (float behind, float right, float distance) View(GameHost host, Transform car)
    {
        Vector3 d = host.rendering.mainCamera!.transform.position - car.position;
        d.Y = 0f;
        return (-Vector3.Dot(d, car.forward), Vector3.Dot(d, car.right), d.Length());
    }

    [Fact]
    public void SwitchingToTheOwnCarAfterTheHandOver_TheViewFollowsIt_FromBehind()
    {
        // The first car drives out of the start camera's volume, which hands the view to the package camera; then
        // four steps up the chooser to the own car, which drives off.
        var script = new InputScript().HoldKey(30, 330, Key.Up);
        for (int i = 0; i < 4; i++) script.KeyTap(340 + 5 * i, Key.PageUp);
        script.HoldKey(380, 680, Key.Up);
        using GameHost host = City(script);
        host.RunFrames(330, Frame);
        Assert.NotNull(host.rendering.mainCamera!.GetComponent<IPackageCamera>());
        host.RunFrames(40, Frame);
        Transform own = host.Find("Player Car")!.transform;
        Assert.True(own.sceneObject.activeSelf);
        host.RunFrames(310, Frame);
        var (behind, _, distance) = View(host, own);
        Assert.True(distance < 15f && behind > 3f, $"the view ({host.rendering.mainCamera.name}) stands {behind:0.0} m behind the car, {distance:0.0} m from it");
    }

    [Fact]
    public void TheOwnCar_IsChasedFromBehind_OnceTheOpeningEnds()
    {
        var script = new InputScript().HoldKey(30, 150, Key.Up);
        using GameHost host = City(script, "Player Car");
        host.RunFrames(150, Frame);
        Transform own = host.Find("Player Car")!.transform;
        Assert.True(own.GetComponent<CarController>()!.vehSpeed < 70f);
        var (behind, _, _) = View(host, own);
        Assert.True(behind > 3f, $"the view stands {behind:0.0} m behind the car");
    }

    [Fact]
    public void TheOrbitKeys_SwingThePackageCarsCamera()
    {
        // Out of the start camera's volume and slowing down, then J held for 25 frames: a quarter turn.
        var script = new InputScript().HoldKey(30, 330, Key.Up).HoldKey(330, 420, Key.Down).HoldKey(480, 505, Key.J);
        using GameHost host = City(script);
        Transform car = host.FindComponent<RealisticCarAdapter>()!.transform;
        host.RunFrames(470, Frame);
        Assert.True(host.rendering.mainCamera!.GetComponent<IPackageCamera>() != null, $"drawing with {host.rendering.mainCamera.name}");
        var before = View(host, car);
        Assert.True(before.behind > 3f && MathF.Abs(before.right) < 1.5f, $"before: {before}");
        host.RunFrames(150, Frame);
        var after = View(host, car);
        // The camera now stands at the car's right.
        Assert.True(after.right > 4f && MathF.Abs(after.behind) < 2f, $"after: {after}");
    }
}
