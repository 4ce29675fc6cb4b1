/*
 * Checks that a trigger zone switches the reverb preset of a car inside it, and that the change
 * can be heard. TunnelRig builds a car and a zone in an otherwise small world, DriveTo moves the
 * car through it frame by frame, and the tests read the preset or the recorded sound. The last
 * test repeats the check with the player's car in the loaded city. The classes here that touch
 * game statics share one xUnit collection, so they do not run in parallel, and each constructor
 * resets those statics before its test.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;
using static CityDrive.Testing.Rigs.EngineSoundRig;

namespace Game.Tests.Sound;

/// <summary>Tunnels switch the engine's room as a car drives through, and the tail of the sound says so.</summary>
[Collection(GameStatics.Name)]
public class TunnelTests
{
    public TunnelTests() => GameStatics.Reset();

    /// <summary>A rig whose car has a body collider and a kinematic body, beside a 30 m tunnel from z = 10 to 40.</summary>
    static EngineSoundRig TunnelRig()
    {
        // The collider and body are added before the rig starts. The body is kinematic and without
        // gravity, so only DriveTo moves the car.
        var rig = new EngineSoundRig(beforeStart: r =>
        {
            r.root.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.2f);
            var body = r.root.AddComponent<RigidBody>();
            body.isKinematic = true;
            body.useGravity = false;
            r.controller.preset = ReverbPreset.City;
        });
        var tunnel = new SceneObject(rig.host, "Tunnel Zone");
        // The zone reaches 15 m either side of z = 25. The car's box is 4.2 m long, so the stops
        // at 0, -5 and 50 leave it wholly outside.
        tunnel.transform.position = new Vector3(0, 0, 25);
        var zone = tunnel.AddComponent<BoxCollider>();
        zone.size = new Vector3(10, 6, 30);
        zone.isTrigger = true;
        tunnel.AddComponent<TunelScript>();
        return rig;
    }

    /// <summary>Moves the car to z in steps of 0.5 m, one frame each.</summary>
    static void DriveTo(EngineSoundRig rig, float z)
    {
        while (MathF.Abs(rig.root.transform.position.Z - z) > 0.01f)
        {
            // The clamp makes the last step the remainder, so the car lands on z without
            // overshooting, in either direction. From 0 to 25 takes 50 frames.
            float step = Math.Clamp(z - rig.root.transform.position.Z, -0.5f, 0.5f);
            rig.root.transform.position += new Vector3(0, 0, step);
            rig.host.Step(Frame);
        }
        // Extra frames at the final position let a trigger change from the last step take effect,
        // and they run even if the car was already at z.
        rig.host.RunFrames(3, Frame);
    }

    [Fact]
    public void DrivingThrough_SwitchesToPsychoticInside_AndCityOutOfEitherEnd()
    {
        using var rig = TunnelRig();
        // Hangar is neither of the presets the tunnel sets, so finding it unchanged at z = 0 shows
        // that nothing is switched before the car enters.
        rig.controller.preset = ReverbPreset.Hangar;
        DriveTo(rig, 0f);
        Assert.Equal(ReverbPreset.Hangar, rig.controller.preset);
        DriveTo(rig, 25f);
        Assert.Equal(ReverbPreset.Psychotic, rig.controller.preset);
        Assert.Equal(ReverbPreset.Psychotic, rig.engine.GetComponent<AudioSource>()!.reverbPreset);
        DriveTo(rig, 50f);
        Assert.Equal(ReverbPreset.City, rig.controller.preset);
        DriveTo(rig, 25f);
        // The first pass left by the far end at z = 40; this one turns round inside and leaves by
        // the near end at z = 10.
        DriveTo(rig, -5f);
        Assert.Equal(ReverbPreset.City, rig.controller.preset);
    }

    [Fact]
    public void ColliderWithoutASoundController_ChangesNothing()
    {
        using var rig = TunnelRig();
        DriveTo(rig, 0f);
        var prop = new SceneObject(rig.host, "Crate");
        prop.transform.position = new Vector3(0, 0, 25);
        prop.AddComponent<BoxCollider>();
        var body = prop.AddComponent<RigidBody>();
        body.isKinematic = true;
        rig.host.RunFrames(10, Frame);
        // Jumping from the middle of the zone to z = 80 makes the crate leave as well as enter,
        // while the car stays outside at z = 0.
        prop.transform.position = new Vector3(0, 0, 80);
        rig.host.RunFrames(10, Frame);
        Assert.Equal(ReverbPreset.City, rig.controller.preset);
    }

    [Fact]
    public void TheTail_AfterTheEngineStops_IsLongInTheTunnel_AndShortOutside()
    {
        double Tail(float z)
        {
            using var rig = TunnelRig();
            DriveTo(rig, z);
            rig.Hold(4000f, 1f, 2f);
            rig.car.KillEngine();
            float[] after = rig.Record(1.5f);
            // Skips the first half second, where the engine itself may still be dying away, and
            // measures the one second after it.
            return Spectrum.Rms(after.AsSpan(Rate / 2, Rate));
        }
        double outside = Tail(-5f), inside = Tail(25f);
        Assert.True(inside > 10 * outside, $"tail 0.5–1.5 s after the engine stops: {inside:0.000000} in the tunnel, {outside:0.000000} outside");
        // The ratio alone would pass if both tails were almost silent, so the tunnel's tail also
        // needs a minimum level.
        Assert.True(inside > 0.003, $"tunnel tail {inside:0.000000}");
    }

    [Fact]
    public void TheOwnCarInTheCity_HearsItsEngineInTheTunnelsRoom()
    {
        using GameHost host = TestHosts.Headless();
        // The settings and the scenes have to be registered before LoadScene asks for the city by
        // name.
        host.services.Register<CityDrive.Game.Platform.ILaunchSettings>(new TestLaunchSettings { carName = "Player Car" });
        CityDrive.Packages.VirtualAxes.DesktopAxes.Install(host);
        CityDrive.Content.ContentScenes.Register(host);
        host.scenes.LoadScene("city");
        host.RunFrames(30, Frame);
        CarController car = host.Find("Player Car")!.GetComponent<CarController>()!;
        Assert.True(car.isRunning);
        BoxCollider zoneBox = host.FindComponents<TunelScript>()[0].GetComponent<BoxCollider>()!;
        // The zone's centre in world space, with the height lowered to 0.3 so the car is placed
        // near the road and not halfway up the box.
        Vector3 inside = zoneBox.transform.TransformPoint(zoneBox.center) with { Y = 0.3f };

        car.car!.position = inside;
        // Without this the speed the car already had could carry it away from the chosen spot
        // during the ten frames.
        car.car.velocity = Vector3.Zero;
        host.RunFrames(10, Frame);
        Assert.Equal(ReverbPreset.Psychotic, car.source!.reverbPreset);

        car.car.position = inside + new Vector3(0, 0, 200);
        host.RunFrames(10, Frame);
        Assert.Equal(ReverbPreset.City, car.source.reverbPreset);
    }
}
