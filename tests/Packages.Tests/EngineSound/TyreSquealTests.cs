/*
 * Drives the own car frame by frame and pairs the squeal's intensity with the level of the audio
 * played in that same frame. Standing and rolling straight must stay quiet, while full lock under
 * throttle must be clearly heard.
 */
using CityDrive.Engine.Audio;
using CityDrive.Packages.EngineSound;
using CityDrive.Testing.Rigs;
using Xunit;
using static CityDrive.Testing.Rigs.EngineSoundRig;

namespace Packages.Tests.EngineSound;

/// <summary>The tyres squeal while the own car's wheels slide, and only then.</summary>
[Collection(GameStatics.Name)]
public class TyreSquealTests
{
    public TyreSquealTests() => GameStatics.Reset();

    [Fact]
    public void Squeal_ComesWithASlide_NotWithRolling()
    {
        using var rig = new CarRig();
        var backend = (CityDrive.Engine.HeadlessBackend)rig.host.backend;
        rig.car.source!.volume = 0f;
        var squeal = rig.car.GetComponent<TyreSqueal>()!;
        var levels = new List<(float intensity, double level)>();
        void Run(int frames, float throttle, float steer)
        {
            rig.throttle.value = throttle;
            rig.steering.value = steer;
            for (int f = 0; f < frames; f++)
            {
                // Emptied before each frame, so the level covers that frame's sound alone.
                backend.audioOutput.Clear();
                rig.Frames(1);
                levels.Add((squeal.intensity, Spectrum.Rms(Spectrum.Left(backend.audioOutput.ToArray()))));
            }
        }
        Run(60, 0f, 0f);
        Assert.All(levels, l => Assert.Equal(0f, l.intensity));
        // The Skip counts below start from here: frames 120 to 239 roll straight after the launch,
        // and from 260 the car has been steering for 20 frames.
        levels.Clear();
        Run(240, 0.6f, 0f);
        Run(180, 0.6f, 1f);
        var rolling = levels.Skip(120).Take(120).ToList();
        var turning = levels.Skip(260).ToList();
        Assert.True(rolling.Max(l => l.intensity) < 0.05f, $"rolling straight: {rolling.Max(l => l.intensity):0.000}");
        Assert.True(turning.Max(l => l.intensity) > 0.3f, $"full lock at speed: {turning.Max(l => l.intensity):0.000}");
        // The 1e-5 floor keeps a perfectly silent roll from lowering the bar to zero; the turn
        // must always exceed 0.0002.
        Assert.True(turning.Max(l => l.level) > 20 * Math.Max(1e-5, rolling.Max(l => l.level)));
    }
}
