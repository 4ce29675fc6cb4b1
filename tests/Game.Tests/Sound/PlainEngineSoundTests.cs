using CityDrive.Engine.Audio;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Sound;

/// <summary>The plain wheel-driven engine sound and the own car's gear-and-pitch routine.</summary>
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
        Assert.True(source.pitch <= 2f);
    }

    [Fact]
    public void GearRoutine_StepsThroughGears_DropsThePitch_AndWaitsTwoSecondsBetweenChanges()
    {
        using var rig = new CarRig();
        var source = rig.car.sceneObject.AddComponent<AudioSource>();
        rig.car.source = source;
        rig.Frames(5);
        rig.throttle.value = 1f;
        var changes = new List<(float time, int gear, float pitch)>();
        int last = rig.car.lastGear;
        for (int f = 0; f < 60 * 8; f++)
        {
            rig.Frames(1);
            Assert.InRange(source.pitch, 0.3f - 1e-4f, 1f + 1e-4f);
            // The gear moves a step a frame until the wheel's rpm lies in its span.
            float r = rig.car.wheelRL!.rpm;
            if (f > 0 && MathF.Abs(r) < 4000f && rig.car.gear > 1)
                Assert.True(r <= rig.car.gearChangeRpm * rig.car.gear + 40f || rig.car.gear == last + 1, $"rpm {r} in gear {rig.car.gear}");
            if (rig.car.lastGear != last)
            {
                // The heard gear catches up with the counted one, however many steps it missed.
                Assert.Equal(rig.car.gear, rig.car.lastGear);
                changes.Add((rig.host.time.time, rig.car.lastGear, source.pitch));
                last = rig.car.lastGear;
            }
        }
        Assert.True(changes.Count >= 3, $"{changes.Count} gear changes");
        Assert.True(changes.Select(c => c.gear).SequenceEqual(changes.Select(c => c.gear).Order()), "gears only rise under full throttle");
        // The drop to 0.5 is followed, in the same frame, by the first 5 % step towards the gear's pitch.
        Assert.All(changes, c => Assert.InRange(c.pitch, 0.5f + 0.05f * (0.3f - 0.5f), 0.5f + 0.05f * 0.5f));
        for (int i = 1; i < changes.Count; i++) Assert.True(changes[i].time - changes[i - 1].time >= 2f - 1e-3f);
    }
}
