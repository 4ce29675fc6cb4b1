/*
 * Checks when a traffic car sounds its horn and which clip it is given. A manager holds the pool
 * of clips and normally has to exist before a car is made, because Car runs the frame in which the
 * horn gets its clip. Honks then plays one frame at a chosen brake value and reads the audio
 * source, while the warnings list collects what the log says about a missing or empty pool. The
 * game statics are shared, so they are reset before and after each test.
 */
using CityDrive.Testing;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.City;

[Collection(GameStatics.Name)]
public class TrafficHornTests : IDisposable
{
    readonly GameHost host = TestHosts.Headless();
    readonly List<string> warnings = new();

    public TrafficHornTests()
    {
        GameStatics.Reset();
        host.log.lineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>A traffic car whose brake command the test sets.</summary>
    sealed class BrakingCar : Behaviour, ITrafficCar
    {
        public float brakeCommand { get; set; }
        public TrafficCarSettings settings { get; set; } = new();
    }

    static AudioClip Clip(string name)
    {
        // 4410 samples at 44100 Hz last 0.1 s, about six frames, so a horn started during a step
        // is still playing when Honks looks.
        var clip = AudioClip.Create(name, 4410, 1, 44100);
        clip.SetData(Enumerable.Repeat(0.5f, 4410).ToArray(), 0);
        return clip;
    }

    TrafficCarSoundManager Manager(params AudioClip[] clips)
    {
        var m = new SceneObject(host, "Traffic Sounds").AddComponent<TrafficCarSoundManager>();
        m.hornSounds = clips.ToList();
        return m;
    }

    (BrakingCar car, TrafficCarHorn horn, AudioSource source) Car(string name = "Traffic Car")
    {
        var o = new SceneObject(host, name);
        var car = o.AddComponent<BrakingCar>();
        var source = o.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var horn = o.AddComponent<TrafficCarHorn>();
        host.Step(1f / 60f);
        return (car, horn, source);
    }

    /// <summary>Sets the brake command, runs a frame, and says whether the horn started from the top in it.</summary>
    static bool Honks(GameHost host, BrakingCar car, AudioSource source, float brake)
    {
        // Stopped first, so that a playing source after the step can only mean a start within that
        // frame.
        source.Stop();
        car.brakeCommand = brake;
        host.Step(1f / 60f);
        return source.isPlaying;
    }

    [Fact]
    public void HardBraking_HonksOncePerEpisode_AgainOnlyAfterAFullRelease()
    {
        Manager(Clip("A"));
        var (car, horn, source) = Car();
        // The limit lies between 1700 (silent) and 1701 (honks). After the honk at 1800, easing to
        // 900 and braking at 2500 stay silent, since only the drop to 0 arms the horn again.
        Assert.False(Honks(host, car, source, 1700f));
        Assert.True(Honks(host, car, source, 1800f));
        Assert.True(horn.isPlaying);
        Assert.False(Honks(host, car, source, 900f));
        Assert.False(Honks(host, car, source, 2500f));
        Assert.False(Honks(host, car, source, 0f));
        Assert.False(horn.isPlaying);
        Assert.True(Honks(host, car, source, 1701f));
    }

    [Fact]
    public void EachHorn_DrawsOneClipFromThePool_AndKeepsIt()
    {
        AudioClip[] clips = [Clip("A"), Clip("B"), Clip("C")];
        Manager(clips);
        var drawn = new HashSet<AudioClip>();
        // With an even draw, 30 cars miss one of three clips about twice in 100,000 runs.
        for (int i = 0; i < 30; i++) drawn.Add(Car($"Car {i}").source.clip!);
        Assert.Equal(clips.ToHashSet(), drawn);
    }

    [Fact]
    public void ALaterManager_ReplacesTheFirst()
    {
        Manager(Clip("Old"));
        Manager(Clip("New"));
        Assert.Equal("New", Car().source.clip!.name);
    }

    [Fact]
    public void NoManager_OrAnEmptyPool_IsOneLineNamingTheCar_AndTheCarStaysQuiet()
    {
        // Made before the manager exists, so this car meets no manager and the next one an empty
        // pool.
        var (car, _, source) = Car("Lonely Car");
        Manager();
        var (car2, _, source2) = Car("Quiet Car");
        for (int i = 0; i < 10; i++)
        {
            Assert.False(Honks(host, car, source, 3000f));
            Assert.False(Honks(host, car2, source2, 3000f - i));
        }
        Assert.Single(warnings, w => w.Contains("'Lonely Car'") && w.Contains("no TrafficCarSoundManager"));
        Assert.Single(warnings, w => w.Contains("'Quiet Car'") && w.Contains("empty"));
    }
}
