using CityDrive.Engine.Audio;
using CityDrive.Game.Platform;
using CityDrive.Testing.Rigs;
using Xunit;
using static CityDrive.Testing.Rigs.EngineSoundRig;

namespace Packages.Tests.EngineSound;

/// <summary>The package's engine voice, measured on what the headless mixer played.</summary>
[Collection(GameStatics.Name)]
public class EngineVoiceTests
{
    public EngineVoiceTests() => GameStatics.Reset();

    [Theory]
    [InlineData(1000f, 4)]
    [InlineData(4000f, 4)]
    [InlineData(4000f, 6)]
    public void HeardFundamental_IsTheFiringFrequency(float rpm, int cylinders)
    {
        using var rig = new EngineSoundRig(beforeStart: r => r.engine.cylinders = cylinders);
        rig.Hold(rpm, 1f);
        double[] spectrum = Spectrum.Average(rig.Record(1.5f), 16384);
        double firing = rpm / 60.0 * cylinders / 2.0;
        double pitch = Spectrum.HarmonicPitchHz(spectrum, Rate, 15, 400);
        Assert.InRange(pitch, firing * 0.97, firing * 1.03);
        // The firing harmonic stands out of the noise between the harmonics.
        double between = Spectrum.LevelAt(spectrum, Rate, firing * 1.25, 2);
        Assert.True(Spectrum.LevelAt(spectrum, Rate, firing, 3) > 4 * between, $"firing {Spectrum.LevelAt(spectrum, Rate, firing, 3):0.0000} vs between {between:0.0000}");
    }

    [Fact]
    public void EveryCar_IdlesAlike_WhateverItsSeed()
    {
        // Each car seeds its own engine; a cylinder whose firing wrapped below the cycle's start once fired on
        // every sample of a stretch and made some seeds idle 17 dB louder.
        double[] idle = Enumerable.Range(1, 10).Select(seed =>
        {
            using var rig = new EngineSoundRig(seed);
            rig.Hold(800f, 0f, 1f);
            return Spectrum.Decibels(Spectrum.Rms(rig.Record(1f)));
        }).ToArray();
        Assert.True(idle.Max() - idle.Min() < 3, string.Join(", ", idle.Select(d => $"{d:0.0} dB")));
    }

    [Fact]
    public void FullThrottle_IsLouderAndBrighterThanCoasting_AtTheSameRpm()
    {
        // The voice is fed directly: the game's sound driver always gives it full load.
        static EngineSoundRig AtLoad(float load)
        {
            var rig = new EngineSoundRig();
            rig.controller.enabled = false;
            (rig.engine.engineCurrentRPM, rig.engine.engineLoad) = (3500f, load);
            rig.Record(1.5f);
            return rig;
        }
        using var onLoad = AtLoad(1f);
        using var offLoad = AtLoad(0f);
        float[] a = onLoad.Record(1f), b = offLoad.Record(1f);
        Assert.True(Spectrum.Decibels(Spectrum.Rms(a) / Spectrum.Rms(b)) > 8, "full throttle at least 8 dB over coasting");
        double Highs(float[] x)
        {
            double[] m = Spectrum.Average(x);
            double high = 0;
            for (int i = 1; i < m.Length; i++) if (i * (double)Rate / 2 / m.Length > 1000) high += m[i] * m[i];
            return Math.Sqrt(high);
        }
        // The combustion rasp and the intake roar come with load: the highs rise more than the whole.
        Assert.True(Spectrum.Decibels(Highs(a) / Highs(b)) > 12, $"above 1 kHz: {Spectrum.Decibels(Highs(a) / Highs(b)):0.0} dB louder on load");
    }

    [Fact]
    public void Output_IsClean_AndAStoppedEngineIsSilent()
    {
        using var rig = new EngineSoundRig();
        rig.Hold(6500f, 1f);
        float[] loud = rig.Record(2f);
        Assert.All(loud, v => Assert.True(float.IsFinite(v)));
        Assert.True(loud.Max(MathF.Abs) < 0.89f, $"peak {loud.Max(MathF.Abs)}");
        Assert.True(Math.Abs(loud.Average()) < 1e-3, $"mean {loud.Average()}");
        // No sample-to-sample jump far beyond the signal's own steps: no clicks.
        double typical = Enumerable.Range(1, loud.Length - 1).Average(i => Math.Abs(loud[i] - loud[i - 1]));
        double largest = Enumerable.Range(1, loud.Length - 1).Max(i => Math.Abs(loud[i] - loud[i - 1]));
        Assert.True(largest < 30 * typical, $"largest step {largest:0.0000}, typical {typical:0.0000}");

        rig.car.KillEngine();
        rig.car.rawEngineRPM = rig.car.engineRPM = 0f;
        rig.Record(1.5f);
        Assert.True(rig.Record(0.5f).Max(MathF.Abs) < 1e-4f);
    }

    [Fact]
    public void WindNoise_RisesAboutEighteenDecibelsPerSpeedDoubling()
    {
        double Wind(float speed)
        {
            // A running engine at 0 rpm makes no sound of its own; the driver switches the wind off, the test on.
            using var rig = new EngineSoundRig();
            rig.car.speed = speed;
            rig.Record(0.1f);
            rig.engine.windNoise = true;
            rig.Record(0.5f);
            return Spectrum.Rms(rig.Record(1f));
        }
        double rise = Spectrum.Decibels(Wind(100f) / Wind(50f));
        Assert.InRange(rise, 14, 22);
    }

    [Fact]
    public void EngineShake_TakesAtMostItsVolumeChange_AtIdle()
    {
        float[] Idle(EngineShakeMode mode)
        {
            using var rig = new EngineSoundRig();
            rig.Hold(850f, 0f);
            return rig.Record(4f, _ => rig.engine.engineShake = mode);
        }
        float[] still = Idle(EngineShakeMode.Off), shaking = Idle(EngineShakeMode.AlwaysOn);
        // The same seed makes the same engine: frame by frame, the level ratio is the shake's volume factor.
        int frame = Rate / 50;
        double[] factor = Enumerable.Range(10, still.Length / frame - 10)
            .Select(i => Spectrum.Rms(shaking.AsSpan(i * frame, frame)) / Spectrum.Rms(still.AsSpan(i * frame, frame))).ToArray();
        Assert.InRange(factor.Min(), 0.73, 0.85);
        Assert.InRange(factor.Max(), 0.97, 1.01);
    }

    [Fact]
    public void PitchMultiplier_ScalesTheFundamental()
    {
        using var rig = new EngineSoundRig();
        rig.controller.pitchMultiplier = 1.5f;
        rig.Hold(2000f, 1f);
        double pitch = Spectrum.HarmonicPitchHz(Spectrum.Average(rig.Record(1.5f), 16384), Rate, 15, 400);
        Assert.InRange(pitch, 100 * 0.97, 100 * 1.03);
    }
}
