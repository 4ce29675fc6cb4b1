/*
 * Checks how EngineSound moves the pitch of an AudioSource with the turning of a wheel. Each test
 * adds both to the rig's car, hands the sound its wheel and source, then steps frames with the
 * wheel at rest or under full throttle.
 */
using CityDrive.Engine.Audio;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Sound;

/// <summary>The plain wheel-driven engine sound.</summary>
[Collection(GameStatics.Name)]
public class PlainEngineSoundTests
{
    public PlainEngineSoundTests() => GameStatics.Reset();

    [Fact]
    public void WheelAtRest_EasesThePitchFivePercentAFrameTowardsMinPitch()
    {
        using var rig = new CarRig();
        var source = rig.car.sceneObject.AddComponent<AudioSource>();
        var sound = rig.car.sceneObject.AddComponent<EngineSound>();
        (sound.wheelRl, sound._source) = (rig.car.wheelRL, source);
        rig.Frames(60);
        source.pitch = 2f;
        rig.Frames(1);
        // Each frame closes 5% of the gap to a pitch of 1: 2 - 0.05 × 1 = 1.95, then 1.95 - 0.05 ×
        // 0.95 = 1.9025.
        Assert.Equal(1.95f, source.pitch, 4);
        rig.Frames(1);
        Assert.Equal(1.9025f, source.pitch, 4);
    }

    [Fact]
    public void TurningWheel_PullsThePitchToTheCapOfTwo_EitherWay()
    {
        using var rig = new CarRig();
        var source = rig.car.sceneObject.AddComponent<AudioSource>();
        var sound = rig.car.sceneObject.AddComponent<EngineSound>();
        (sound.wheelRl, sound._source) = (rig.car.wheelRL, source);
        rig.throttle.value = 1f;
        rig.Frames(240);
        Assert.True(MathF.Abs(rig.car.wheelRL!.rpm) > 200f, $"wheel rpm {rig.car.wheelRL.rpm}");
        Assert.Equal(2f, source.pitch, 2);
        // Equality to two places would also accept a value slightly above 2, so the cap is checked
        // on its own.
        Assert.True(source.pitch <= 2f);
    }
}
